namespace Beatkeeper.Platform.Input;

/// <summary>A gamepad axis. Sticks read -1 to 1 with y positive downward; triggers 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
