using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The skins in the scene: the map skin switcher on the scenery's variants (stadium and desert; the plain
/// pitch shows when neither does) and the skins manager; the play screen's tint, recoloured for every map
/// skin; the goalkeeper's gloves, which wear the active goalkeeper item; and the ball template's default
/// model, which takes the active ball item's look.
/// </summary>
internal static class SkinsSection
{
    public const string TintName = "MapTint";

    /// <summary>The play screen's tint by map skin: a cool night, a faint floodlit warmth, a warm dusk haze.</summary>
    public static readonly Color DefaultTint = new(0.12f, 0.22f, 0.65f, 0.42f);
    public static readonly Color StadiumTint = new(1f, 0.95f, 0.78f, 0.2f);
    public static readonly Color DesertTint = new(1f, 0.52f, 0.16f, 0.4f);

    private static readonly Lazy<Sprite> Vignette = new(DrawVignette);

    /// <summary>
    /// Adds the skins to <paramref name="scene"/>, which must hold the scenery, the goalkeeper and the ball
    /// spawner already; the tint goes to the back of <paramref name="playScreen"/>.
    /// </summary>
    public static SkinsManager Build(Scene scene, Transform playScreen)
    {
        var keeper = scene.FindObjectOfType<Goalkeeper>(includeInactive: true)
            ?? throw new InvalidOperationException("The skins need the goalkeeper in the scene.");
        var spawner = scene.FindObjectOfType<BallSpawner>(includeInactive: true)
            ?? throw new InvalidOperationException("The skins need the ball spawner in the scene.");
        var variants = scene.Find(ScenerySection.MapSkinsName, includeInactive: true)
            ?? throw new InvalidOperationException("The skins need the scenery's map skin variants in the scene.");

        var mapSkins = variants.AddComponent<MapSkins>();
        mapSkins.stadium = Variant(variants, ScenerySection.StadiumName);
        mapSkins.desert = Variant(variants, ScenerySection.DesertName);

        var manager = scene.Add(new GameObject("SkinsManager")).AddComponent<SkinsManager>();
        manager.mapSkins = mapSkins;
        manager.currentMapSkin = MapSkins.MapSkin.Default;

        AddTint(playScreen);
        DressHands(keeper);
        DressBalls(spawner);
        return manager;
    }

    private static GameObject Variant(GameObject variants, string name) =>
        variants.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"The scenery has no '{name}' variant.");

    /// <summary>A vignette over the world, under the play HUD, in the colour the applied map skin gives it.</summary>
    private static void AddTint(Transform playScreen)
    {
        var rect = RectTransform.Create(TintName, playScreen).StretchToParent();
        rect.Transform.SetSiblingIndex(0);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Vignette.Value;
        image.Color = DefaultTint;
        image.RaycastTarget = false;

        var colours = rect.GameObject.AddComponent<OnSkinChange>();
        colours.imagesToChange = [image];
        colours.skinValues =
        [
            new() { mapSkin = MapSkins.MapSkin.Default, colorToChange = DefaultTint },
            new() { mapSkin = MapSkins.MapSkin.Stadium, colorToChange = StadiumTint },
            new() { mapSkin = MapSkins.MapSkin.Desert, colorToChange = DesertTint },
        ];
    }

    private static void DressHands(Goalkeeper keeper)
    {
        var hands = keeper.GameObject.AddComponent<OnChangingSkin>();
        hands.leftHandSkin = keeper.lefthand.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The left hand has no glove sprite.");
        hands.rightHandSkin = keeper.righthand.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The right hand has no glove sprite.");
    }

    private static void DressBalls(BallSpawner spawner)
    {
        var view = spawner.ball.GetComponentInChildren<ViewBall>(includeInactive: true)
            ?? throw new InvalidOperationException("The ball template has no body.");
        var look = view.GameObject.AddComponent<ActiveBallSkin>();
        look.changeBallSkin = view.changeBallSkin;
    }

    /// <summary>Clear in the middle, rising smoothly to full at the corners: white, so the image's colour tints it.</summary>
    private static Sprite DrawVignette()
    {
        const int size = 128;
        const float c = size / 2f, clear = c * 0.55f, corner = c * 1.42f;
        var bitmap = new Bitmap(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x + 0.5f - c) * (x + 0.5f - c)) + ((y + 0.5f - c) * (y + 0.5f - c)));
                float t = Math.Clamp((d - clear) / (corner - clear), 0f, 1f);
                bitmap.Pixels[(y * size) + x] = Color32.White.WithAlpha((byte)MathF.Round(255f * t * t * (3f - (2f * t))));
            }
        }

        bitmap.MarkChanged();
        return new Sprite("map-tint-vignette", bitmap) { IsSmooth = true };
    }
}
