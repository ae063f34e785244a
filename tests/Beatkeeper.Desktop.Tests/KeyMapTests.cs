using Beatkeeper.Desktop.Input;
using Beatkeeper.Platform.Input;
using Raylib_cs;

namespace Beatkeeper.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        Assert.Equal(keys, KeyMap.All.Select(p => p.Key));
        Assert.DoesNotContain(KeyboardKey.Null, KeyMap.All.Select(p => p.Raylib));
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.Keypad7, KeyboardKey.Kp7)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    public void Ranges_line_up(Key key, KeyboardKey raylib) => Assert.Equal(raylib, KeyMap.ToRaylib(key));
}
