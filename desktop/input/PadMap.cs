using EngineAxis = Beatkeeper.Platform.Input.GamepadAxis;
using EngineButton = Beatkeeper.Platform.Input.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Beatkeeper.Desktop.Input;

/// <summary>Raylib's gamepad buttons and axes for the engine's (Raylib names buttons by their place on the pad).</summary>
public static class PadMap
{
    /// <summary>Every engine button with the Raylib button that sends it.</summary>
    public static IReadOnlyList<(EngineButton Button, RaylibButton Raylib)> Buttons { get; } =
    [
        (EngineButton.A, RaylibButton.RightFaceDown),
        (EngineButton.B, RaylibButton.RightFaceRight),
        (EngineButton.X, RaylibButton.RightFaceLeft),
        (EngineButton.Y, RaylibButton.RightFaceUp),
        (EngineButton.LeftBumper, RaylibButton.LeftTrigger1),
        (EngineButton.RightBumper, RaylibButton.RightTrigger1),
        (EngineButton.LeftTrigger, RaylibButton.LeftTrigger2),
        (EngineButton.RightTrigger, RaylibButton.RightTrigger2),
        (EngineButton.Back, RaylibButton.MiddleLeft),
        (EngineButton.Start, RaylibButton.MiddleRight),
        (EngineButton.Guide, RaylibButton.Middle),
        (EngineButton.LeftStick, RaylibButton.LeftThumb),
        (EngineButton.RightStick, RaylibButton.RightThumb),
        (EngineButton.DPadUp, RaylibButton.LeftFaceUp),
        (EngineButton.DPadDown, RaylibButton.LeftFaceDown),
        (EngineButton.DPadLeft, RaylibButton.LeftFaceLeft),
        (EngineButton.DPadRight, RaylibButton.LeftFaceRight),
    ];

    /// <summary>Every engine axis with Raylib's; Raylib's triggers rest at -1, the engine's at 0.</summary>
    public static IReadOnlyList<(EngineAxis Axis, RaylibAxis Raylib, bool Trigger)> Axes { get; } =
    [
        (EngineAxis.LeftX, RaylibAxis.LeftX, false),
        (EngineAxis.LeftY, RaylibAxis.LeftY, false),
        (EngineAxis.RightX, RaylibAxis.RightX, false),
        (EngineAxis.RightY, RaylibAxis.RightY, false),
        (EngineAxis.LeftTrigger, RaylibAxis.LeftTrigger, true),
        (EngineAxis.RightTrigger, RaylibAxis.RightTrigger, true),
    ];

    /// <summary>A Raylib axis reading in the engine's range.</summary>
    public static float ToEngine(float raylib, bool trigger) => trigger ? Math.Clamp((raylib + 1f) / 2f, 0f, 1f) : Math.Clamp(raylib, -1f, 1f);
}
