using System.Numerics;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Desktop.Demo;

/// <summary>Slides a list up and down inside its clipped viewport, so the clipping shows.</summary>
public sealed class DemoScroller : Component
{
    public RectTransform? Content { get; set; }

    /// <summary>How far the list travels, in canvas units.</summary>
    public float Travel { get; set; } = 300f;

    public float Period { get; set; } = 6f;

    protected override void Update()
    {
        if (Content is null) return;
        float t = 0.5f - (0.5f * MathF.Cos(Time.Time / Period * 2f * MathF.PI));
        Content.AnchoredPosition = new Vector2(0f, t * Travel);
    }
}
