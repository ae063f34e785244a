using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>Small helpers that lay out the interface objects of the scenes on the 1080 × 1920 canvas.</summary>
internal static class SceneUi
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.16f, 1f);
    public static readonly Color Panel = new(0.08f, 0.1f, 0.22f, 0.92f);
    public static readonly Color Accent = new(0.2f, 0.85f, 0.95f, 1f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.15f);
    public static readonly Color Ink = new(1f, 1f, 1f, 1f);

    public static readonly Vector2 ButtonSize = new(560f, 150f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Add(new GameObject(name));
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object that fills its parent, with no drawing of its own.</summary>
    public static RectTransform Group(Transform parent, string name) => RectTransform.Create(name, parent).StretchToParent();

    /// <summary>A coloured rectangle filling its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var rect = Group(parent, name);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize)
    {
        var text = Box(parent, name, position, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A labelled button; its click actions are bound by the caller.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position)
    {
        var rect = Box(parent, name, position, ButtonSize);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = Accent;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var text = Label(rect.Transform, "Label", label, Vector2.Zero, ButtonSize, 64f);
        text.Color = Backdrop;
        text.Bold = true;
        return button;
    }

    /// <summary>A horizontal bar: a faint track and a fill image whose fill amount shows a share.</summary>
    public static Image Bar(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var track = Box(parent, name, position, size).GameObject.AddComponent<Image>();
        track.Color = Track;
        track.RaycastTarget = false;
        var fill = Fill(track.Transform, "Fill", Accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }
}
