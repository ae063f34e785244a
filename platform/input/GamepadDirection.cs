namespace Beatkeeper.Platform.Input;

/// <summary>
/// One of the eight directions in which the left stick or the D-pad points, read as a button: held
/// while the stick is pushed past its dead zone into that 45° sector (or the D-pad's buttons held
/// make that direction). At most one direction of each is held at a time, so a diagonal is its own
/// direction and never both of its neighbours.
/// </summary>
public enum GamepadDirection
{
    StickLeft = 0,
    StickUpLeft,
    StickUp,
    StickUpRight,
    StickRight,
    StickDownRight,
    StickDown,
    StickDownLeft,
    DPadLeft,
    DPadUpLeft,
    DPadUp,
    DPadUpRight,
    DPadRight,
    DPadDownRight,
    DPadDown,
    DPadDownLeft,
}
