using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Settings for an object and everything below it: an alpha that multiplies every graphic's alpha,
/// whether its buttons and scroll views react (<see cref="Interactable"/>), and whether its graphics
/// take part in pointer hit tests at all (<see cref="BlocksRaycasts"/>). Nested groups multiply.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>The group alpha, 0 to 1 (values outside are clamped when drawing).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>When false, buttons and scroll views in the subtree ignore the pointer (their graphics still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics in the subtree are invisible to pointer hit tests: the pointer reaches what lies under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not apply to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    internal float ClampedAlpha => Math.Clamp(_alpha, 0f, 1f);

    /// <summary>
    /// Whether the enabled groups on <paramref name="transform"/>'s object and above let its buttons and
    /// scroll views react: none of them, up to the first that ignores its parent groups, is non-interactable.
    /// </summary>
    internal static bool AllowInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true }) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }

        return true;
    }
}
