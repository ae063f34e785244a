using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// Switches the rock meter between its red, yellow and green bands and the colour-blind-safe ones (blue, orange
/// and white, told apart by lightness and marks) as the player's preference changes; the needle's tint follows
/// the same bands. The glows behind the segments are left out in the colour-blind palette, so only the marks speak.
/// </summary>
public sealed class RockMeterPalette : Component
{
    public static readonly Color NeedleLow = new(0.2f, 0.35f, 0.9f, 1f);
    public static readonly Color NeedleMiddle = new(1f, 0.62f, 0.15f, 1f);
    public static readonly Color NeedleHigh = new(1f, 1f, 1f, 1f);

    /// <summary>The low, middle and high segments.</summary>
    public Image[] segments = [];

    /// <summary>The standard sprites of the segments, in the same order.</summary>
    public Sprite[] standard = [];

    /// <summary>The colour-blind-safe sprites of the segments, in the same order.</summary>
    public Sprite[] safe = [];

    /// <summary>The glows behind the segments.</summary>
    public Image[] glows = [];

    public Image? needle;

    [Inject] private PlayerPreferences _preferences = null!;

    public bool SafePalette => _preferences.ColourBlindPalette;

    /// <summary>The needle's tint for a standard one in the palette in use.</summary>
    public Color NeedleFor(Color standardTint)
    {
        if (!SafePalette) return standardTint;
        if (standardTint == ScoreManager.NeedleRed) return NeedleLow;
        if (standardTint == ScoreManager.NeedleYellow) return NeedleMiddle;
        if (standardTint == ScoreManager.NeedleGreen) return NeedleHigh;
        return standardTint;
    }

    protected override void Awake()
    {
        _preferences.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        _preferences.Changed -= Apply;
    }

    protected override void LateUpdate()
    {
        if (needle is { } n) n.Color = NeedleFor(n.Color);
    }

    private void Apply()
    {
        var sprites = SafePalette ? safe : standard;
        for (int i = 0; i < segments.Length && i < sprites.Length; i++) segments[i].Sprite = sprites[i];
        foreach (var glow in glows) glow.Color = glow.Color.WithAlpha(SafePalette ? 0f : 1f);
        if (needle is { } n && !SafePalette)
        {
            // Back to the standard tint of the band the needle stands in.
            if (n.Color == NeedleLow) n.Color = ScoreManager.NeedleRed;
            else if (n.Color == NeedleMiddle) n.Color = ScoreManager.NeedleYellow;
            else if (n.Color == NeedleHigh) n.Color = ScoreManager.NeedleGreen;
        }
        else if (needle is { } m)
        {
            m.Color = NeedleFor(m.Color);
        }
    }
}
