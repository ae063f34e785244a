using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// Switches a ball between its default model and its alternative models (the star of a bonus ball, the
/// golden ball), and hands out the default model's spinner to the path builder.
/// </summary>
public sealed class ChangeBallSkin : Component
{
    /// <summary>The name of the default model whose spinner the path builder sets.</summary>
    public const string SpinningModelName = "Soccer";

    /// <summary>The parent of every alternative model.</summary>
    public Transform skins = null!;

    /// <summary>The default model's renderer.</summary>
    public MeshRenderer meshRenderer = null!;

    /// <summary>Hides the default model and shows <paramref name="skinModel"/>; other alternative models stay as they are.</summary>
    public void ChangeModel(GameObject skinModel)
    {
        meshRenderer.Enabled = false;
        skinModel.SetActive(true);
    }

    /// <summary>Shows the default model and hides every direct child of <see cref="skins"/>.</summary>
    public void ResetToDefaultSkin()
    {
        meshRenderer.Enabled = true;
        foreach (var child in skins.Children) child.GameObject.SetActive(false);
    }

    /// <summary>The spinner of the default model when that model is the one named "Soccer"; none otherwise.</summary>
    public RotateObjectAround? GetObjectRotateOfSkin()
    {
        var model = meshRenderer.GameObject;
        return model.Name == SpinningModelName ? model.GetComponent<RotateObjectAround>() : null;
    }
}
