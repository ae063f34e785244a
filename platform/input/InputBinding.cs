/*
 * Identifies one control by a kind and a number, where the number is the value of the enum that
 * the kind selects, so the same Code under two kinds is two different bindings. The Of overloads
 * build bindings from typed enum values, while TryParse builds them from settings text and accepts
 * only what IsValid accepts. ToString gives the stored form and DisplayName the form shown to
 * players; only the stored form is meant to be read back. As a record struct it compares by Kind,
 * Code and Shift together, which ActionMap relies on when it looks a binding up among the consumed
 * ones.
 */
using System.Diagnostics.CodeAnalysis;

namespace Beatkeeper.Platform.Input;

/// <summary>
/// One control an action listens to: a key (optionally with Shift held), a mouse button, a gamepad
/// button or a gamepad direction. Written in the settings as "Key:Left", "Key:Shift+Tab", "Mouse:Right",
/// "Pad:A" or "PadDirection:StickUpLeft".
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code, bool Shift = false)
{
    public static InputBinding Of(Key key, bool shift = false) => new(InputBindingKind.Key, (int)key, shift);

    /// <summary>
    /// Shift stays false here and in the gamepad overloads, because IsValid accepts it only for
    /// keys.
    /// </summary>
    public static InputBinding Of(PointerButton button) => new(InputBindingKind.Mouse, (int)button);

    public static InputBinding Of(GamepadButton button) => new(InputBindingKind.Pad, (int)button);

    public static InputBinding Of(GamepadDirection direction) => new(InputBindingKind.PadDirection, (int)direction);

    /// <summary>The device whose hints show this binding.</summary>
    public InputDevice Device => Kind switch
    {
        InputBindingKind.Key => InputDevice.Keyboard,
        InputBindingKind.Mouse => InputDevice.Pointer,
        _ => InputDevice.Gamepad,
    };

    /// <summary>True when the binding names a control that exists.</summary>
    public bool IsValid => Kind switch
    {
        InputBindingKind.Key => Enum.IsDefined((Key)Code) && Code != (int)Key.None,
        InputBindingKind.Mouse => Enum.IsDefined((PointerButton)Code) && !Shift,
        InputBindingKind.Pad => Enum.IsDefined((GamepadButton)Code) && !Shift,
        InputBindingKind.PadDirection => Enum.IsDefined((GamepadDirection)Code) && !Shift,
        _ => false,
    };

    /// <summary>The binding as the settings file writes it.</summary>
    public override string ToString()
    {
        // Enum member names are stored, not numbers, so renaming a member makes bindings already
        // saved under the old name unreadable.
        string code = Kind switch
        {
            InputBindingKind.Key => ((Key)Code).ToString(),
            InputBindingKind.Mouse => ((PointerButton)Code).ToString(),
            InputBindingKind.Pad => ((GamepadButton)Code).ToString(),
            InputBindingKind.PadDirection => ((GamepadDirection)Code).ToString(),
            _ => Code.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return $"{Kind}:{(Shift ? "Shift+" : string.Empty)}{code}";
    }

    /// <summary>Reads a binding written by <see cref="ToString"/>; false for anything else.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out InputBinding? binding)
    {
        binding = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.IndexOf(':');
        // A colon at -1 (missing) or 0 (no kind before it) is refused. Enum.TryParse also takes
        // numbers, so IsDefined is needed to turn away a number that matches no kind.
        if (colon <= 0 || !Enum.TryParse(text[..colon].Trim(), ignoreCase: true, out InputBindingKind kind) || !Enum.IsDefined(kind)) return false;
        string name = text[(colon + 1)..].Trim();
        bool shift = name.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase);
        if (shift) name = name["Shift+".Length..];
        // Enum.TryParse would accept a raw number as a code; a name starting with a digit or minus
        // is refused first. Digit keys still pass, since they are spelled like "Digit0".
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        // Null marks an unknown name, because 0 is a real code: "Pad:A" gives 0.
        int? code = kind switch
        {
            InputBindingKind.Key => Enum.TryParse(name, true, out Key k) ? (int)k : null,
            InputBindingKind.Mouse => Enum.TryParse(name, true, out PointerButton b) ? (int)b : null,
            InputBindingKind.Pad => Enum.TryParse(name, true, out GamepadButton p) ? (int)p : null,
            InputBindingKind.PadDirection => Enum.TryParse(name, true, out GamepadDirection d) ? (int)d : null,
            _ => null,
        };
        if (code is null) return false;
        var parsed = new InputBinding(kind, code.Value, shift);
        // Catches names that parse but cannot be bound, such as "Key:None", or "Pad:Shift+A",
        // where Shift is set on a button.
        if (!parsed.IsValid) return false;
        binding = parsed;
        return true;
    }

    /// <summary>The binding's name on screen: "Esc", "Shift+Tab", "Right mouse button", "A", "D-pad up-left".</summary>
    public string DisplayName => Kind switch
    {
        InputBindingKind.Key => (Shift ? "Shift+" : string.Empty) + KeyName((Key)Code),
        InputBindingKind.Mouse => (PointerButton)Code switch
        {
            PointerButton.Left => "Left mouse button",
            PointerButton.Right => "Right mouse button",
            _ => "Middle mouse button",
        },
        InputBindingKind.Pad => PadName((GamepadButton)Code),
        InputBindingKind.PadDirection => DirectionName((GamepadDirection)Code),
        _ => ToString(),
    };

    /// <summary>
    /// The digit arms need each run of ten keys to be consecutive in Key. For Keypad7 the offset is
    /// 7 and '0' + 7 is 55; the cast to char makes that "7" rather than "55".
    /// </summary>
    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (char)('0' + (key - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.KeypadEnter => "Keypad Enter",
        _ => key.ToString(),
    };

    /// <summary>
    /// Face buttons and the rest fall through to their enum names.
    /// </summary>
    private static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "Left stick press",
        GamepadButton.RightStick => "Right stick press",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    private static string DirectionName(GamepadDirection direction)
    {
        // Relies on GamepadDirection listing eight stick directions, then eight D-pad ones in the
        // same order. DPadUpRight is 11, not below DPadLeft (8), and 11 % 8 is 3, giving "D-pad
        // up-right".
        bool stick = direction < GamepadDirection.DPadLeft;
        int sector = (int)direction % 8;
        string where = sector switch
        {
            0 => "left",
            1 => "up-left",
            2 => "up",
            3 => "up-right",
            4 => "right",
            5 => "down-right",
            6 => "down",
            _ => "down-left",
        };
        return (stick ? "Left stick " : "D-pad ") + where;
    }
}
