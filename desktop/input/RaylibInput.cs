using Beatkeeper.Platform.Input;
using Raylib_cs;

namespace Beatkeeper.Desktop.Input;

/// <summary>
/// Turns the window's keyboard and mouse into engine input events, once per frame before the step:
/// every key the engine knows, the three mouse buttons (the left one is the finger), the pointer's
/// position in window pixels and the wheel. A focus loss releases everything held.
/// </summary>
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
    private float _pointerX = float.NaN;
    private float _pointerY = float.NaN;
    private bool _focused = true;

    public RaylibInput()
    {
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
        }

        _focused = focused;
        PollKeys(feed);
        PollPointer(feed);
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
