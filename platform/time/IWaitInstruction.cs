namespace Beatkeeper.Platform.Time;

/// <summary>What a routine yields to wait; null (yield return null) waits one frame.</summary>
public interface IWaitInstruction
{
}
