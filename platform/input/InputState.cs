using System.Numerics;

namespace Beatkeeper.Platform.Input;

/// <summary>
/// What the game reads about input in the current frame. <see cref="Latch"/> applies the host's queued
/// events once per frame step; the answers then stay fixed until the next latch.
/// </summary>
/// <remarks>
/// A key pressed this frame reads as down; one released this frame reads as up. A key pressed and
/// released within one frame reads as down, up and held in that frame (so a quick tap is never missed)
/// and as not held from the next frame on. Repeated presses of a key already held (the system's key
/// repeat) and releases of a key not held are ignored. Pointer and gamepad buttons follow the same
/// rules. The left stick and the D-pad are also read as eight directions each
/// (<see cref="GamepadDirection"/>), held while pushed that way. Latching allocates nothing.
/// </remarks>
public sealed class InputState
{
    /// <summary>How far the stick must be pushed (0–1) before it points anywhere.</summary>
    public const float StickPressThreshold = 0.5f;

    /// <summary>Below this the stick lets go of its direction (a little under the press threshold, so it does not flicker).</summary>
    public const float StickReleaseThreshold = 0.35f;

    /// <summary>Degrees past a sector's edge the stick may wander before its direction changes.</summary>
    public const float SectorHysteresis = 7.5f;

    private static readonly int KeyCount = SlotsFor(typeof(Key));
    private static readonly int ButtonCount = SlotsFor(typeof(PointerButton));
    private static readonly int PadButtonCount = SlotsFor(typeof(GamepadButton));
    private static readonly int AxisCount = SlotsFor(typeof(GamepadAxis));
    private static readonly int DirectionCount = SlotsFor(typeof(GamepadDirection));

    private readonly Controls _keys = new(KeyCount);
    private readonly Controls _buttons = new(ButtonCount);
    private readonly Controls _pad = new(PadButtonCount);
    private readonly Controls _directions = new(DirectionCount);
    private readonly float[] _axes = new float[AxisCount];
    private Vector2 _pointerAtLatchStart;
    private int _stickSector = -1;
    private int _dpadSector = -1;

    /// <summary>The number of latches so far; 0 before the first one.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The pointer's position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved during this frame, in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The wheel movement of this frame; positive when scrolling up.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True when any key, pointer or gamepad button was pressed this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>The number of gamepads plugged in, as the host last said.</summary>
    public int GamepadCount { get; private set; }

    /// <summary>The device the player used last: a key, a pad button or stick, or the pointer (a press or a move).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True when any key or pointer button is held (or was tapped) this frame.</summary>
    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
            {
                if (GetKey((Key)i)) return true;
            }

            for (int i = 0; i < ButtonCount; i++)
            {
                if (GetPointerButton(i)) return true;
            }

