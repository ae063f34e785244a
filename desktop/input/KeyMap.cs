/*
 * Translates engine keys to Raylib key codes. ToRaylib holds the mapping, and All is built from it
 * once, when the class is initialised, by running every engine key except None through it and
 * dropping those that come back as Null. RaylibInput polls the keys in All and uses a key's
 * position there as the index into its own held and pressed arrays, so the list must keep its
 * order and length while the program runs.
 */
using Beatkeeper.Platform.Input;
using Raylib_cs;

namespace Beatkeeper.Desktop.Input;

/// <summary>Raylib's key codes for the engine's keys.</summary>
public static class KeyMap
{
    /// <summary>Every engine key with the Raylib key that sends it.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> All { get; } = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .Select(k => (k, ToRaylib(k)))
        .Where(p => p.Item2 != KeyboardKey.Null)
        .ToArray();

    /// <summary>
    /// The four range arms add the key's offset to the first Raylib code, so both enums must number
    /// those runs consecutively and in the same order: Key.C is 2 past Key.A and gives
    /// KeyboardKey.A + 2, which is C. Other keys need an arm of their own. One without an arm falls
    /// through to Null, which raises no error but leaves the key out of All, so it is never polled.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Insert => KeyboardKey.Insert,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.LeftSuper => KeyboardKey.LeftSuper,
        Key.RightSuper => KeyboardKey.RightSuper,
        Key.Menu => KeyboardKey.KeyboardMenu,
        Key.CapsLock => KeyboardKey.CapsLock,
        Key.NumLock => KeyboardKey.NumLock,
        Key.ScrollLock => KeyboardKey.ScrollLock,
        Key.PrintScreen => KeyboardKey.PrintScreen,
        Key.Pause => KeyboardKey.Pause,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Backslash => KeyboardKey.Backslash,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Apostrophe => KeyboardKey.Apostrophe,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        Key.Grave => KeyboardKey.Grave,
        Key.KeypadDecimal => KeyboardKey.KpDecimal,
        Key.KeypadDivide => KeyboardKey.KpDivide,
        Key.KeypadMultiply => KeyboardKey.KpMultiply,
        Key.KeypadSubtract => KeyboardKey.KpSubtract,
        Key.KeypadAdd => KeyboardKey.KpAdd,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        Key.KeypadEquals => KeyboardKey.KpEqual,
        _ => KeyboardKey.Null,
    };
}
