using System.Diagnostics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>
/// The game's clock against a sound card: frames of the game at one pace, the card's callbacks at another, on one
/// manual clock. What the card plays must be what the clock says is heard.
/// </summary>
public sealed class SoundCardClockTests
{
    private const int Rate = 48_000;
    private const int Period = 900; // 18.75 ms

    /// <summary>A test run: the game's frames and the card's callbacks interleaved in time order.</summary>
    private sealed class Rig
    {
        private double _nextCallback;
        private double _lastFrame;

        public Rig(double latency = 0.03, int burst = 1)
        {
            Card = new FakeSoundCard(latency);
            Mixer = new AudioMixer(output: Card);
            Mixer.Reset(new AudioConfiguration(Rate, 1024));
            Burst = burst;
            _nextCallback = 0.004;
        }

        public FakeSoundCard Card { get; }

        public AudioMixer Mixer { get; }

        public int Burst { get; }

        /// <summary>Wall seconds now.</summary>
        public double Now { get; private set; }

        /// <summary>Seconds the game's clock has advanced.</summary>
        public double GameTime { get; private set; }

        public List<double> Deltas { get; } = [];

        /// <summary>Extra lateness of the callback due at or after a given time (late callbacks).</summary>
        public Func<double, double> CallbackLateness { get; set; } = _ => 0;

        /// <summary>Runs to <paramref name="until"/>: a game frame every <paramref name="frame"/> s (plus <paramref name="jitter"/>).</summary>
        public void Run(double until, double frame, Func<int, double>? jitter = null)
        {
            int k = 0;
            while (Now < until)
            {
                double nextFrame = _lastFrame + frame + (jitter?.Invoke(k) ?? 0);
                while (_nextCallback + CallbackLateness(_nextCallback) <= nextFrame)
                {
                    double at = _nextCallback + CallbackLateness(_nextCallback);
                    Card.Callback(at, Period, Burst);
                    _nextCallback += Period / (double)Rate;
                }

                Now = nextFrame;
                _lastFrame = nextFrame;
                Frame(frame);
                k++;
            }
        }

        public void Frame(double wall)
        {
            double delta = Mixer.FrameDelta(FakeSoundCard.Ticks(Now), 0, wall, Stopwatch.Frequency);
            delta = Math.Min(delta, 0.333);
            Deltas.Add(delta);
            GameTime += delta;
            Mixer.Update(delta);
        }

        /// <summary>
        /// The device index the card is playing at <paramref name="seconds"/> in truth: the latency it reports is an
        /// average over a period, so the first frame of each period leaves half a period sooner than that.
        /// </summary>
        public double TrueHeard(double seconds) => ((seconds - 0.004) * Rate) - (Card.LatencySeconds * Rate) + (Period / 2.0);
    }

    [Theory]
    [InlineData(1.0 / 60, 1)]
    [InlineData(1.0 / 60, 3)]
    [InlineData(1.0 / 30, 1)]
    public void The_clock_follows_the_frames_the_card_has_taken_less_the_latency(double frame, int burst)
    {
        var rig = new Rig(latency: 0.03, burst: burst);
        rig.Run(5, frame);
        // The clock's heard index is the card's: frames taken by the last callback's end, carried on, less the latency.
        Assert.InRange(rig.Mixer.HeardIndex - rig.TrueHeard(rig.Now), -0.0005 * Rate, 0.0005 * Rate);
        Assert.All(rig.Deltas, d => Assert.True(d >= 0));
        Assert.Equal(0, rig.Mixer.Underflows);
        Assert.Equal(0, rig.Mixer.TrimmedFrames);
    }

