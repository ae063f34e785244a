namespace Beatkeeper.Platform.Time;

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds : IWaitInstruction
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
