using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The root of an interface tree, drawn over the world across the whole window. It is laid out at a
/// reference resolution (1080 × 1920 canvas units by default) scaled to the window; canvases draw in
/// <see cref="SortOrder"/> (higher on top) and, within one, parents before children and later siblings
/// on top of earlier ones.
/// </summary>
/// <remarks>
/// A canvas places its own object: centred in the window at the scale factor, so inside it world
/// space is window pixels with y up. A canvas below another interface object is only a grouping and
/// draws as part of the outer canvas.
/// </remarks>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;
    private float _match;
    private float _constantScale = 1f;
    private int _sortOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The size the interface is designed at, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value) return;
            _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            RectTransform.BumpGeneration(this);
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            if (_scaleMode == value) return;
            _scaleMode = value;
            RectTransform.BumpGeneration(this);
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height, between blends.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_match == value) return;
            _match = value;
            RectTransform.BumpGeneration(this);
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per canvas unit.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            value = MathF.Max(0.0001f, value);
            if (_constantScale == value) return;
            _constantScale = value;
            RectTransform.BumpGeneration(this);
        }
    }

    /// <summary>Canvases draw from the lowest sort order up; the highest receives the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            return ScaleFor(w, h);
        }
    }

    /// <summary>The canvas's size in canvas units for the current window (the window's size divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize();
            float s = ScaleFor(w, h);
            return new Vector2(MathF.Max(0, w) / s, MathF.Max(0, h) / s);
        }
    }

    /// <summary>The canvas's rect transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when the canvas is no part of another interface tree (it draws on its own).</summary>
    public bool IsRootCanvas => Transform.Parent is not { } parent || RectTransform.Of(parent.GameObject) is null;

    /// <summary>
    /// Lays the canvas out and appends what it draws, in draw order, to <paramref name="items"/>
    /// (which is not cleared). Allocates nothing once the list has grown to its size.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!IsActiveAndEnabled && Scene is { IsLoaded: true }) return;
        Prepare();
        var t = Transform;
        var parentWorld = t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var (w, h) = ScreenSize();
        var screen = new Rect(0f, 0f, w, h);
        DrawNode(t, parentWorld, 1f, false, screen, screen, h, items);
    }

    /// <summary>The topmost raycast target of this canvas under a window position, or null.</summary>
    public Graphic? Raycast(Vector2 windowPosition)
    {
        var t = Transform;
        var parentWorld = t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var (_, h) = ScreenSize();
        Graphic? hit = null;
        var world = new Vector3(windowPosition.X, h - windowPosition.Y, 0f);
        int generation = Scene?.Owner is { } engine ? engine.LayoutGeneration : -1;
        RaycastNode(t, parentWorld, true, false, default, windowPosition, world, h, generation, ref hit);
        return hit;
    }

    /// <summary>Scales and centres the canvas for the window, then lays out its tree and places every object.</summary>
    internal void Prepare()
    {
        SyncTransform();
        LayoutMath.Run(Transform);
    }

    /// <summary>Centres the canvas's object in the window at the scale factor (world space = window pixels, y up).</summary>
    internal void SyncTransform()
    {
        if (!IsRootCanvas) return;
        var (w, h) = ScreenSize();
        float s = ScaleFor(w, h);
        var t = Transform;
        var position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (t.Parent is null)
        {
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
            return;
        }

        if (Vector3.DistanceSquared(t.Position, position) > 1e-6f) t.Position = position;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent.LossyScale;
        var local = new Vector3(
            parentScale.X == 0f ? s : s / parentScale.X,
            parentScale.Y == 0f ? s : s / parentScale.Y,
            parentScale.Z == 0f ? 1f : 1f / parentScale.Z);
        if (t.LocalScale != local) t.LocalScale = local;
    }

    internal (int Width, int Height) ScreenSize()
    {
        var screen = Scene?.EngineOrNull?.Screen;
        return screen is null ? ((int)_referenceResolution.X, (int)_referenceResolution.Y) : (screen.Width, screen.Height);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => Scene?.Events.Register(this);

    protected internal override void OnDisable() => Scene?.Events.Unregister(this);

    protected internal override void OnDestroy() => Scene?.Events.Unregister(this);

    private float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        float wr = width / _referenceResolution.X;
        float hr = height / _referenceResolution.Y;
        float s = _scaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(wr), MathF.Log2(hr), _match)),
            CanvasScaleMode.Shrink => MathF.Max(wr, hr),
            CanvasScaleMode.ConstantPixelSize => _constantScale,
            _ => MathF.Min(wr, hr),
        };
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    private void DrawNode(Transform t, in Matrix4x4 parentWorld, float alpha, bool clipped, Rect clip, Rect screen, float screenHeight, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var world = t.LocalMatrix * parentWorld;
        var rt = RectTransform.Of(go);
        if (rt is not null)
        {
            var group = rt.GroupPart;
            if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.ClampedAlpha : alpha * group.ClampedAlpha;
            if (alpha <= 0f) return;

            var rect = rt.Rect;
            var mask = rt.MaskPart;
            var graphic = rt.GraphicPart;
            if (graphic is { Enabled: true, IsDestroyed: false } && graphic.HasContent && !(mask is { Enabled: true, ShowMaskGraphic: false }))
            {
                Emit(graphic, rect, world, alpha, clipped, clip, screen, screenHeight, items);
            }

            if (mask is { Enabled: true } || rt.RectMaskPart is { Enabled: true })
            {
                var bounds = ScreenBounds(rect, world, screenHeight);
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
                if (clip.Width <= 0f || clip.Height <= 0f) return;
            }
        }

        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), world, alpha, clipped, clip, screen, screenHeight, items);
    }

    private void Emit(Graphic graphic, Rect rect, in Matrix4x4 world, float alpha, bool clipped, Rect clip, Rect screen, float screenHeight, List<UiDrawItem> items)
    {
        var c = graphic.Color * graphic.Tint;
        var color = new Color(c.R, c.G, c.B, c.A * alpha).Clamped();
        if (color.A <= 0f) return;
        var r = graphic.DrawRect(rect);
        if (r.Width == 0f || r.Height == 0f) return;
        graphic.PrepareDraw(rect);
        var tl = RectTransform.ToWindow(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), world), screenHeight);
        var tr = RectTransform.ToWindow(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), world), screenHeight);
        var br = RectTransform.ToWindow(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), world), screenHeight);
        var bl = RectTransform.ToWindow(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), world), screenHeight);
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        var bounds = new Rect(min, max - min);
        if (graphic is not Text)
        {
            if (bounds.Width <= 0f && bounds.Height <= 0f) return;
            if (!bounds.Overlaps(screen) || (clipped && !bounds.Overlaps(clip))) return;
        }

        items.Add(new UiDrawItem(graphic, this, tl, tr, br, bl, r.Size, color, clipped, clipped ? clip : default));
    }

    private static Rect ScreenBounds(Rect rect, in Matrix4x4 world, float screenHeight)
    {
        var a = RectTransform.ToWindow(Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), world), screenHeight);
        var b = RectTransform.ToWindow(Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), world), screenHeight);
        var c = RectTransform.ToWindow(Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), world), screenHeight);
        var d = RectTransform.ToWindow(Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), world), screenHeight);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }

    // Later siblings and children draw over a node, so the tree is walked from the last child back and each node is
    // tested after its children: the first target hit is the topmost, and the walk stops there.
    // A rect keeps the matrices a hit test makes of it while its transform and the layout generation stay (see HitWorld);
    // a generation below 0 (a canvas outside an engine's scenes) keeps nothing.
    private static bool RaycastNode(Transform t, in Matrix4x4 parentWorld, bool blocks, bool clipped, Rect clip, Vector2 windowPoint, Vector3 worldPoint, float screenHeight, int generation, ref Graphic? hit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        var rt = RectTransform.Of(go)?.CheckedParts;
        bool keeps = rt is not null && generation >= 0;
        var world = keeps ? rt!.HitWorld(parentWorld, generation) : t.LocalMatrix * parentWorld;
        bool childrenClipped = clipped;
        var childrenClip = clip;
        bool childrenReached = true;
        if (rt is not null)
        {
            var group = rt.KnownGroup;
            if (group is { Enabled: true }) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;

            if (rt.KnownMask is { Enabled: true } || rt.KnownRectMask is { Enabled: true })
            {
                var bounds = ScreenBounds(rt.Rect, world, screenHeight);
                childrenClip = clipped ? clip.Intersect(bounds) : bounds;
                childrenClipped = true;
                childrenReached = childrenClip.Contains(windowPoint);
            }
        }

        if (childrenReached)
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (RaycastNode(t.GetChild(i), world, blocks, childrenClipped, childrenClip, windowPoint, worldPoint, screenHeight, generation, ref hit)) return true;
        }

        // Nothing the walk below did changed this object's components: the parts checked above still hold.
        var graphic = rt?.KnownGraphic;
        if (blocks && graphic is { Enabled: true, RaycastTarget: true, IsDestroyed: false } && (!clipped || clip.Contains(windowPoint))
            && (keeps ? rt!.HitInverse(out var inverse) : Matrix4x4.Invert(world, out inverse)))
        {
            var local = Vector3.Transform(worldPoint, inverse);
            if (rt!.Rect.Contains(new Vector2(local.X, local.Y)))
            {
                hit = graphic;
                return true;
            }
        }

        return false;
    }
}
