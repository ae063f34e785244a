namespace Beatkeeper.Platform.Time;

/// <summary>Waits until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil : IWaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
