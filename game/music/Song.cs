namespace Beatkeeper.Game.Music;

/// <summary>The game's songs. A song's number is not its place in the catalogue list.</summary>
public enum Song
{
    TheRisingHelios = 0,
    FullOfInfinity = 1,
    Hyperdrift = 2,
    TowardsGreatness = 3,
    BeyoundTheDestiny = 4,
    LeElectronica = 5,
    Oscilliogram = 6,
    BackToThe80s = 7,
    ChillinVampires = 8,
    NeonSynth = 9,
    SleeplessDawn = 10,
    StarkNuancess = 11,
    AuditoryParty = 12,
    BeyoundTheClounds = 13,
    Chasm = 14,
    DayOut = 15,
    HighKeys = 16,
    HyperHaunted = 17,
    MusicMinds = 18,
    NoMessingWithUs = 19,
    PartyOn1 = 20,
    PartyOn2 = 21,
    PeakABoo1 = 22,
    PeakABoo2 = 23,
    SunsetAlleyway = 24,
}
