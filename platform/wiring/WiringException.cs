namespace Beatkeeper.Platform.Wiring;

/// <summary>A set-up error of a scene's wiring: a singleton missing, doubled, or a wired field with no binding.</summary>
public sealed class WiringException : InvalidOperationException
{
    public WiringException(string message)
        : base(message)
    {
    }
}
