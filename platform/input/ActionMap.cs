namespace Beatkeeper.Platform.Input;

/// <summary>
/// The game's view of input: whether each <see cref="InputAction"/> was pressed, is held or was released
/// this frame, through its <see cref="Bindings"/>. The developer actions read as never pressed unless
/// <see cref="DeveloperActionsEnabled"/>. A press that one part of the game has acted on can be
/// <see cref="Consume">consumed</see>, so another action on the same control does not act on it too in
/// that frame (Escape resumes from pause and does not pause again). While a rebinding waits for a
/// control (<see cref="BeginCapture"/>) every action reads as idle.
/// </summary>
public sealed class ActionMap
{
    private readonly InputState _input;
    private readonly List<InputBinding> _consumed = new();
    private readonly HashSet<int> _shiftedKeys = new();
    private int _consumedFrame = -1;
    private int _quietFrame = -1;
    private Action<InputBinding>? _captured;
    private Action? _captureCancelled;
    private int _captureFrom;

    public ActionMap(InputState input, InputBindings? bindings = null)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        Bindings = bindings ?? new InputBindings();
        Bindings.Changed += NoteShiftedKeys;
        NoteShiftedKeys();
    }

    public InputBindings Bindings { get; }

    public InputState Input => _input;

    /// <summary>Developer mode: restart, spawn, record and list only work when this is on.</summary>
    public bool DeveloperActionsEnabled { get; set; }

    /// <summary>The device used last, for hints.</summary>
    public InputDevice LastDevice => _input.LastDevice;

    /// <summary>True while a rebinding waits for the player's next key or button.</summary>
    public bool IsCapturing => _captured is not null;

    /// <summary>True in the frame any binding of <paramref name="action"/> was pressed.</summary>
    public bool Pressed(InputAction action)
    {
        if (!Readable(action)) return false;
        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (_input.WasPressed(b) && ShiftAllows(b) && !IsConsumed(b)) return true;
        }

        return false;
    }

    /// <summary>True while any binding of <paramref name="action"/> is held (and in the frame of a tap).</summary>
    public bool Held(InputAction action)
    {
        if (!Readable(action)) return false;
        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            if (_input.IsHeld(list[i]) && ShiftAllows(list[i])) return true;
        }

        return false;
    }

    /// <summary>True in the frame the last held binding of <paramref name="action"/> was let go (also after a tap within the frame).</summary>
    public bool Released(InputAction action)
    {
        if (!Readable(action)) return false;
        var list = Bindings.For(action);
        bool released = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (_input.IsStillDown(list[i]) && ShiftAllows(list[i])) return false;
            released |= _input.WasReleased(list[i]);
        }

        return released;
    }

    /// <summary>True while a binding of <paramref name="action"/> stays held after this frame's events.</summary>
    public bool IsDown(InputAction action)
    {
        if (!Readable(action)) return false;
        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            if (_input.IsStillDown(list[i]) && ShiftAllows(list[i])) return true;
        }

        return false;
    }

    /// <summary>The controls that pressed <paramref name="action"/> this frame press nothing else in this frame.</summary>
    public void Consume(InputAction action)
    {
        if (_consumedFrame != _input.FrameCount)
        {
            _consumed.Clear();
            _consumedFrame = _input.FrameCount;
        }

        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            if (_input.WasPressed(list[i])) _consumed.Add(list[i]);
        }
    }

    /// <summary>
    /// The first binding of <paramref name="action"/> for <paramref name="device"/>, as a hint names it
    /// ("Esc", "B"), or null when the action has none for that device.
    /// </summary>
    public string? HintFor(InputAction action, InputDevice device)
    {
        var list = Bindings.For(action);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Device == device) return list[i].DisplayName;
        }

        return null;
    }

    /// <summary>
    /// Waits for the player's next key, gamepad button or direction, or right or middle mouse button,
    /// from the next frame on, and hands it to <paramref name="captured"/>; Escape cancels instead.
    /// Nothing else reads any action meanwhile, nor in the frame the capture ends.
    /// </summary>
    public void BeginCapture(Action<InputBinding> captured, Action? cancelled = null)
    {
        _captured = captured ?? throw new ArgumentNullException(nameof(captured));
        _captureCancelled = cancelled;
        _captureFrom = _input.FrameCount + 1;
    }

    /// <summary>Stops waiting without taking anything.</summary>
    public void CancelCapture()
    {
        var cancelled = _captureCancelled;
        bool was = IsCapturing;
        _captured = null;
        _captureCancelled = null;
        if (was) cancelled?.Invoke();
    }

    /// <summary>Hands a waiting rebinding the control pressed this frame; run by the engine right after input is latched.</summary>
    public void AfterLatch()
    {
        if (_captured is not { } captured || _input.FrameCount < _captureFrom) return;
        if (!_input.TryGetPressedBinding(out var binding)) return;
        _quietFrame = _input.FrameCount;
        _captured = null;
        if (binding is { Kind: InputBindingKind.Key, Code: (int)Key.Escape, Shift: false })
        {
            var cancelled = _captureCancelled;
            _captureCancelled = null;
            cancelled?.Invoke();
            return;
        }

        _captureCancelled = null;
        captured(binding);
    }

    private bool Readable(InputAction action) =>
        !IsCapturing && _quietFrame != _input.FrameCount && (DeveloperActionsEnabled || !InputActions.IsDeveloper(action));

    private bool IsConsumed(InputBinding binding) => _consumedFrame == _input.FrameCount && _consumed.Contains(binding);

    /// <summary>A plain key yields to the same key with Shift while Shift is held (Tab moves on, Shift+Tab back).</summary>
    private bool ShiftAllows(InputBinding binding) =>
        binding.Kind != InputBindingKind.Key || binding.Shift || !_shiftedKeys.Contains(binding.Code) || !_input.IsShiftHeld;

    private void NoteShiftedKeys()
    {
        _shiftedKeys.Clear();
        foreach (var action in InputActions.All)
        {
            foreach (var b in Bindings.For(action))
            {
                if (b.Kind == InputBindingKind.Key && b.Shift) _shiftedKeys.Add(b.Code);
            }
        }
    }
}
