/*
 * Builds the HUD's object tree in code and connects it to the components that drive it. Build
 * creates the root under the play screen, then the groups from top to bottom, and keeps the
 * references that GameMainUI and ScoreManager need; the currency and praise groups are wired
 * inside their own methods. Siblings are created back to front, so the order of the calls within a
 * group decides what covers what. The pictures come from HudArt, and their sizes set the meter's
 * layout. Nothing is animated here: the code sets starting states and hands over the objects.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The play HUD of the game scene, in the play screen's group: the currency at the top right, the
/// progress bar with its three star marks, the score and the song's bonus balls, the rock meter with
/// its needle, segments, glows and full-meter shine, and the praise popup. Also the score manager
/// itself and the full-meter sparks at the goal line.
/// </summary>
internal static class HudSection
{
    /// <summary>The praise popup's base duration T: shown for 5T, gone at 6T.</summary>
    public const float PraiseSeconds = 0.5f;

    /// <summary>
    /// Length and height of the track in canvas units. The star constants below are fitted to this
    /// length, and the height equals that of the track's picture.
    /// </summary>
    public const float ProgressBarLength = 800f;
    public const float ProgressBarHeight = 44f;

    /// <summary>Width of each star mark's slot in the star row, so that the marks sit at the fill's end at 36, 64 and 92 %.</summary>
    public const float StarSlotWidth = 170f;

    /// <summary>Where the star row starts, from the track's left end, for the same reason.</summary>
    public const float StarRowOffset = 105f;

    /// <summary>Where the full-meter sparks rise: along the ground of the goal mouth.</summary>
    public static readonly Vector3 SparksPosition = new(0f, GoalFrame.BottomY, 0.2f);

    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Gold = new(1f, 0.83f, 0.2f, 1f);

    /// <param name="scene">The game scene.</param>
    /// <param name="playScreen">The interface group the HUD fills (under the screens, which draw over it).</param>
    public static ScoreManager Build(Scene scene, Transform playScreen)
    {
        // The first call in the process creates the shared art; later scenes reuse the same
        // sprites.
        var art = HudArt.Shared;
        var root = RectTransform.Create("Hud", playScreen).StretchToParent().Transform;

        BuildCurrency(root, art);
        var progressBar = BuildProgressBar(root, art);
        var (scoreText, comboText) = BuildScore(root, art);
        var meter = BuildRockMeter(root, art);
        BuildPraise(root, art);

        // The two controllers sit on scene objects of their own, outside the HUD's tree, so they
        // reach its parts only through the references assigned here.
        var hudObject = scene.Add(new GameObject("GameMainUI"));
        var hud = hudObject.AddComponent<GameMainUI>();
        hud.progressBar = progressBar;
        hud.scoreText = scoreText;
        hud.comboText = comboText;

        var sparks = BuildSparks(scene, art);

        var managerObject = scene.Add(new GameObject("ScoreManager"));
        var manager = managerObject.AddComponent<ScoreManager>();
        // The meter's parts are handed over as whole objects, which lets the manager switch them
        // on and off. They must be the same objects whose images the palette in BuildRockMeter
        // holds.
        manager.redFull = meter.RedFull;
        manager.yellowFull = meter.YellowFull;
        manager.greenFull = meter.GreenFull;
        manager.redGlow = meter.RedGlow;
        manager.yellowGlow = meter.YellowGlow;
        manager.greemGlow = meter.GreenGlow;
        manager.arrow = meter.Arrow;
        manager.shaderEffects = meter.Shine;
        manager.particles = sparks;
        return manager;
    }

    /// <summary>
    /// Lays out the coin and the amount in a group hung from the top right corner. The group is 260
    /// wide and centred 170 from the right edge, so it ends 40 short of it. Inside, the coin spans
    /// 6 to 66 and the text 70 to 250.
    /// </summary>
    private static void BuildCurrency(Transform root, HudArt art)
    {
        var group = Rect("Currency", root, anchor: new Vector2(1f, 1f), position: new Vector2(-170f, -56f), size: new Vector2(260f, 72f));
        var coin = Rect("Coin", group.Transform, anchor: new Vector2(0f, 0.5f), position: new Vector2(36f, 0f), size: new Vector2(60f, 60f));
        coin.GameObject.AddComponent<Image>().Sprite = art.Coin;
        var value = Rect("CurrencyText", group.Transform, anchor: new Vector2(0f, 0.5f), position: new Vector2(160f, 0f), size: new Vector2(180f, 64f));
        var text = value.GameObject.AddComponent<Text>();
        Style(text, 46f, White, TextAnchor.MiddleLeft);
        text.Content = "0";
        // UpdateValue goes on the same object as the Text, after the text has its style and its
        // starting content.
        value.GameObject.AddComponent<UpdateValue>();
    }

    /// <summary>
    /// Builds the track, the fill and the star marks under one rectangle. ProgressBar is added
    /// before its parts exist and gets its references at the end, so nothing in between can rely on
    /// them.
    /// </summary>
    private static ProgressBar BuildProgressBar(Transform root, HudArt art)
    {
        var barRect = Rect("ProgressBar", root, anchor: new Vector2(0.5f, 1f), position: new Vector2(0f, -140f), size: new Vector2(ProgressBarLength, ProgressBarHeight));
        var bar = barRect.GameObject.AddComponent<ProgressBar>();
        barRect.GameObject.AddComponent<ProgressBarUpdate>();

        // The empty track, its pivot at its horizontal centre, so −2 × its rectangle's x is its length.
        var track = Rect("Track", barRect.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(ProgressBarLength, ProgressBarHeight));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = art.ProgressTrack;
        trackImage.Type = ImageType.Sliced;

        // The fill grows to the right from the track's left end.
        var fill = Rect("Fill", barRect.Transform, anchor: new Vector2(0f, 0.5f), position: new Vector2(0f, 0f), size: new Vector2(ProgressBar.FixedFill, ProgressBarHeight - 8f));
        // With the pivot on the left edge, a change of width moves only the right end; with a
        // centred pivot the bar would grow both ways. The position is measured to the pivot, so it
        // is set again to put that edge on the track's left end.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = Vector2.Zero;
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = art.ProgressFill;
        fillImage.Type = ImageType.Sliced;

        // The star row: slots with an unlit star each, the lit star mark inside.
        var row = Rect("StarRow", barRect.Transform, anchor: new Vector2(0f, 0.5f), position: Vector2.Zero, size: new Vector2(ProgressBarLength - StarRowOffset, 80f));
        row.Pivot = new Vector2(0f, 0.5f);
        row.AnchoredPosition = new Vector2(StarRowOffset, 0f);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // Without this the layout would share the row's spare width among the slots, which
        // together take only 510 of it, and the marks would drift from their places.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Mark k, counted from 0, is centred at StarRowOffset + StarPadding + 85 + k × (170 +
        // StarSpacing) from the track's left end, where 85 is half a slot. A change to one of
        // these values moves marks away from the fill positions they stand for.
        layout.Spacing = ProgressBar.StarSpacing;
        layout.Padding = new RectOffset(ProgressBar.StarPadding, 0f, 0f, 0f);

        var marks = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            // The layout group places the slots from left to right in the order they are created,
            // so the zero position is only a start and k = 0 becomes the first star.
            var slot = Rect("StarSlot" + (k + 1), row.Transform, anchor: new Vector2(0f, 1f), position: Vector2.Zero, size: new Vector2(StarSlotWidth, 80f));
            var unlit = Rect("StarUnlit", slot.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(64f, 64f));
            var unlitImage = unlit.GameObject.AddComponent<Image>();
            unlitImage.Sprite = art.StarUnlit;
            unlitImage.RaycastTarget = false;
            // The lit star is a little larger than the unlit one, 72 against 64, and is created
            // after it, so it covers the unlit star when it is switched on. The unlit star stays
            // active throughout.
            var mark = Rect("Star" + (k + 1), slot.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(72f, 72f));
            var markImage = mark.GameObject.AddComponent<Image>();
            markImage.Sprite = art.StarLit;
            markImage.RaycastTarget = false;
            // Marks start switched off, so a new HUD shows three unlit stars.
            mark.GameObject.SetActive(false);
            marks[k] = mark.GameObject;
        }

        bar.disabledProgressBar = track;
        bar.progressBar = fill;
        bar.star1 = marks[0];
        bar.star2 = marks[1];
        bar.star3 = marks[2];
        return bar;
    }

    /// <summary>
    /// Places the score in the middle and the bonus count to its right. The score's rectangle ends
    /// 210 right of centre and the bonus group starts at 220, so the two don't meet. Both texts are
    /// returned for GameMainUI to write to.
    /// </summary>
    private static (Text Score, Text Combo) BuildScore(Transform root, HudArt art)
    {
        var score = Rect("ScoreText", root, anchor: new Vector2(0.5f, 1f), position: new Vector2(0f, -236f), size: new Vector2(420f, 110f));
        var scoreText = score.GameObject.AddComponent<Text>();
        Style(scoreText, 92f, White, TextAnchor.MiddleCenter);
        scoreText.Content = "0";

        var bonus = Rect("Bonus", root, anchor: new Vector2(0.5f, 1f), position: new Vector2(340f, -236f), size: new Vector2(240f, 80f));
        var star = Rect("BonusStar", bonus.Transform, anchor: new Vector2(0f, 0.5f), position: new Vector2(32f, 0f), size: new Vector2(60f, 60f));
        star.GameObject.AddComponent<Image>().Sprite = art.StarLit;
        var combo = Rect("BonusText", bonus.Transform, anchor: new Vector2(0f, 0.5f), position: new Vector2(140f, 0f), size: new Vector2(150f, 70f));
        var comboText = combo.GameObject.AddComponent<Text>();
        Style(comboText, 56f, Gold, TextAnchor.MiddleLeft);
        comboText.Content = "+0";
        return (scoreText, comboText);
    }

    /// <summary>
    /// Stacks the meter from back to front: frame, glows, solid segments, full-meter shine, needle.
    /// Every part is anchored at the meter's centre, which stands for the value 75, so an x offset
    /// is (value - 75) × 3.5. The glows, segments and needle are left active here, and only the
    /// shine starts switched off.
    /// </summary>
    private static RockMeter BuildRockMeter(Transform root, HudArt art)
    {
        var meter = Rect("RockMeter", root, anchor: new Vector2(0.5f, 1f), position: new Vector2(0f, -360f), size: new Vector2(art.MeterFrame.Width, art.MeterFrame.Height));
        var frame = Rect("Frame", meter.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(art.MeterFrame.Width, art.MeterFrame.Height));
        frame.GameObject.AddComponent<Image>().Sprite = art.MeterFrame;

        // Segment centres in the needle's units: the meter's bands at 3.5 units per meter unit, 0 at 75.
        float redX = (-75f * 3.5f) + (HudArt.RedWidth / 2f);
        // Worked through, red is at -262.5 + 66.5 = -196, yellow at -262.5 + 133 + 126 = -3.5 and
        // green at 262.5 - 70 = 192.5. These are also the centres of the slots drawn in the frame,
        // whose margins are equal at both ends.
        float yellowX = (-75f * 3.5f) + HudArt.RedWidth + (HudArt.YellowWidth / 2f);
        float greenX = (75f * 3.5f) - (HudArt.GreenWidth / 2f);

        // Glows come before the solid segments, so a lit segment hides the middle of its glow and
        // only the 18 units of reach show round it.
        var redGlow = Layer("RedGlow", meter.Transform, art.RedGlow, redX);
        var yellowGlow = Layer("YellowGlow", meter.Transform, art.YellowGlow, yellowX);
        var greenGlow = Layer("GreenGlow", meter.Transform, art.GreenGlow, greenX);
        var redFull = Layer("RedFull", meter.Transform, art.RedSolid, redX);
        var yellowFull = Layer("YellowFull", meter.Transform, art.YellowSolid, yellowX);
        var greenFull = Layer("GreenFull", meter.Transform, art.GreenSolid, greenX);

        var shine = Rect("MaxShine", meter.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(art.MaxShine.Width, art.MaxShine.Height));
        shine.GameObject.AddComponent<Image>().Sprite = art.MaxShine;
        // As a child of the shine, the label appears and disappears with it. It is anchored to the
        // shine's right edge and shifted by half its width less 12, so it overlaps that edge by 12
        // and otherwise stands outside.
        var label = Rect("MaxLabel", shine.Transform, anchor: new Vector2(1f, 0.5f), position: new Vector2(art.MaxLabel.Width / 2f - 12f, 0f), size: new Vector2(art.MaxLabel.Width, art.MaxLabel.Height));
        label.GameObject.AddComponent<Image>().Sprite = art.MaxLabel;
        shine.GameObject.SetActive(false);

        // The needle stands over the segments, its tip just touching them.
        var arrow = Rect("Arrow", meter.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(art.Needle.Width, art.Needle.Height));
        arrow.Pivot = new Vector2(0.5f, 0f);
        // This puts the rectangle's bottom edge at 20 - 14 = 6 above the meter's centre. The drawn
        // tip is 4 higher, at 10, which is inside the segments, whose top edge is at 20. At x 0
        // the needle points at 75.
        arrow.AnchoredPosition = new Vector2(0f, (HudArt.SegmentHeight / 2f) - 14f);
        var needle = arrow.GameObject.AddComponent<Image>();
        needle.Sprite = art.Needle;
        needle.Color = ScoreManager.NeedleYellow;

        var palette = meter.GameObject.AddComponent<RockMeterPalette>();
        // The arrays run red, yellow, green and are matched by index, so their orders must change
        // together. The null-forgiving marks hold because Layer puts an Image on each object it
        // returns.
        palette.segments = [redFull.GetComponent<Image>()!, yellowFull.GetComponent<Image>()!, greenFull.GetComponent<Image>()!];
        palette.standard = [art.RedSolid, art.YellowSolid, art.GreenSolid];
        var safe = MeterPaletteArt.Shared;
        // Low, middle and high stand in the places of red, yellow and green, so each replaces the
        // standard sprite at the same index.
        palette.safe = [safe.Low, safe.Middle, safe.High];
        palette.glows = [redGlow.GetComponent<Image>()!, yellowGlow.GetComponent<Image>()!, greenGlow.GetComponent<Image>()!];
        palette.needle = needle;

        return new RockMeter(redFull, yellowFull, greenFull, redGlow, yellowGlow, greenGlow, arrow.GameObject, shine.GameObject);
    }

    /// <summary>
    /// Builds the popup's parts and gives them to ShowRandomText, which sits on the word itself.
    /// The glows are created before the word, so they lie behind it.
    /// </summary>
    private static ShowRandomText BuildPraise(Transform root, HudArt art)
    {
        var area = Rect("Praise", root, anchor: new Vector2(0.5f, 0.5f), position: new Vector2(0f, 300f), size: new Vector2(900f, 300f));
        // The target and the start have no size and no image; they only mark positions, the start
        // 260 below the target.
        var target = Rect("PraiseTarget", area.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: Vector2.Zero);
        var start = Rect("PraiseStart", area.Transform, anchor: new Vector2(0.5f, 0.5f), position: new Vector2(0f, -260f), size: Vector2.Zero);

        var halo = Rect("PraiseHalo", area.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(900f, 300f));
        var haloImage = halo.GameObject.AddComponent<Image>();
        haloImage.Sprite = art.PraiseHalo;
        // The halo is hidden by zero alpha and stays active, because ShowRandomText receives its
        // Image. The burst below is handed over as an object and hidden by being switched off.
        haloImage.Color = new Color(1f, 1f, 1f, 0f);
        haloImage.RaycastTarget = false;

        var burst = Rect("PraiseBurst", area.Transform, anchor: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: new Vector2(560f, 420f));
        var burstImage = burst.GameObject.AddComponent<Image>();
        burstImage.Sprite = art.PraiseBurst;
        burstImage.RaycastTarget = false;
        burst.GameObject.SetActive(false);

        var words = PraiseWords.All;
        // The word shares its parent and anchor with the start marker, so copying the anchored
        // position puts it on the same spot.
        var popup = Rect("PraiseWord", area.Transform, anchor: new Vector2(0.5f, 0.5f), position: start.AnchoredPosition, size: new Vector2(800f, 180f));
        var word = popup.GameObject.AddComponent<Image>();
        // The list must hold at least one picture, or this index throws. The first one gives the
        // image a sprite from the outset, though zero alpha keeps it unseen.
        word.Sprite = words[0];
        // Words of different lengths are fitted into the same 800 by 180 box without being
        // distorted.
        word.PreserveAspect = true;
        word.RaycastTarget = false;
        word.Color = new Color(1f, 1f, 1f, 0f);
        var praise = popup.GameObject.AddComponent<ShowRandomText>();
        praise.images = words;
        praise.animationTime = PraiseSeconds;
        praise.targetPosition = target.Transform;
        praise.startingPosition = start.Transform;
        praise.glow = burst.GameObject;
        praise.glow2 = haloImage;
        return praise;
    }

    /// <summary>Golden sparks rising along the goal line while the meter is full; a world effect, off until then.</summary>
    private static GameObject BuildSparks(Scene scene, HudArt art)
    {
        var sparksObject = new GameObject("RockMeterSparks");
        sparksObject.Transform.Position = SparksPosition;

        // Pitched up, so the box's +z (the way its particles start) points up the world's y.
        sparksObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Sprite = art.Spark;
        sparks.Additive = false;
        sparks.Main.Looping = true;
        sparks.Main.Duration = 1f;
        sparks.Main.StartLifetime = MinMaxFloat.Between(0.8f, 1.5f);
        sparks.Main.StartSpeed = MinMaxFloat.Between(2.5f, 5.5f);
        sparks.Main.StartSize = MinMaxFloat.Between(0.12f, 0.32f);
        sparks.Main.StartColor = MinMaxColor.Between(new Color(1f, 0.95f, 0.55f, 1f), new Color(1f, 0.6f, 0.1f, 1f));
        sparks.Main.GravityModifier = 0.35f;
        // Particles already in flight keep their own paths in the world and don't follow the
        // emitter if it moves.
        sparks.Main.SimulationSpace = ParticleSimulationSpace.World;
        // At 50 sparks a second living 1.5 seconds at most, about 75 are alive at once, so this
        // limit isn't reached. A rate or lifetime raised far enough would meet it and thin the
        // effect.
        sparks.Main.MaxParticles = 200;
        sparks.Main.PlayOnAwake = true;
        sparks.Emission.RateOverTime = 50f;
        sparks.Shape.Kind = ParticleShapeKind.Box;
        // The box's sides follow the pitched axes: 9 across the goal, 0.4 along the world's z and
        // 0.1 in height.
        sparks.Shape.BoxSize = new Vector3(9f, 0.4f, 0.1f);
        sparks.SizeOverLifetime.Enabled = true;
        sparks.SizeOverLifetime.Start = 1f;
        sparks.SizeOverLifetime.End = 0.2f;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Start = White;
        // The end colour has zero alpha, so sparks fade out as they shrink and don't vanish
        // abruptly.
        sparks.ColorOverLifetime.End = new Color(1f, 0.5f, 0.1f, 0f);
        // It is switched off before it joins the scene, so PlayOnAwake has no active object to
        // start there. ScoreManager holds the returned object.
        sparksObject.SetActive(false);
        return scene.Add(sparksObject);
    }

    /// <summary>
    /// Places a sprite at its own pixel size, x units from the parent's centre. Scaling it would
    /// break the match between segment widths and needle travel. The image ignores pointer input.
    /// </summary>
    private static GameObject Layer(string name, Transform parent, Sprite sprite, float x)
    {
        var layer = Rect(name, parent, anchor: new Vector2(0.5f, 0.5f), position: new Vector2(x, 0f), size: new Vector2(sprite.Width, sprite.Height));
        var image = layer.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return layer.GameObject;
    }

    /// <summary>
    /// Both anchors are the same point, so SizeDelta is the actual size and the position is the
    /// pivot's offset from that point. The pivot keeps its default; a caller that changes it must
    /// set the position again for the new pivot.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Sets the look shared by the HUD's numbers. Overflow lets a number that outgrows its
    /// rectangle run on in one line, where wrapping would break it.
    /// </summary>
    private static void Style(Text text, float size, Color colour, TextAnchor alignment)
    {
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Bold = true;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Carries the meter's objects from BuildRockMeter to Build. The members have one type, so the
    /// compiler won't notice two swapped arguments; the order here and at the constructor call must
    /// agree.
    /// </summary>
    private sealed record RockMeter(
        GameObject RedFull, GameObject YellowFull, GameObject GreenFull,
        GameObject RedGlow, GameObject YellowGlow, GameObject GreenGlow,
        GameObject Arrow, GameObject Shine);
}