    [Fact]
    public void A_late_callback_or_a_stalled_card_never_steps_the_clock_back_and_it_comes_back_in_step()
    {
        var rig = new Rig(latency: 0.02);
        // Every tenth callback 12 ms late; from 2 s to 2.4 s the card stalls (its callbacks all come at 2.4 s).
        rig.CallbackLateness = t =>
        {
            if (t >= 2.0 && t < 2.4) return 2.4 - t;
            return (int)(t / (Period / (double)Rate)) % 10 == 0 ? 0.012 : 0;
        };
        var heard = new List<double>();
        for (double until = 0.5; until <= 4; until += 0.5)
        {
            rig.Run(until, 1.0 / 60);
            heard.Add(rig.Mixer.HeardIndex);
        }

        Assert.All(rig.Deltas, d => Assert.True(d >= 0, $"a frame of {d} s"));
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i] >= heard[i - 1]);
        // The stalled card lost 0.4 s of its own time: the clock is now that much behind the wall, and in step with the card.
        Assert.InRange(rig.Mixer.HeardIndex - rig.TrueHeard(rig.Now), -0.001 * Rate, 0.001 * Rate);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    public void A_card_that_fetches_its_frames_in_a_sawtooth_is_followed_on_its_steady_line(double frame)
    {
        // A sound server plays on a steady line but fetches each period a little late against it by an amount that
        // grows for 0.84 s to 6.5 ms and then starts again; the latency it reports is the average. The clock must
        // stay on the line, not ride the sawtooth (nor follow its earliest or latest fetches).
        const double lead = 0.0065;
        var rig = new Rig(latency: 0.02);
        rig.CallbackLateness = t => lead * (t % 0.84) / 0.84;
        rig.Run(4.5, frame);
        int underflowsAtStart = rig.Mixer.Underflows;
        double worst = 0;
        for (double until = 4.55; until <= 9; until += 0.05)
        {
            rig.Run(until, frame);
            // The card plays frame k half the lead later than the steady card of the rig would.
            double truth = rig.TrueHeard(rig.Now) - (lead / 2 * Rate);
            worst = Math.Max(worst, Math.Abs(rig.Mixer.HeardIndex - truth) / Rate);
        }

        Assert.True(worst < 0.001, $"the clock was {worst * 1000:0.00} ms from the card's line");
        Assert.All(rig.Deltas, d => Assert.True(d >= 0));
        Assert.Equal(underflowsAtStart, rig.Mixer.Underflows);
    }

    [Theory]
    [InlineData(1.0 / 60, 0.03)]
    [InlineData(1.0 / 30, 0.05)]
    public void A_sound_started_ahead_is_played_by_the_card_exactly_when_the_clock_says_it_is_heard(double frame, double latency)
    {
        var rig = new Rig(latency);
        var clip = Click(Rate, clickAt: 0.25, seconds: 2);
        var voice = new AudioVoice { Clip = clip };
        rig.Mixer.Add(voice);
        rig.Run(1.0, frame);
        double startedAt = rig.GameTime;
        voice.PlayDelayed(0.5);
        rig.Run(3.5, frame);

        // The clock heard the click at startedAt + 0.5 + 0.25; the card took it at a device index that is heard then.
        int taken = FirstLoud(rig.Card.Taken);
        Assert.True(taken > 0, "the click was never played");
        double clickClock = startedAt + 0.75;
        // Device index d is heard when the heard index reaches d; the heard index grows with the game's clock.
        double heardAtClick = rig.Mixer.HeardIndex - ((rig.GameTime - clickClock) * Rate);
        Assert.InRange(taken - heardAtClick, -2, 2);
    }

    [Fact]
    public void After_a_stall_of_the_game_the_sound_picks_up_where_the_clock_is_and_nothing_is_heard_twice()
    {
        var rig = new Rig(latency: 0.03);
        var clip = Ramp(Rate, seconds: 6);
        var voice = new AudioVoice { Clip = clip };
        rig.Mixer.Add(voice);
        voice.Play();
        rig.Run(2.0, 1.0 / 60);
        // One frame of 200 ms: the card runs dry and plays silence meanwhile.
        rig.Run(2.2, 0.2);
        rig.Run(4.0, 1.0 / 60);

        Assert.True(rig.Mixer.Underflows >= 1);
        // Wherever the card played sound, it is the part of the clip the clock heard at that device index:
        // the ramp's value is its clip position, so position minus device index is one constant.
        var taken = rig.Card.Taken;
        double? constant = null;
        int checkedFrames = 0;
        for (int i = Rate / 2; i < taken.Count; i += 97)
        {
            if (taken[i] == 0f) continue;
            double position = (taken[i] - 0.05) / 0.4 * clip.Frames;
            double c = position - i;
            constant ??= c;
            Assert.InRange(c - constant.Value, -2, 2);
            checkedFrames++;
        }

        Assert.True(checkedFrames > 100);
    }

    [Fact]
    public void The_players_offset_moves_the_clock_by_its_value()
    {
        var plain = new Rig(latency: 0.03);
        var offset = new Rig(latency: 0.03);
        offset.Mixer.OffsetSeconds = -0.04;
        plain.Run(3, 1.0 / 60);
        offset.Run(3, 1.0 / 60);
        // A negative offset: the sound reaches the player sooner, so the picture is further on.
        Assert.InRange((offset.Mixer.HeardIndex - plain.Mixer.HeardIndex) / Rate, 0.04 - 0.0005, 0.04 + 0.0005);
        Assert.Equal(0, offset.Mixer.Underflows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_short_sound_played_whole_keeps_its_start_one_played_from_now_loses_what_is_already_rendered(bool whole)
    {
        var rig = new Rig(latency: 0.03);
        var voice = new AudioVoice { Clip = Click(Rate, clickAt: 0.005, seconds: 0.2) };
        rig.Mixer.Add(voice);
        rig.Run(1.0, 1.0 / 60);
        if (whole) voice.PlayWhole();
        else voice.Play();
        rig.Run(1.5, 1.0 / 60);
        Assert.Equal(whole, FirstLoud(rig.Card.Taken) > 0);
    }

    [Fact]
    public void A_larger_offset_set_mid_song_is_taken_up_gradually_never_stepping_back()
    {
        var plain = new Rig(latency: 0.03);
        var later = new Rig(latency: 0.03);
        plain.Run(2, 1.0 / 60);
        later.Run(2, 1.0 / 60);
        later.Mixer.OffsetSeconds = 0.1;
        int before = later.Deltas.Count;
        plain.Run(4, 1.0 / 60);
        later.Run(4, 1.0 / 60);

        // The clock ran slower for a while (never backwards), and then stands the offset behind.
        var after = later.Deltas.Skip(before).ToList();
        Assert.All(after, d => Assert.True(d >= 0));
        Assert.Contains(after, d => d < (1.0 / 60) * 0.9);
        Assert.InRange((plain.Mixer.HeardIndex - later.Mixer.HeardIndex) / Rate, 0.1 - 0.0005, 0.1 + 0.0005);
        Assert.Equal(0, later.Mixer.Underflows);
    }

    private static PcmAudioClip Click(int rate, double clickAt, double seconds)
    {
        var data = new float[(int)(rate * seconds) * 2];
        int at = (int)Math.Round(clickAt * rate);
        for (int i = 0; i < 8; i++)
        {
            data[2 * (at + i)] = 0.8f;
            data[(2 * (at + i)) + 1] = 0.8f;
        }

        return new PcmAudioClip("click", 2, rate, data);
    }

    // Each frame's value tells its share of the clip (kept below the limiter's knee), so a frame played tells where in the clip it came from.
    private static PcmAudioClip Ramp(int rate, double seconds)
    {
        int frames = (int)(rate * seconds);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++) data[2 * i] = data[(2 * i) + 1] = 0.05f + (0.4f * i / frames);
        return new PcmAudioClip("ramp", 2, rate, data);
    }

    private static int FirstLoud(IReadOnlyList<float> taken)
    {
        for (int i = 0; i < taken.Count; i++)
            if (taken[i] > 0.3f) return i;
        return -1;
    }
}
