/*
 * Builds the starting kit of each genre. Each method follows one path: the StyleKit constructor
 * sets the shared clap and hat volumes, the initializer then writes patterns, ranges and switches,
 * and a chain of Sound, Echo and, in some genres, Tune calls shapes the instruments before the kit
 * is returned. A property left out keeps StyleKit's default, so changing a default there changes
 * the genres that don't mention it. Calls share no state, so a song can alter its kit without
 * touching another's. Patterns run one character per sixteenth; counted from 0, the beats fall on
 * steps 0, 4, 8 and 12.
 */
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>The genres of the catalogue, one fresh <see cref="StyleKit"/> each, for a song to make its own.</summary>
public static class Styles
{
    /// <summary>Eighties drive: kick on one and three, a big snare, eighth-note bass, saw leads with echo, square arpeggios.</summary>
    public static StyleKit Synthwave()
    {
        // With Comp null there is no chord rhythm, and the arpeggio does the moving instead: it is
        // switched on here for intro and drop, and ArpInBuild is already true by default. DropBass
        // jumps to the octave on steps 6 and 14, the last eighth of each half bar.
        var kit = new StyleKit("synthwave")
        {
            Full = new DrumPattern(kick: "X.......x.......", snare: "....X.......X...", hat: "x.o.x.o.x.o.x.o."),
            Groove = new DrumPattern(kick: "x.......x.......", snare: "....x.......x...", hat: "x...x...x...x..."),
            Intro = new DrumPattern(kick: "x.......x.......", hat: "..o...o...o...o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "x.o.x.o.x.o.x.o."),
            Break = new DrumPattern(hat: "..g...g...g...g."),
            Outro = new DrumPattern(kick: "x.......x.......", snare: "....x.......x...", hat: "x...x...x...x..."),
            DropBass = "R.R.R.O.R.R.R.O.",
            VerseBass = "R.r.R.r.R.r.R.r.",
            Comp = null,
            ArpOrder = "0 1 2 3",
            ArpInDrop = true,
            ArpInIntro = true,
            ArpVelocity = 0.55f,
            HookGate = 0.9,
            Double = Instrument.Pluck,
        };
        // Values not named in a Sound call stay as they were, so the snare changes only in volume
        // and decay. An echo delay of 0.75 beats is three sixteenths; the lead's three repeats
        // come 0.75, 1.5 and 2.25 beats after the note.
        kit.Sound(Instrument.Snare, volume: 0.85f, decay: 1.8f)
            .Sound(Instrument.Bass, waveform: Waveform.Saw, brightness: 0.35f)
            .Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.5f)
            .Sound(Instrument.Arpeggio, volume: 0.32f, brightness: 0.45f)
            .Sound(Instrument.Pad, volume: 0.5f, brightness: 0.45f)
            .Echo(Instrument.Lead, 0.75, 0.35f, 3)
            .Echo(Instrument.Arpeggio, 0.75, 0.3f, 1);
        return kit;
    }

    /// <summary>Four to the floor, offbeat open hats and bass, syncopated chord stabs.</summary>
    public static StyleKit House()
    {
        // The closed hat rests on steps 2, 6, 10 and 14, just where the open hat strikes, so
        // moving one means moving the other to keep them apart. DropBass stays off the kick's
        // steps and adds a pickup on 13 and 14. Comp isn't set, so the stabs go to the default
        // Pluck.
        var kit = new StyleKit("house")
        {
            Full = new DrumPattern(kick: "X...x...x...x...", clap: "....x.......x...", hat: "gg.ggg.ggg.ggg.g", openHat: "..x...x...x...x."),
            Groove = new DrumPattern(kick: "x...x...x...x...", clap: "....x.......x...", hat: "..x...x...x...x."),
            Intro = new DrumPattern(kick: "x...x...x...x...", hat: "..o...o...o...o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "x.x.x.x.x.x.x.x."),
            Break = new DrumPattern(hat: "..g...g...g...g."),
            Outro = new DrumPattern(kick: "x...x...x...x...", hat: "..x...x...x...x."),
            DropBass = "..R...R...R..RO.",
            VerseBass = "..r...r...r...r.",
            CompPattern = "...x..x....x..x.",
            CompVoices = 4,
            ArpOrder = "0 1 2 3",
            HookGate = 0.6,
            Double = Instrument.Pluck,
        };
        // Pluck carries the chord stabs and, through Double, the doubled hook of the second drop,
        // so its brightness and echo colour both. The bass gets no waveform here and keeps the
        // instrument's usual one.
        kit.Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.6f)
            .Sound(Instrument.Bass, brightness: 0.45f, resonance: 0.4f)
            .Sound(Instrument.Pluck, brightness: 0.55f)
            .Echo(Instrument.Pluck, 0.75, 0.3f, 2)
            .Echo(Instrument.Lead, 0.5, 0.3f, 2);
        return kit;
    }

