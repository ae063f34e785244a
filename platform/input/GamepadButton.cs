namespace Beatkeeper.Platform.Input;

/// <summary>
/// A gamepad button by its place on a standard pad, named as on an Xbox pad (A is the bottom face
/// button, B the right one). Values are dense from 0 so that state can be kept in flat arrays.
/// </summary>
public enum GamepadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
