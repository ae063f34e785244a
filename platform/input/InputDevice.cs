namespace Beatkeeper.Platform.Input;

/// <summary>The kind of device the player used last; hints name its keys or buttons.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a touch surface (the finger).</summary>
    Pointer = 0,
    Keyboard,
    Gamepad,
}