    /// <summary>Uplifting trance: rolling offbeat bass, sixteenth hats, wide pads, arpeggios everywhere, a soaring lead with long echoes.</summary>
    public static StyleKit Trance()
    {
        // DropBass rests on steps 0, 4, 8 and 12, where the kick lands, and fills the three
        // sixteenths between. Break is an empty pattern, so it adds no drums. ArpOrder climbs past
        // the chord: with three notes, indexes 0 to 2 are the chord itself, 3 is the root an
        // octave up and 4 the third above that. It comes back down only to 1, so the loop returns
        // to 0 without striking it twice.
        var kit = new StyleKit("trance")
        {
            Full = new DrumPattern(kick: "X...x...x...x...", clap: "....x.......x...", hat: "ogogogogogogogog", openHat: "..x...x...x...x."),
            Groove = new DrumPattern(kick: "x...x...x...x...", clap: "....x.......x...", openHat: "..o...o...o...o."),
            Intro = new DrumPattern(kick: "x...x...x...x...", openHat: "..o...o...o...o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "ogogogogogogogog"),
            Break = new DrumPattern(),
            Outro = new DrumPattern(kick: "x...x...x...x...", openHat: "..o...o...o...o."),
            DropBass = ".Rrr.Rrr.Rrr.Rrr",
            VerseBass = "..r...r...r...r.",
            Comp = null,
            PadVelocity = 0.65f,
            ArpOrder = "0 1 2 3 4 3 2 1",
            ArpInIntro = true,
            ArpInDrop = true,
            ArpInBreak = true,
            HookGate = 0.9,
            Double = Instrument.Pluck,
        };
        // The arpeggio is enabled in intro, build, drop and break, so its volume of 0.3 weighs on
        // all four. Clap and open hat aren't named and keep the constructor's 1.5 and 0.5.
        kit.Sound(Instrument.Pad, volume: 0.55f, brightness: 0.55f)
            .Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.65f)
            .Sound(Instrument.Arpeggio, volume: 0.3f, waveform: Waveform.Saw, brightness: 0.5f)
            .Sound(Instrument.Bass, brightness: 0.4f)
            .Echo(Instrument.Lead, 0.75, 0.4f, 3)
            .Echo(Instrument.Arpeggio, 0.75, 0.35f, 2);
        return kit;
    }

    /// <summary>Electro: broken kicks, claps on two and four, sixteenth hats, a busy resonant bass, stabs with the kick.</summary>
    public static StyleKit Electro()
    {
        // Kick and stabs meet on steps 0, 3 and 6 in the full groove, then part: the kick goes on
        // at 8, 11 and 14, the stabs at 10 and 13. FillDrum moves fills and build-up rolls to the
        // clap, in keeping with patterns that use no snare.
        var kit = new StyleKit("electro")
        {
            Full = new DrumPattern(kick: "X..x..x.X..x..x.", clap: "....X.......X...", hat: "xoxoxoxoxoxoxoxo"),
            Groove = new DrumPattern(kick: "x.....x.x.......", clap: "....x.......x...", hat: "x.x.x.x.x.x.x.x."),
            Intro = new DrumPattern(kick: "x.......x.......", hat: "x.o.x.o.x.o.x.o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "xoxoxoxoxoxoxoxo"),
            Break = new DrumPattern(hat: "o.g.o.g.o.g.o.g."),
            Outro = new DrumPattern(kick: "x.....x.x.......", clap: "....x.......x...", hat: "x.x.x.x.x.x.x.x."),
            FillDrum = Instrument.Clap,
            DropBass = "R.rR.rO.R.rR.rOr",
            VerseBass = "R.....r.R.......",
            CompPattern = "X..x..x...x..x..",
            CompVelocity = 0.6f,
            ArpOrder = "0 2 1 3",
            ArpInBreak = true,
            HookGate = 0.7,
            Double = Instrument.Arpeggio,
        };
        // Pluck's single echo comes two sixteenths later, so the stabs on 0, 3, 6, 10 and 13 are
        // answered on 2, 5, 8, 12 and 15, all gaps in CompPattern. Changing the delay or the
        // pattern alone can make them collide.
        kit.Sound(Instrument.Bass, waveform: Waveform.Saw, brightness: 0.55f, resonance: 0.55f)
            .Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.6f)
            .Sound(Instrument.Pluck, brightness: 0.7f, decay: 0.7f)
            .Echo(Instrument.Lead, 0.75, 0.3f, 2)
            .Echo(Instrument.Pluck, 0.5, 0.25f, 1);
        return kit;
    }

