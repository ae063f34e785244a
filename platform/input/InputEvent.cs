namespace Beatkeeper.Platform.Input;

/// <summary>One queued host event; a value type so queueing allocates nothing.</summary>
internal readonly struct InputEvent
{
    public InputEvent(InputEventKind kind, int code, float x = 0f, float y = 0f)
    {
        Kind = kind;
        Code = code;
        X = x;
        Y = y;
    }

    public InputEventKind Kind { get; }

    /// <summary>The key or button number.</summary>
    public int Code { get; }

    public float X { get; }

    public float Y { get; }
}
