namespace Beatkeeper.Platform.Time;

/// <summary>Waits for the next physics step; the routine resumes right after that step.</summary>
public sealed class WaitForFixedStep : IWaitInstruction
{
    public static readonly WaitForFixedStep Instance = new();
}