    /// <summary>Chiptune: square waves, octave-jumping bass, lightning chord arpeggios, a snappy little kit.</summary>
    public static StyleKit Chiptune()
    {
        // With Comp null and PadInDrop false, the drop leaves its chords to the arpeggio, so
        // ArpInDrop has to stay on for them to be spelled out. ArpStep is half the default 0.25,
        // which runs the three-note order twice as fast. SectionFill ends in a rest on step 15, a
        // short gap before the next section.
        var kit = new StyleKit("chiptune")
        {
            Full = new DrumPattern(kick: "X.....x.X.x.....", snare: "....X.......X...", hat: "x.x.x.x.x.x.x.x."),
            Groove = new DrumPattern(kick: "x.......x.......", snare: "....x.......x...", hat: "x...x...x...x..."),
            Intro = new DrumPattern(kick: "x.......x.......", hat: "x.o.x.o.x.o.x.o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "x.x.x.x.x.x.x.x."),
            Break = new DrumPattern(hat: "x...x...x...x..."),
            Outro = new DrumPattern(kick: "x.......x.......", snare: "....x.......x...", hat: "x...x...x...x..."),
            SectionFill = "x.x.x.x.XoXoXXX.",
            DropBass = "R.O.R.O.R.O.R.O.",
            VerseBass = "R...R...R.O.R...",
            Comp = null,
            PadInDrop = false,
            PadVelocity = 0.4f,
            ArpOrder = "0 1 2",
            ArpStep = 0.125,
            ArpLow = 64,
            ArpInDrop = true,
            ArpInBreak = true,
            ArpVelocity = 0.5f,
            HookGate = 0.75,
            Double = null,
        };
        // Tunings count from 60, so the snare sits four semitones above its usual pitch and the
        // kick two. The closed hat's 0.35 wins over the constructor's 0.6 because a later Sound is
        // applied after the earlier one.
        kit.Tune(Instrument.Snare, 64).Tune(Instrument.Kick, 62)
            .Sound(Instrument.Bass, waveform: Waveform.Square, brightness: 0.6f, resonance: 0.2f)
            .Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.75f, resonance: 0.1f)
            .Sound(Instrument.Arpeggio, volume: 0.3f, waveform: Waveform.Square, brightness: 0.7f)
            .Sound(Instrument.Pad, volume: 0.3f, brightness: 0.3f)
            .Sound(Instrument.ClosedHat, volume: 0.35f)
            .Echo(Instrument.Lead, 0.5, 0.25f, 1);
        return kit;
    }

