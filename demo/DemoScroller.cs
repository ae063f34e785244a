using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Demo;

/// <summary>
/// Swings a scroll view's list up and down so its clipping shows, until the player first presses a
/// button or turns the wheel; from then on the list is theirs to drag and scroll.
/// </summary>
public sealed class DemoScroller : Component
{
    public ScrollRect? Scroll { get; set; }

    public float Period { get; set; } = 6f;

    public bool Handed { get; private set; }

    protected override void Update()
    {
        if (Scroll is null || Handed) return;
        if (Input.AnyKeyDown || Input.ScrollDelta != 0f)
        {
            Handed = true;
            return;
        }

        Scroll.VerticalNormalizedPosition = 0.5f + (0.5f * MathF.Cos((float)(Time.Time / Period) * 2f * MathF.PI));
    }
}
