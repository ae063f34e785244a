using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A drum groove: one lane of sixteenth steps per drum, written like a drum machine's grid ('X' accent,
/// 'x' a hit, 'o' a ghost note, 'g' barely touched, '.' nothing; spaces and '|' are for the eye). Lanes
/// of one or several bars loop independently over the bars they are played for.
/// </summary>
public sealed class DrumPattern
{
    private readonly Dictionary<Instrument, string> lanes = new();
    private readonly float[]?[] velocities = new float[]?[Enum.GetValues<Instrument>().Length];
    private Instrument[] drums = [];

    public DrumPattern(string? kick = null, string? snare = null, string? clap = null, string? hat = null,
        string? openHat = null, string? crash = null)
    {
        Set(Instrument.Kick, kick);
        Set(Instrument.Snare, snare);
        Set(Instrument.Clap, clap);
        Set(Instrument.ClosedHat, hat);
        Set(Instrument.OpenHat, openHat);
        Set(Instrument.Crash, crash);
    }

    /// <summary>The drums that have a lane, in a fixed order.</summary>
    public IReadOnlyList<Instrument> Drums => drums;

    /// <summary>The velocity of <paramref name="drum"/> at sixteenth <paramref name="step"/> of the groove (0 = none).</summary>
    public float At(Instrument drum, int step)
    {
        var lane = velocities[(int)drum];
        return lane is null ? 0f : lane[step % lane.Length];
    }

    /// <summary>A copy with <paramref name="drum"/>'s lane replaced (null removes it).</summary>
    public DrumPattern With(Instrument drum, string? lane)
    {
        var copy = new DrumPattern();
        foreach (var (k, v) in lanes) copy.Set(k, v);
        copy.Set(drum, lane);
        return copy;
    }

    /// <summary>A copy without <paramref name="drums"/>.</summary>
    public DrumPattern Without(params Instrument[] drums)
    {
        var copy = new DrumPattern();
        foreach (var (k, v) in lanes)
            if (!drums.Contains(k)) copy.Set(k, v);
        return copy;
    }

    public static float Velocity(char mark) => mark switch
    {
        'X' => 1f,
        'x' => 0.8f,
        'o' => 0.5f,
        'g' => 0.3f,
        _ => 0f,
    };

    private void Set(Instrument drum, string? lane)
    {
        if (lane is null)
        {
            lanes.Remove(drum);
            velocities[(int)drum] = null;
            drums = [.. lanes.Keys.Order()];
            return;
        }

        string cells = new(lane.Where(c => c != ' ' && c != '|').ToArray());
        if (cells.Length == 0 || cells.Length % 16 != 0) throw new FormatException($"A drum lane holds whole bars of 16 steps: '{lane}'.");
        foreach (char c in cells)
            if (c is not ('X' or 'x' or 'o' or 'g' or '.')) throw new FormatException($"Unknown drum mark '{c}' in '{lane}'.");
        lanes[drum] = cells;
        velocities[(int)drum] = cells.Select(Velocity).ToArray();
        drums = [.. lanes.Keys.Order()];
    }
}
