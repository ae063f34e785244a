namespace Beatkeeper.Platform.Audio;

/// <summary>
/// What a calibration found: the offset in milliseconds when it succeeded, how many presses it kept and dropped,
/// how tightly the kept ones gathered (seconds), or why it refused.
/// </summary>
public sealed record CalibrationResult(bool Succeeded, int OffsetMs, int Kept, int Dropped, double Spread, string? Problem)
{
    public static CalibrationResult Refused(string problem, int kept, int dropped) => new(false, 0, kept, dropped, 0, problem);
}
