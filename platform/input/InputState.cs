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
/// repeat) and releases of a key not held are ignored. Pointer buttons follow the same rules.
/// Latching allocates nothing.
/// </remarks>
public sealed class InputState
{
    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    private static readonly int ButtonCount = (int)Enum.GetValues<PointerButton>().Max() + 1;

    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly int[] _keyDownFrame = new int[KeyCount];
    private readonly int[] _keyUpFrame = new int[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly int[] _buttonDownFrame = new int[ButtonCount];
    private readonly int[] _buttonUpFrame = new int[ButtonCount];
    private Vector2 _pointerAtLatchStart;

    /// <summary>The number of latches so far; 0 before the first one.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The pointer's position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved during this frame, in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The wheel movement of this frame; positive when scrolling up.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True when any key or pointer button was pressed this frame.</summary>
    public bool AnyKeyDown { get; private set; }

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
    }

    /// <summary>True while the key is held, and in the frame of a tap that was released within it.</summary>
    public bool GetKey(Key key) => IsValid(key) && (_keyHeld[(int)key] || PressedNow(_keyDownFrame[(int)key]));

    /// <summary>True in the frame the key was pressed.</summary>
    public bool GetKeyDown(Key key) => IsValid(key) && PressedNow(_keyDownFrame[(int)key]);

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => IsValid(key) && PressedNow(_keyUpFrame[(int)key]);

    public bool GetPointerButton(PointerButton button) => GetPointerButton((int)button);

    public bool GetPointerButtonDown(PointerButton button) => GetPointerButtonDown((int)button);

    public bool GetPointerButtonUp(PointerButton button) => GetPointerButtonUp((int)button);

    /// <summary>Button by number: 0 left, 1 right, 2 middle; other numbers read false.</summary>
    public bool GetPointerButton(int button) => IsButton(button) && (_buttonHeld[button] || PressedNow(_buttonDownFrame[button]));

    public bool GetPointerButtonDown(int button) => IsButton(button) && PressedNow(_buttonDownFrame[button]);

    public bool GetPointerButtonUp(int button) => IsButton(button) && PressedNow(_buttonUpFrame[button]);

    internal static bool IsValid(Key key) => key > Key.None && (int)key < KeyCount;

    internal static bool IsValid(PointerButton button) => IsButton((int)button);

    internal void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                Press(_keyHeld, _keyDownFrame, e.Code);
                break;
            case InputEventKind.KeyUp:
                Release(_keyHeld, _keyUpFrame, e.Code);
                break;
            case InputEventKind.PointerDown:
                Press(_buttonHeld, _buttonDownFrame, e.Code);
                break;
            case InputEventKind.PointerUp:
                Release(_buttonHeld, _buttonUpFrame, e.Code);
                break;
            case InputEventKind.PointerMove:
                PointerPosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Y;
                break;
            case InputEventKind.ReleaseAll:
                for (int i = 0; i < KeyCount; i++) Release(_keyHeld, _keyUpFrame, i);
                for (int i = 0; i < ButtonCount; i++) Release(_buttonHeld, _buttonUpFrame, i);
                break;
        }
    }

    private static bool IsButton(int button) => button >= 0 && button < ButtonCount;

    private bool PressedNow(int stamp) => stamp == FrameCount && FrameCount > 0;

    private void Press(bool[] held, int[] downFrame, int code)
    {
        if (held[code]) return;
        held[code] = true;
        downFrame[code] = FrameCount;
        AnyKeyDown = true;
    }

    private void Release(bool[] held, int[] upFrame, int code)
    {
        if (!held[code]) return;
        held[code] = false;
        upFrame[code] = FrameCount;
    }
}