            return false;
        }
    }

    /// <summary>Applies the events queued in <paramref name="feed"/> since the last latch; called once per frame step.</summary>
    public void Latch(InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        FrameCount++;
        AnyKeyDown = false;
        ScrollDelta = 0f;
        _pointerAtLatchStart = PointerPosition;
        feed.DrainInto(this);
        PointerDelta = PointerPosition - _pointerAtLatchStart;
        UpdateDirections();
    }

    /// <summary>True while the key is held, and in the frame of a tap that was released within it.</summary>
    public bool GetKey(Key key) => IsValid(key) && _keys.Held((int)key, FrameCount);

    /// <summary>True in the frame the key was pressed.</summary>
    public bool GetKeyDown(Key key) => IsValid(key) && _keys.Down((int)key, FrameCount);

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => IsValid(key) && _keys.Up((int)key, FrameCount);

    public bool GetPointerButton(PointerButton button) => GetPointerButton((int)button);

    public bool GetPointerButtonDown(PointerButton button) => GetPointerButtonDown((int)button);

    public bool GetPointerButtonUp(PointerButton button) => GetPointerButtonUp((int)button);

    /// <summary>Button by number: 0 left, 1 right, 2 middle; other numbers read false.</summary>
    public bool GetPointerButton(int button) => IsButton(button) && _buttons.Held(button, FrameCount);

    public bool GetPointerButtonDown(int button) => IsButton(button) && _buttons.Down(button, FrameCount);

    public bool GetPointerButtonUp(int button) => IsButton(button) && _buttons.Up(button, FrameCount);

    public bool GetGamepadButton(GamepadButton button) => IsValid(button) && _pad.Held((int)button, FrameCount);

    public bool GetGamepadButtonDown(GamepadButton button) => IsValid(button) && _pad.Down((int)button, FrameCount);

    public bool GetGamepadButtonUp(GamepadButton button) => IsValid(button) && _pad.Up((int)button, FrameCount);

    /// <summary>The axis's value as of this frame (0 with no pad).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => IsValid(axis) ? _axes[(int)axis] : 0f;

    public bool GetGamepadDirection(GamepadDirection direction) => IsValid(direction) && _directions.Held((int)direction, FrameCount);

    public bool GetGamepadDirectionDown(GamepadDirection direction) => IsValid(direction) && _directions.Down((int)direction, FrameCount);

    public bool GetGamepadDirectionUp(GamepadDirection direction) => IsValid(direction) && _directions.Up((int)direction, FrameCount);

    /// <summary>True while the binding's control is held (or was tapped this frame).</summary>
    public bool IsHeld(InputBinding binding) => Select(binding, out var c, out int i) && c.Held(i, FrameCount) && ShiftMatches(binding);

    /// <summary>True while the binding's control is still held after this frame's events (a tap released within the frame is not).</summary>
    public bool IsStillDown(InputBinding binding) => Select(binding, out var c, out int i) && c.IsDownNow(i);

    /// <summary>True in the frame the binding's control was pressed (with Shift held for a Shift binding).</summary>
    public bool WasPressed(InputBinding binding) => Select(binding, out var c, out int i) && c.Down(i, FrameCount) && ShiftMatches(binding);

    /// <summary>True in the frame the binding's control was released.</summary>
    public bool WasReleased(InputBinding binding) => Select(binding, out var c, out int i) && c.Up(i, FrameCount);

    /// <summary>
    /// The first control pressed this frame, as a binding (a key with Shift when Shift is held): what a
    /// rebinding takes. The modifier keys themselves and the left mouse button (the finger) are skipped.
    /// </summary>
    public bool TryGetPressedBinding(out InputBinding binding)
    {
        bool shift = IsShiftHeld;
        for (int i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            if (!_keys.Down(i, FrameCount) || IsModifier(key)) continue;
            binding = InputBinding.Of(key, shift);
            return true;
        }

        for (int i = 0; i < PadButtonCount; i++)
        {
            if (!_pad.Down(i, FrameCount)) continue;
            binding = InputBinding.Of((GamepadButton)i);
            return true;
        }

        for (int i = 0; i < DirectionCount; i++)
        {
            // The D-pad's straight directions are its buttons; only its diagonals are taken as directions.
            if (!_directions.Down(i, FrameCount)) continue;
            var direction = (GamepadDirection)i;
            if (direction >= GamepadDirection.DPadLeft && i % 2 == 0) continue;
            binding = InputBinding.Of(direction);
            return true;
        }

        for (int i = 1; i < ButtonCount; i++)
        {
            if (!_buttons.Down(i, FrameCount)) continue;
            binding = InputBinding.Of((PointerButton)i);
            return true;
        }

        binding = default;
        return false;
    }

    /// <summary>True while either Shift key is held.</summary>
    public bool IsShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    internal static bool IsValid(Key key) => key > Key.None && (int)key < KeyCount;

    internal static bool IsValid(PointerButton button) => IsButton((int)button);

    internal static bool IsValid(GamepadButton button) => button >= 0 && (int)button < PadButtonCount;

    internal static bool IsValid(GamepadAxis axis) => axis >= 0 && (int)axis < AxisCount;

    internal static bool IsValid(GamepadDirection direction) => direction >= 0 && (int)direction < DirectionCount;

    internal static bool IsModifier(Key key) => key is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
        or Key.LeftAlt or Key.RightAlt or Key.LeftSuper or Key.RightSuper;

    internal void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (_keys.Press(e.Code, FrameCount)) Pressed(InputDevice.Keyboard);
                break;
            case InputEventKind.KeyUp:
                _keys.Release(e.Code, FrameCount);
                break;
            case InputEventKind.PointerDown:
                if (_buttons.Press(e.Code, FrameCount)) Pressed(InputDevice.Pointer);
                break;
            case InputEventKind.PointerUp:
                _buttons.Release(e.Code, FrameCount);
                break;
            case InputEventKind.PointerMove:
                if (new Vector2(e.X, e.Y) != PointerPosition) LastDevice = InputDevice.Pointer;
                PointerPosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Y;
                LastDevice = InputDevice.Pointer;
                break;
            case InputEventKind.PadButtonDown:
                if (_pad.Press(e.Code, FrameCount)) Pressed(InputDevice.Gamepad);
                break;
            case InputEventKind.PadButtonUp:
                _pad.Release(e.Code, FrameCount);
                break;
            case InputEventKind.PadAxis:
                _axes[e.Code] = e.X;
                break;
            case InputEventKind.PadCount:
                GamepadCount = e.Code;
                if (e.Code == 0) ReleasePads();
                break;
            case InputEventKind.ReleaseAll:
                _keys.ReleaseAll(FrameCount);
                _buttons.ReleaseAll(FrameCount);
                ReleasePads();
                break;
        }
    }

    private static bool IsButton(int button) => button >= 0 && button < ButtonCount;

    private bool ShiftMatches(InputBinding binding) => binding.Kind != InputBindingKind.Key || !binding.Shift || IsShiftHeld;

    private bool Select(InputBinding binding, out Controls controls, out int index)
    {
        index = binding.Code;
        (controls, int count) = binding.Kind switch
        {
            InputBindingKind.Key => (_keys, KeyCount),
            InputBindingKind.Mouse => (_buttons, ButtonCount),
            InputBindingKind.Pad => (_pad, PadButtonCount),
            _ => (_directions, DirectionCount),
        };
        return index >= 0 && index < count && (binding.Kind != InputBindingKind.Key || index > 0);
    }

    private void Pressed(InputDevice device)
    {
        AnyKeyDown = true;
        LastDevice = device;
    }

    private void ReleasePads()
    {
        _pad.ReleaseAll(FrameCount);
        Array.Clear(_axes);
    }

    /// <summary>Turns the left stick and the D-pad into their held directions for this frame.</summary>
    private void UpdateDirections()
    {
        var stick = new Vector2(_axes[(int)GamepadAxis.LeftX], -_axes[(int)GamepadAxis.LeftY]);
        float length = stick.Length();
        float needed = _stickSector >= 0 ? StickReleaseThreshold : StickPressThreshold;
        _stickSector = length >= needed ? Sector(stick, _stickSector) : -1;

        var dpad = new Vector2(
            (_pad.IsDownNow((int)GamepadButton.DPadRight) ? 1f : 0f) - (_pad.IsDownNow((int)GamepadButton.DPadLeft) ? 1f : 0f),
            (_pad.IsDownNow((int)GamepadButton.DPadUp) ? 1f : 0f) - (_pad.IsDownNow((int)GamepadButton.DPadDown) ? 1f : 0f));
        _dpadSector = dpad == Vector2.Zero ? -1 : Sector(dpad, -1);

        for (int s = 0; s < 8; s++)
        {
            SetDirection(s, s == _stickSector);
            SetDirection(8 + s, s == _dpadSector);
        }
    }

    private void SetDirection(int index, bool held)
    {
        if (held == _directions.IsDownNow(index)) return;
        if (held)
        {
            _directions.Press(index, FrameCount);
            Pressed(InputDevice.Gamepad);
        }
        else
        {
            _directions.Release(index, FrameCount);
        }
    }

    /// <summary>The 45° sector of <paramref name="v"/> (y up): 0 left, then clockwise: 1 up-left, 2 up … 7 down-left.</summary>
    private static int Sector(Vector2 v, int current)
    {
        float angle = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        if (current >= 0)
        {
            float centre = 180f - (45f * current);
            float off = MathF.Abs(((angle - centre + 540f) % 360f) - 180f);
            if (off <= 22.5f + SectorHysteresis) return current;
        }

        int sector = (int)MathF.Round((180f - angle) / 45f);
        return ((sector % 8) + 8) % 8;
    }

    // One more than the largest value of an enum of ints, read without the generic enum and sequence helpers (each
    // would be compiled for its enum as the program starts).
    private static int SlotsFor(Type enumType)
    {
        int largest = -1;
        foreach (int value in (int[])Enum.GetValuesAsUnderlyingType(enumType)) largest = Math.Max(largest, value);
        return largest + 1;
    }

    /// <summary>Held flags and the frames of the last press and release, for one kind of control.</summary>
    private sealed class Controls(int count)
    {
        private readonly bool[] _held = new bool[count];
        private readonly int[] _downFrame = new int[count];
        private readonly int[] _upFrame = new int[count];

        public bool Held(int i, int frame) => _held[i] || Now(_downFrame[i], frame);

        public bool Down(int i, int frame) => Now(_downFrame[i], frame);

        public bool Up(int i, int frame) => Now(_upFrame[i], frame);

        public bool IsDownNow(int i) => _held[i];

        public bool Press(int i, int frame)
        {
            if (_held[i]) return false;
            _held[i] = true;
            _downFrame[i] = frame;
            return true;
        }

        public void Release(int i, int frame)
        {
            if (!_held[i]) return;
            _held[i] = false;
            _upFrame[i] = frame;
        }

        public void ReleaseAll(int frame)
        {
            for (int i = 0; i < _held.Length; i++) Release(i, frame);
        }

        private static bool Now(int stamp, int frame) => stamp == frame && frame > 0;
    }
}
