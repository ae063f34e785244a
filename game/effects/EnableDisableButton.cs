using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>The look of an on/off button: its image shows at 0.7 opacity when on and not at all when off; its label dims with it.</summary>
public sealed class EnableDisableButton : Component
{
    public const float OnAlpha = 0.7f;
    public const float OffTextAlpha = 0.3f;

    /// <summary>Switches the look: off when the image shows, on when it does not.</summary>
    public void OnClick()
    {
        var image = GetComponent<Image>()!;
        var text = Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        var color = image.Color;
        if (color.A != 0f)
        {
            Log.Info(LogLines.Disabling + GameObject.Name);
            image.Color = color.WithAlpha(0f);
            text.Color = color.WithAlpha(OffTextAlpha);
        }
        else
        {
            Log.Info(LogLines.Enabling + GameObject.Name);
            image.Color = color.WithAlpha(OnAlpha);
            text.Color = color.WithAlpha(1f);
        }
    }
}
