using Beatkeeper.Platform.Input;
using Raylib_cs;

namespace Beatkeeper.Desktop.Input;

/// <summary>
/// Turns the window's keyboard, mouse and gamepads into engine input events, once per frame before the
/// step: every key the engine knows, the three mouse buttons (the left one is the finger), the pointer's
/// position in window pixels, the wheel, and the gamepads' buttons and axes (the pads plugged in are
/// read as one; one plugged in or out during play is picked up or let go at the next frame). A focus
/// loss releases everything held.
/// </summary>
/// <remarks>
/// Keys come from Raylib's queue of presses as well as its key states, so a key pressed and released
/// between two frames still counts once. Raylib keeps no such queue for the mouse: its mouse-button
/// callback overwrites one current state per button while it polls the window's events, so a press and
/// its release inside one frame leave the state as it was, and its gesture detector ends the tap in the
/// same poll; the window library's own callbacks and sticky buttons are linked into Raylib's native
/// library out of reach. Gamepads are polled states in Raylib too, so their presses count from one
/// frame's poll to the next.
/// </remarks>
public sealed class RaylibInput
{
    private static readonly (PointerButton Button, MouseButton Raylib)[] Buttons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly bool[] _keyHeld = new bool[KeyMap.All.Count];
    private readonly bool[] _pressedThisFrame = new bool[KeyMap.All.Count];
    private readonly Dictionary<int, int> _indexByRaylibCode;
    private readonly bool[] _buttonHeld = new bool[Buttons.Length];
    private readonly bool[] _padHeld = new bool[PadMap.Buttons.Count];
    private readonly float[] _axes = new float[PadMap.Axes.Count];
    private readonly bool[] _padPresent = new bool[MaxGamepads];
    private int _padCount = -1;
    private float _pointerX = float.NaN;
    private float _pointerY = float.NaN;
    private bool _focused = true;

    /// <summary>How many gamepads are looked for (Raylib's own limit).</summary>
    public const int MaxGamepads = 4;

    /// <summary>Where gamepads plugged in and out are logged: the session's log.</summary>
    public Beatkeeper.Platform.Logging.Logger Log { get; set; }

    public RaylibInput(Beatkeeper.Platform.Logging.Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
        _indexByRaylibCode = new Dictionary<int, int>();
        for (int i = 0; i < KeyMap.All.Count; i++) _indexByRaylibCode[(int)KeyMap.All[i].Raylib] = i;
    }

    /// <summary>Where the game's area starts in the window: pointer positions are given from there.</summary>
    public (int X, int Y) Origin { get; set; }

    /// <summary>Queues what changed since the last call into <paramref name="feed"/>.</summary>
    public void Poll(InputFeed feed)
    {
        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused)
        {
            // The releases of keys held now will never reach us.
            feed.ReleaseAll();
            Array.Clear(_keyHeld);
            Array.Clear(_buttonHeld);
            Array.Clear(_padHeld);
            Array.Clear(_axes);
        }

        _focused = focused;
        PollKeys(feed);
        PollPointer(feed);
        PollGamepads(feed);
    }

    private void PollGamepads(InputFeed feed)
    {
        int count = 0;
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            bool present = Raylib.IsGamepadAvailable(pad);
            if (present) count++;
            if (present == _padPresent[pad]) continue;
            _padPresent[pad] = present;
            if (present) Log.Info($"Gamepad {pad + 1} plugged in: {Raylib.GetGamepadName_(pad)}.");
            else Log.Info($"Gamepad {pad + 1} unplugged.");
        }

        if (count != _padCount)
        {
            _padCount = count;
            feed.GamepadsConnected(count);
            if (count == 0)
            {
                Array.Clear(_padHeld);
                Array.Clear(_axes);
            }
        }

        if (count == 0 || !_focused) return;
        for (int i = 0; i < PadMap.Buttons.Count; i++)
        {
            bool down = false;
            for (int pad = 0; pad < MaxGamepads && !down; pad++) down = _padPresent[pad] && Raylib.IsGamepadButtonDown(pad, PadMap.Buttons[i].Raylib);
            if (down == _padHeld[i]) continue;
            if (down) feed.GamepadButtonDown(PadMap.Buttons[i].Button);
            else feed.GamepadButtonUp(PadMap.Buttons[i].Button);
            _padHeld[i] = down;
        }

        for (int i = 0; i < PadMap.Axes.Count; i++)
        {
            var (axis, raylib, trigger) = PadMap.Axes[i];

            // The pad pushed furthest wins, so two pads plugged in do not cancel each other out.
            float value = 0f;
            for (int pad = 0; pad < MaxGamepads; pad++)
            {
                if (!_padPresent[pad]) continue;
                float v = PadMap.ToEngine(Raylib.GetGamepadAxisMovement(pad, raylib), trigger);
                if (MathF.Abs(v) > MathF.Abs(value)) value = v;
            }

            if (value == _axes[i]) continue;
            _axes[i] = value;
            feed.GamepadAxis(axis, value);
        }
    }

    private void PollKeys(InputFeed feed)
    {
        // Presses come from Raylib's queue too, so a key pressed and released between two frames still counts.
        Array.Clear(_pressedThisFrame);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (_indexByRaylibCode.TryGetValue(code, out int index)) _pressedThisFrame[index] = true;
        }

        for (int i = 0; i < KeyMap.All.Count; i++)
        {
            var (key, raylib) = KeyMap.All[i];
            bool down = Raylib.IsKeyDown(raylib);
            if (_pressedThisFrame[i] || (down && !_keyHeld[i]))
            {
                if (_keyHeld[i]) feed.KeyUp(key);
                feed.KeyDown(key);
                _keyHeld[i] = true;
            }

            if (!down && _keyHeld[i])
            {
                feed.KeyUp(key);
                _keyHeld[i] = false;
            }
        }
    }

    private void PollPointer(InputFeed feed)
    {
        var position = Raylib.GetMousePosition() - new System.Numerics.Vector2(Origin.X, Origin.Y);
        if (position.X != _pointerX || position.Y != _pointerY)
        {
            feed.PointerMove(position.X, position.Y);
            _pointerX = position.X;
            _pointerY = position.Y;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[i].Raylib);
            if (down == _buttonHeld[i]) continue;
            if (down) feed.PointerDown(Buttons[i].Button);
            else feed.PointerUp(Buttons[i].Button);
            _buttonHeld[i] = down;
        }

        feed.Scroll(Raylib.GetMouseWheelMove());
    }
}
