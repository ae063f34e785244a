using Beatkeeper.Desktop.Rendering;

namespace Beatkeeper.Desktop.Tests;

public class HeapTrimTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]   // once the scene's first frames are drawn
    [InlineData(61, false)]
    [InlineData(659, false)]
    [InlineData(660, true)]  // then every ten seconds at 60 frames a second
    [InlineData(1260, true)]
    [InlineData(1261, false)]
    [InlineData(60 + (600L * 1_000_000), true)] // hours into a scene
    public void The_heap_is_trimmed_after_a_scene_comes_in_and_then_now_and_then(long frame, bool due) =>
        Assert.Equal(due, RaylibRenderer.TrimDue(frame));
}
