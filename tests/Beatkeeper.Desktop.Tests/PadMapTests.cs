/*
 * Checks PadMap, which pairs the engine's pad buttons and axes with Raylib's and converts axis
 * values. One test covers the tables as a whole, one pins a few buttons to their positions, and
 * one pins the conversion. The aliases are needed because both libraries name their types alike.
 */
using Beatkeeper.Desktop.Input;
using EngineAxis = Beatkeeper.Platform.Input.GamepadAxis;
using EngineButton = Beatkeeper.Platform.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Beatkeeper.Desktop.Tests;

public sealed class PadMapTests
{
    [Fact]
    public void Every_engine_pad_button_and_axis_has_its_own_raylib_one()
    {
        // Sequence comparison: the table must follow the enum's order and leave no button out, as
        // must the axes below.
        Assert.Equal(Enum.GetValues<EngineButton>(), PadMap.Buttons.Select(p => p.Button));
        Assert.Equal(PadMap.Buttons.Count, PadMap.Buttons.Select(p => p.Raylib).Distinct().Count());
        Assert.DoesNotContain(RaylibButton.Unknown, PadMap.Buttons.Select(p => p.Raylib));
        Assert.Equal(Enum.GetValues<EngineAxis>(), PadMap.Axes.Select(p => p.Axis));
    }

    [Theory]
    [InlineData(EngineButton.A, RaylibButton.RightFaceDown)]
    [InlineData(EngineButton.B, RaylibButton.RightFaceRight)]
    [InlineData(EngineButton.Start, RaylibButton.MiddleRight)]
    [InlineData(EngineButton.DPadLeft, RaylibButton.LeftFaceLeft)]
    public void The_face_buttons_sit_where_a_standard_pad_has_them(EngineButton button, RaylibButton raylib) =>
        Assert.Equal(raylib, PadMap.Buttons.Single(p => p.Button == button).Raylib);

    /// <summary>
    /// Triggers go from -1..1 to 0..1, so 0 is half pressed and gives 0.5. Sticks pass through, but
    /// are cut to 1 when the pad reports 1.4.
    /// </summary>
    [Theory]
    [InlineData(-1f, true, 0f)]
    [InlineData(1f, true, 1f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(-0.6f, false, -0.6f)]
    [InlineData(1.4f, false, 1f)]
    public void Triggers_rest_at_zero_and_sticks_keep_their_sign(float raylib, bool trigger, float engine) =>
        Assert.Equal(engine, PadMap.ToEngine(raylib, trigger), 5);
}
