using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The style of the menu, shop, results, continue and pause screens on the 1080 × 1920 canvas: a navy
/// backdrop, rounded navy panels, cyan and yellow buttons with dark lettering, white and muted texts.
/// </summary>
internal static class ScreenKit
{
    public static readonly Color PanelColor = new(0.12f, 0.15f, 0.34f, 0.97f);
    public static readonly Color CardColor = new(0.16f, 0.2f, 0.42f, 1f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.78f);
    public static readonly Color Cyan = new(0.2f, 0.85f, 0.95f, 1f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.16f, 1f);
    public static readonly Color Violet = new(0.62f, 0.46f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.55f, 0.7f, 1f);
    public static readonly Color Ink = new(0.05f, 0.07f, 0.16f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Muted = new(0.72f, 0.78f, 0.92f, 1f);

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A rectangle of <paramref name="size"/> whose anchor and pivot are both <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle filling its parent, less <paramref name="inset"/> on every side (negative to reach beyond it).</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rect = RectTransform.Create(name, parent).StretchToParent();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    public static Image Picture(RectTransform rect, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Picture(Rect(parent, name, anchor, position, size), sprite, color);

    /// <summary>The navy backdrop over a whole screen; it takes the pointer, so nothing behind the screen is touched.</summary>
    public static Image Backdrop(Transform screen) => Picture(Stretch(screen, "Backdrop"), ScreenArt.Shared.Backdrop, White, raycast: true);

    /// <summary>A dark veil over the whole screen (over the game behind an overlay); it takes the pointer.</summary>
    public static Image Veil(Transform screen) => Picture(Stretch(screen, "Veil"), null, Dim, raycast: true);

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null) =>
        Picture(Rect(parent, name, anchor, position, size), ScreenArt.Shared.Panel, color ?? PanelColor, sliced: true);

    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool bold = false)
    {
        var text = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        Style(text, content, fontSize, color, bold);
        return text;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Fill(Transform parent, string name, string content, float fontSize, Color color, bool bold = false, float inset = 0f)
    {
        var text = Stretch(parent, name, inset).GameObject.AddComponent<Text>();
        Style(text, content, fontSize, color, bold);
        return text;
    }

    /// <summary>
    /// A rounded button in <paramref name="color"/> with dark lettering and, when given, an icon before the
    /// label. Its click actions are bound by the caller.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Sprite? icon, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 52f, Color? ink = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var face = Picture(rect, ScreenArt.Shared.Button, color, sliced: true, raycast: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var letters = ink ?? Ink;
        float iconSize = MathF.Min(size.Y * 0.56f, 76f);
        float textLeft = 0f;
        if (icon is not null)
        {
            var mark = Picture(rect.Transform, "Icon", icon, letters, new Vector2(0f, 0.5f), new Vector2(label.Length == 0 ? (size.X - iconSize) / 2f : 30f, 2f), new Vector2(iconSize, iconSize));
            mark.RectTransform.Pivot = new Vector2(0f, 0.5f);
            textLeft = 30f + iconSize;
        }

        if (label.Length > 0)
        {
            var text = Fill(rect.Transform, "Label", label, fontSize, letters, bold: true);
            text.RectTransform.OffsetMin = new Vector2(textLeft, 6f);
            text.RectTransform.OffsetMax = new Vector2(-(textLeft > 0f ? 20f : 0f), 0f);
            text.BestFit = true;
            text.MinFontSize = 24f;
        }

        return button;
    }

    /// <summary>The coin and the stored balance, in a dark pill.</summary>
    public static Text CurrencyView(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(290f, 104f), new Color(0.05f, 0.07f, 0.18f, 0.9f));
        Picture(pill.Transform, "Coin", ScreenArt.Shared.Coin, White, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 80f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        var value = Label(pill.Transform, "CurrencyText", "0", 56f, Yellow, new Vector2(0f, 0.5f), new Vector2(110f, 2f), new Vector2(164f, 90f), bold: true);
        value.RectTransform.Pivot = new Vector2(0f, 0.5f);
        value.Alignment = TextAnchor.MiddleLeft;
        return value;
    }

    private static void Style(Text text, string content, float fontSize, Color color, bool bold)
    {
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = bold;
        text.RaycastTarget = false;
    }
}