    /// <summary>Drum and bass: two-step breakbeat, long sub and reese notes, dark pads, a lead that floats above.</summary>
    public static StyleKit DrumAndBass()
    {
        // BassLow 28 lets roots fall five semitones lower than the default 33. DropBass holds the
        // root for eight sixteenths, strikes it again for four and gives the last four to the note
        // leading to the next chord; at a BassGate of 0.95 the first one sounds for 1.9 of its 2
        // beats. The stabs share the full groove's kick steps, 0 and 10.
        var kit = new StyleKit("drum and bass")
        {
            Full = new DrumPattern(kick: "X.........x.....", snare: "....X..o....X..o", hat: "x.x.x.x.x.x.x.x."),
            Groove = new DrumPattern(kick: "x.........x.....", snare: "....x.......x...", hat: "x.x.x.x.x.x.x.x."),
            Intro = new DrumPattern(kick: "x...............", hat: "x.o.x.o.x.o.x.o."),
            Build = new DrumPattern(kick: "x.......x.......", hat: "x.x.x.x.x.x.x.x."),
            Break = new DrumPattern(hat: "o.g.o.g.o.g.o.g."),
            Outro = new DrumPattern(kick: "x.........x.....", snare: "....x.......x...", hat: "x.x.x.x.x.x.x.x."),
            DropBass = "R-------R---N---",
            VerseBass = "R---------------",
            BuildBass = "r.......r.......",
            BassLow = 28,
            BassGate = 0.95,
            CompPattern = "x.........x.....",
            CompVelocity = 0.55f,
            ArpOrder = "0 2 1 3",
            ArpInDrop = true,
            ArpVelocity = 0.45f,
            HookGate = 0.95,
            Double = Instrument.Pluck,
        };
        // Pluck's echo waits six sixteenths and repeats twice, so it crosses the bar line: the
        // stab on step 0 returns on 6 and 12, the one on step 10 returns on steps 0 and 6 of the
        // next bar.
        kit.Tune(Instrument.Snare, 63)
            .Sound(Instrument.Bass, waveform: Waveform.Saw, brightness: 0.25f, resonance: 0.3f, volume: 0.9f)
            .Sound(Instrument.Pad, brightness: 0.3f)
            .Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.45f)
            .Sound(Instrument.Arpeggio, volume: 0.3f)
            .Sound(Instrument.Pluck, decay: 1.6f, brightness: 0.4f)
            .Echo(Instrument.Lead, 0.75, 0.4f, 3)
            .Echo(Instrument.Pluck, 1.5, 0.35f, 2);
        return kit;
    }

    /// <summary>Lo-fi: swung eighths, dusty soft kit, seventh chords on a mellow electric piano, a lazy bass.</summary>
    public static StyleKit Lofi()
    {
        // SwingEighths moves the delay from every second sixteenth to every second eighth; 0.3 of
        // a sixteenth is 0.075 of a beat. PhraseFill has its first mark on step 12, so the groove
        // keeps three beats of that bar, against two with the default fill. Four CompVoices leave
        // room for a seventh, and the dashes hold the chords, eight sixteenths from step 0 and six
        // from step 10. ArpOrder null means no arpeggio, whatever the ArpIn switches say.
        var kit = new StyleKit("lo-fi")
        {
            Full = new DrumPattern(kick: "X......x..x.....", snare: "....X.......X...", hat: "x.o.x.o.x.o.x.o."),
            Groove = new DrumPattern(kick: "x.........x.....", snare: "....x.......x...", hat: "x.o.x.o.x.o.x.o."),
            Intro = new DrumPattern(kick: "x.........x.....", hat: "x.o.x.o.x.o.x.o."),
            Build = new DrumPattern(kick: "x.......x.......", snare: "....x.......x...", hat: "x.o.x.o.x.o.x.o."),
            Break = new DrumPattern(hat: "o.g.o.g.o.g.o.g."),
            Outro = new DrumPattern(kick: "x.........x.....", snare: "....x.......x...", hat: "o.g.o.g.o.g.o.g."),
            Swing = 0.3,
            SwingEighths = true,
            PhraseFill = "............x.Xo",
            SectionFill = "........x.x.XoXo",
            DropBass = "R-----.r..F---.N",
            VerseBass = "R-------..F-----",
            BuildBass = "R-------R-------",
            BreakBass = "r-------r-------",
            BassGate = 0.9,
            CompPattern = "x-------..x-----",
            CompVoices = 4,
            CompLow = 55,
            CompHigh = 74,
            CompVelocity = 0.65f,
            PadVelocity = 0.4f,
            ArpOrder = null,
            HookGate = 0.9,
            HookVelocity = 0.75f,
            Double = null,
        };
        // No instrument appears twice among these Sound calls, nor among the Tune or Echo calls,
        // so their order doesn't matter. Kick and snare are tuned two semitones down.
        kit.Tune(Instrument.Kick, 58).Tune(Instrument.Snare, 58)
            .Sound(Instrument.Snare, volume: 0.6f, decay: 1.3f)
            .Sound(Instrument.Kick, volume: 0.95f)
            .Sound(Instrument.ClosedHat, volume: 0.3f)
            .Sound(Instrument.Pluck, volume: 0.5f, brightness: 0.3f, decay: 2.5f, resonance: 0.1f)
            .Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.2f, resonance: 0.05f, volume: 0.45f)
            .Sound(Instrument.Bass, brightness: 0.2f, resonance: 0.15f)
            .Sound(Instrument.Pad, volume: 0.35f, brightness: 0.25f)
            .Echo(Instrument.Lead, 0.75, 0.3f, 2)
            .Echo(Instrument.Pluck, 1.5, 0.25f, 1);
        return kit;
    }

    /// <summary>Halloween: harmonic-minor gloom, a galloping bass, music-box bells with long echoes, a gliding theremin lead.</summary>
    public static StyleKit Spooky()
    {
        // DropBass splits each half bar into 3, 3 and 2 sixteenths (steps 0, 3, 6, then 8, 11,
        // 14), and its last note leads into the next chord. Two voices between 72 and 88 keep the
        // chord rhythm thin and mostly above the pad, whose default top is 74. HookGate has to
        // stay at 1.0 for the lead to glide; a shorter gate opens gaps between notes.
        var kit = new StyleKit("spooky")
        {
            Full = new DrumPattern(kick: "X...x...x...x...", clap: "....x.......x...", hat: "..x...x...x...x.", snare: "...............o"),
            Groove = new DrumPattern(kick: "x.......x.......", clap: "....x.......x...", hat: "..o...o...o...o."),
            Intro = new DrumPattern(kick: "x...............", hat: "..g...g...g...g."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "..x...x...x...x."),
            Break = new DrumPattern(hat: "..g.......g....."),
            Outro = new DrumPattern(kick: "x.......x.......", clap: "....x.......x...", hat: "..o...o...o...o."),
            DropBass = "R..r..R.R..r..N.",
            VerseBass = "R..r..R.........",
            CompPattern = "x..x..x...x..x..",
            CompLow = 72,
            CompHigh = 88,
            CompVoices = 2,
            CompVelocity = 0.55f,
            PadVoices = 3,
            PadVelocity = 0.55f,
            ArpOrder = "0 1 2 1",
            ArpInBreak = true,
            HookGate = 1.0,
            Double = Instrument.Arpeggio,
        };
        // Pluck plays the chord rhythm and, by default, the break and counter melodies, so its pan
        // and long echo apply to all of them. The clap drops four semitones but keeps the
        // constructor's volume of 1.5.
        kit.Tune(Instrument.Kick, 57).Tune(Instrument.Clap, 56)
            .Sound(Instrument.Pluck, volume: 0.45f, brightness: 0.85f, decay: 1.5f, resonance: 0.35f, pan: 0.2f)
            .Sound(Instrument.Lead, waveform: Waveform.Saw, brightness: 0.3f, resonance: 0.3f)
            .Sound(Instrument.Pad, brightness: 0.3f, resonance: 0.3f)
            .Sound(Instrument.Bass, waveform: Waveform.Square, brightness: 0.35f, resonance: 0.45f)
            .Sound(Instrument.Arpeggio, volume: 0.3f)
            .Echo(Instrument.Pluck, 0.75, 0.45f, 3)
            .Echo(Instrument.Lead, 1.0, 0.35f, 2);
        return kit;
    }

    /// <summary>Minimal techno: steady kick, offbeat hats, a rumbling bass and dub chord stabs that echo away.</summary>
    public static StyleKit Techno()
    {
        // The hook is on Pluck, which is also the default for Comp, BreakVoice and CounterVoice,
        // so a song that changes Pluck's tone changes all of these at once. CompPattern falls
        // silent after step 6 to leave the bar to the echoes. DropBass rests on each beat and puts
        // its accents on 2, 6, 10 and 14, clear of the kick.
        var kit = new StyleKit("techno")
        {
            Full = new DrumPattern(kick: "X...X...X...X...", clap: "....o.......o...", hat: "gogogogogogogogo", openHat: "..x...x...x...x."),
            Groove = new DrumPattern(kick: "x...x...x...x...", hat: "..x...x...x...x."),
            Intro = new DrumPattern(kick: "x...x...x...x...", hat: "..g...g...g...g."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "gogogogogogogogo"),
            Break = new DrumPattern(hat: "..g...g...g...g."),
            Outro = new DrumPattern(kick: "x...x...x...x...", hat: "..x...x...x...x."),
            PhraseFill = "............x.Xo",
            DropBass = ".rR..rR..rR..rR.",
            VerseBass = "..r...r...r...r.",
            CompPattern = "x..x..x.........",
            CompVelocity = 0.6f,
            PadVelocity = 0.4f,
            ArpOrder = "0 1 0 2",
            HookVoice = Instrument.Pluck,
            HookVelocity = 0.8f,
            HookGate = 0.5,
            Double = Instrument.Arpeggio,
        };
        // The four repeats lie three sixteenths apart: the stab on step 0 returns on 3, 6, 9 and
        // 12, the one on step 6 on 9, 12, 15 and step 2 of the next bar. Echoes and stabs share
        // one grid, which another delay would break.
        kit.Sound(Instrument.Pluck, brightness: 0.45f, decay: 0.8f, resonance: 0.4f)
            .Sound(Instrument.Bass, brightness: 0.3f, resonance: 0.5f)
            .Sound(Instrument.Pad, volume: 0.35f, brightness: 0.3f)
            .Echo(Instrument.Pluck, 0.75, 0.45f, 4);
        return kit;
    }

    /// <summary>Disco house: four to the floor, octave bass, scratchy sixteenth chord stabs, string pads and a brassy lead.</summary>
    public static StyleKit Disco()
    {
        // The stabs on steps 1, 3, 6, 9, 11 and 14 miss every beat, leaving those to the drums.
        // DropBass alternates root and octave in eighths, then adds a leading note on step 15, one
        // sixteenth before the next bar. VerseBass leaves steps 4 and 12 empty under the snare.
        var kit = new StyleKit("disco")
        {
            Full = new DrumPattern(kick: "X...x...x...x...", snare: "....x.......x...", clap: "....x.......x...", hat: "x.o.x.o.x.o.x.o.", openHat: "..x...x...x...x."),
            Groove = new DrumPattern(kick: "x...x...x...x...", snare: "....x.......x...", hat: "x.o.x.o.x.o.x.o."),
            Intro = new DrumPattern(kick: "x...x...x...x...", openHat: "..o...o...o...o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "x.x.x.x.x.x.x.x."),
            Break = new DrumPattern(openHat: "..g...g...g...g."),
            Outro = new DrumPattern(kick: "x...x...x...x...", snare: "....x.......x...", openHat: "..o...o...o...o."),
            DropBass = "R.O.R.O.R.O.R.ON",
            VerseBass = "R.O...O.R.O...O.",
            CompPattern = ".x.x..x..x.x..x.",
            CompLow = 64,
            CompVelocity = 0.55f,
            ArpOrder = "0 1 2 3",
            HookGate = 0.7,
            Double = Instrument.Pluck,
        };
        // A decay of 0.5 and no echo keep the stabs short enough to stay apart at two sixteenths'
        // distance; only the lead echoes, once, half a beat later.
        kit.Sound(Instrument.Pluck, brightness: 0.65f, decay: 0.5f)
            .Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.55f)
            .Sound(Instrument.Bass, brightness: 0.5f, resonance: 0.3f)
            .Sound(Instrument.Pad, volume: 0.45f, brightness: 0.5f)
            .Echo(Instrument.Lead, 0.5, 0.25f, 1);
        return kit;
    }

    /// <summary>Big room: pounding kick, huge claps, offbeat bass, a loud staccato lead and long snare rolls.</summary>
    public static StyleKit BigRoom()
    {
        // HookGate 0.5 is what makes the lead staccato: a note written one beat long stops after
        // half a beat. Drop and verse bass use the same offbeat steps and differ only in case,
        // accented in the drop and soft in the verse. Break is an empty pattern, and SectionFill
        // leaves step 15 silent before the next section.
        var kit = new StyleKit("big room")
        {
            Full = new DrumPattern(kick: "X...X...X...X...", clap: "....X.......X...", snare: "....x.......x...", hat: "..x...x...x...x."),
            Groove = new DrumPattern(kick: "x...x...x...x...", clap: "....x.......x...", hat: "..x...x...x...x."),
            Intro = new DrumPattern(kick: "x...x...x...x...", hat: "..o...o...o...o."),
            Build = new DrumPattern(kick: "x...x...x...x...", hat: "..x...x...x...x."),
            Break = new DrumPattern(),
            Outro = new DrumPattern(kick: "x...x...x...x...", clap: "....x.......x...", hat: "..x...x...x...x."),
            SectionFill = "x.x.x.x.XoXoXXX.",
            DropBass = "..R...R...R...R.",
            VerseBass = "..r...r...r...r.",
            Comp = null,
            ArpOrder = "0 1 2 3",
            HookGate = 0.5,
            HookVelocity = 0.9f,
            Double = Instrument.Pluck,
        };
        // A song that calls Sound on the lead again changes only the values it names, but a new
        // Echo replaces this entry whole, so it must give delay, feedback and repeats together.
        kit.Tune(Instrument.Kick, 58)
            .Sound(Instrument.Kick, volume: 1.1f)
            .Sound(Instrument.Lead, waveform: Waveform.Square, brightness: 0.8f, volume: 0.6f)
            .Sound(Instrument.Bass, brightness: 0.5f)
            .Echo(Instrument.Lead, 0.75, 0.3f, 2);
        return kit;
    }
}
