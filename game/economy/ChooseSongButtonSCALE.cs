using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Economy;

/// <summary>Narrows a song panel on tall screens: 300 wide below a height-to-width ratio of 1.9, 250 from it on.</summary>
public sealed class ChooseSongButtonSCALE : Component
{
    public const float TallRatio = 1.9f;
    public const float Width = 300f;
    public const float TallWidth = 250f;

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        float ratio = (float)Screen.Height / Screen.Width;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, ratio < TallRatio ? Width : TallWidth);
    }
}
