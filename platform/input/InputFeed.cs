namespace Beatkeeper.Platform.Input;

/// <summary>
/// The host's side of input (or a test's): events are queued here between frames, in the order they
/// happened, and <see cref="InputState.Latch"/> applies them once per frame step. Safe to feed from
/// another thread than the one that latches.
/// </summary>
public sealed class InputFeed
{
    private readonly object _gate = new();
    private InputEvent[] _events = new InputEvent[64];
    private int _count;

    /// <summary>The number of events waiting for the next latch.</summary>
    public int QueuedCount
    {
        get { lock (_gate) return _count; }
    }

    public void KeyDown(Key key)
    {
        if (InputState.IsValid(key)) Enqueue(new InputEvent(InputEventKind.KeyDown, (int)key));
    }

    public void KeyUp(Key key)
    {
        if (InputState.IsValid(key)) Enqueue(new InputEvent(InputEventKind.KeyUp, (int)key));
    }

    /// <summary>The pointer is now at (<paramref name="x"/>, <paramref name="y"/>), window pixels, origin top-left.</summary>
    public void PointerMove(float x, float y)
    {
        lock (_gate)
        {
            // Only the last place between two other events matters, so a run of moves keeps one slot.
            if (_count > 0 && _events[_count - 1].Kind == InputEventKind.PointerMove)
            {
                _events[_count - 1] = new InputEvent(InputEventKind.PointerMove, 0, x, y);
                return;
            }

            EnqueueLocked(new InputEvent(InputEventKind.PointerMove, 0, x, y));
        }
    }

    public void PointerDown(PointerButton button)
    {
        if (InputState.IsValid(button)) Enqueue(new InputEvent(InputEventKind.PointerDown, (int)button));
    }

    public void PointerUp(PointerButton button)
    {
        if (InputState.IsValid(button)) Enqueue(new InputEvent(InputEventKind.PointerUp, (int)button));
    }

    /// <summary>Wheel movement; positive when the wheel turns away from the player (scrolling up).</summary>
    public void Scroll(float dy)
    {
        if (dy != 0f && float.IsFinite(dy)) Enqueue(new InputEvent(InputEventKind.Scroll, 0, 0f, dy));
    }

    /// <summary>A gamepad button went down (on any pad: the host merges the pads it sees into one).</summary>
    public void GamepadButtonDown(GamepadButton button)
    {
        if (InputState.IsValid(button)) Enqueue(new InputEvent(InputEventKind.PadButtonDown, (int)button));
    }

    public void GamepadButtonUp(GamepadButton button)
    {
        if (InputState.IsValid(button)) Enqueue(new InputEvent(InputEventKind.PadButtonUp, (int)button));
    }

    /// <summary>An axis now reads <paramref name="value"/> (sticks -1 to 1, y positive downward; triggers 0 to 1).</summary>
    public void GamepadAxis(GamepadAxis axis, float value)
    {
        if (!InputState.IsValid(axis) || !float.IsFinite(value)) return;
        Enqueue(new InputEvent(InputEventKind.PadAxis, (int)axis, Math.Clamp(value, -1f, 1f)));
    }

    /// <summary>
    /// The number of gamepads plugged in now. When it drops to 0 every pad button and axis is let go,
    /// as the unplugged pad will never send their releases.
    /// </summary>
    public void GamepadsConnected(int count) => Enqueue(new InputEvent(InputEventKind.PadCount, Math.Max(0, count)));

    /// <summary>
    /// Releases every key and button held at this point of the queue, as when the window loses focus
    /// and will never see their releases.
    /// </summary>
    public void ReleaseAll() => Enqueue(new InputEvent(InputEventKind.ReleaseAll, 0));

    /// <summary>Drops every queued event.</summary>
    public void Clear()
    {
        lock (_gate) _count = 0;
    }

    /// <summary>Hands the queued events, in order, to <paramref name="state"/> and empties the queue.</summary>
    internal void DrainInto(InputState state)
    {
        lock (_gate)
        {
            for (int i = 0; i < _count; i++) state.Apply(in _events[i]);
            _count = 0;
        }
    }

    private void Enqueue(InputEvent e)
    {
        lock (_gate) EnqueueLocked(e);
    }

    private void EnqueueLocked(InputEvent e)
    {
        // Grows only while more events arrive in one frame than ever before; the steady state allocates nothing.
        if (_count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_count++] = e;
    }
}
