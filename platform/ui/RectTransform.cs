using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The rectangle of an interface object, next to its <see cref="Transform"/>: anchors (fractions
/// of the parent's rectangle), a pivot (a fraction of its own), the pivot's offset from the anchors
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors (<see cref="SizeDelta"/>), all in
/// canvas units with y up.
/// </summary>
/// <remarks>
/// The rect transform places its object: the transform's local position is kept at the anchor point
/// plus the anchored position, and is moved when the parent's size changes (a new window size, a
/// parent resized by a layout). A local or world position written to the transform by other code (a
/// move tween, "local position zero") is taken over as the new anchored position. Local scale and the
/// rotation about z apply to drawing and hit testing; layout ignores them. Inside a canvas, world
/// space is window pixels with y up from the window's bottom-left corner.
/// Re-parent interface objects with <c>SetParent(parent, false)</c> (or instantiate them under the
/// parent): the anchored position is kept and the object follows its new parent's rectangle.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What the transform's local position was when this rect last placed it.
    private bool _synced;
    private Vector2 _syncedLocal;

    // What the last placing by a layout pass depended on: the engine's layout generation (anchors, pivots and sizes),
    // the transform's version (its own moves and its ancestors'), the window's size and the parent's rect. While they
    // stay, placing again changes nothing, and a pass over a still interface skips it. Any other placing forgets them.
    private Engine? _placedEngine;
    private int _placedGeneration;
    private int _placedVersion;
    private int _placedWidth;
    private int _placedHeight;
    private RectTransform? _placedParent;

    // The last computed rectangle and what it depended on.
    // No generation is negative: nothing is cached yet.
    private int _cacheGeneration = -1;
    private int _cacheVersion;
    private int _cacheScreenWidth;
    private int _cacheScreenHeight;
    private Rect _cacheRect;

    // The world matrix a hit test made of this object, and its inverse once asked for, with the layout generation and
    // transform version they were made at. The matrix is the product of the local matrices down from the canvas, so it
    // stays while the transform's version (its own moves and its ancestors') does; a copy takes these values over but
    // joins its scene under a new generation.
    private int _hitGeneration = -1;
    private int _hitVersion;
    private Matrix4x4 _hitWorld;
    private Matrix4x4 _hitInverse;
    private byte _hitInverseState; // 0 not made yet, 1 invertible, 2 not invertible

    // The interface components of this object, found once per change of its component list.
    private int _partsCount = -1;
    private Graphic? _graphic;
    private CanvasGroup? _group;
    private LayoutGroup? _layoutGroup;
    private ContentSizeFitter? _fitter;
    private LayoutElement? _layoutElement;
    private RectMask2D? _rectMask;
    private Mask? _mask;
    private Canvas? _canvas;

    // The engine whose layout generation this rect's cache follows; a rect outside an engine's scenes is not cached.
    private Engine? LayoutEngine => Scene?.Owner;

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle (0, 0 = its lower-left corner).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            Pull();
            _anchorMin = value;
            SizeChanged();
        }
    }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle (1, 1 = its upper-right corner).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            Pull();
            _anchorMax = value;
            SizeChanged();
        }
    }

    /// <summary>The point the object is placed, scaled and rotated by, as a fraction of its own size from its lower-left corner.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            Pull();
            _pivot = value;
            SizeChanged();
        }
    }

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Pull();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Push();
        }
    }

    /// <summary>The size beyond the distance between the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            Pull();
            _sizeDelta = value;
            SizeChanged();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 change = value - OffsetMin;
            var size = _sizeDelta - change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            SetSizeDeltaAndPush(size);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 change = value - OffsetMax;
            var size = _sizeDelta + change;
            _anchoredPosition += change * _pivot;
            SetSizeDeltaAndPush(size);
        }
    }

    /// <summary>
    /// The rectangle in the object's own space: its lower-left corner relative to the pivot, and its
    /// size (so x = −pivot.x × width). Does not include the transform's scale.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var engine = LayoutEngine;
            if (engine is null) return ComputeRect();
            int generation = engine.LayoutGeneration;
            int version = Transform.Version;
            var (width, height) = ScreenSize();
            // A copy takes over its template's cache, but is cut off from the scene while it is made: joining one
            // raises the engine's generation, so the inherited values are never read.
            if (_cacheGeneration == generation && _cacheVersion == version
                && _cacheScreenWidth == width && _cacheScreenHeight == height)
            {
                return _cacheRect;
            }

            var rect = ComputeRect();
            _cacheRect = rect;
            _cacheGeneration = generation;
            _cacheVersion = version;
            _cacheScreenWidth = width;
            _cacheScreenHeight = height;
            return rect;
        }
    }

    /// <summary>The canvas this object is drawn on (the outermost one above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }

            return found;
        }
    }

    /// <summary>
    /// The rectangle on screen in window pixels (origin top-left, y down): the bounds of the four
    /// corners with scale and rotation applied.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return new Rect(min, max - min);
        }
    }

    /// <summary>Creates an object with a rect transform under <paramref name="parent"/> (in its scene, if any).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Makes the rectangle fill its parent's: anchors at the parent's corners, no offsets.</summary>
    public RectTransform StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        SizeChanged();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        float parentSize = Get(ParentSize(), a);
        float anchorSpan = Get(_anchorMax, a) - Get(_anchorMin, a);
        SizeDelta = With(_sizeDelta, a, size - (parentSize * anchorSpan));
    }

    /// <summary>The four corners in world space (window pixels, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = WorldMatrix();
        var r = Rect;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The four corners in window pixels (y down): top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = WorldMatrix();
        var r = Rect;
        float h = ScreenSize().Height;
        corners[0] = ToWindow(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m), h);
        corners[1] = ToWindow(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m), h);
        corners[2] = ToWindow(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m), h);
        corners[3] = ToWindow(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m), h);
    }

    /// <summary>
    /// Maps a window position (pixels, origin top-left) into this rectangle's own space (relative to
    /// the pivot, y up, canvas units). False when the mapping does not exist (a scale of 0).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 windowPosition, out Vector2 local)
    {
        var m = WorldMatrix();
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            local = default;
            return false;
        }

        float h = ScreenSize().Height;
        var p = Vector3.Transform(new Vector3(windowPosition.X, h - windowPosition.Y, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Maps a point of this rectangle's own space to window pixels (origin top-left).</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), WorldMatrix());
        return ToWindow(p, ScreenSize().Height);
    }

    /// <summary>True when the window position lies inside the rectangle as drawn (scale and rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 windowPosition) =>
        ScreenPointToLocalPoint(windowPosition, out var local) && Rect.Contains(local);

    // ---- internals used by canvases, layout and events ----

    /// <summary>Tells the engine of <paramref name="component"/>'s scene that a size-related value changed, so that its rects are computed afresh.</summary>
    internal static void BumpGeneration(Component component) => component.Scene?.Owner?.BumpLayoutGeneration();

    internal static Vector2 ToWindow(Vector3 world, float screenHeight) => new(world.X, screenHeight - world.Y);

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    internal Graphic? GraphicPart => Parts()._graphic;

    internal CanvasGroup? GroupPart => Parts()._group;

    internal LayoutGroup? LayoutGroupPart => Parts()._layoutGroup;

    internal ContentSizeFitter? FitterPart => Parts()._fitter;

    internal LayoutElement? LayoutElementPart => Parts()._layoutElement;

    internal RectMask2D? RectMaskPart => Parts()._rectMask;

    internal Mask? MaskPart => Parts()._mask;

    internal Canvas? CanvasPart => Parts()._canvas;

    /// <summary>
    /// Brings the parts up to date, as each ...Part above does, and gives this rect: the Known... parts are then read
    /// without looking at the component list again (the hit test and the layout walk read several of every object).
    /// </summary>
    internal RectTransform CheckedParts => Parts();

    internal Graphic? KnownGraphic => _graphic;

    internal CanvasGroup? KnownGroup => _group;

    internal Mask? KnownMask => _mask;

    internal RectMask2D? KnownRectMask => _rectMask;

    internal ContentSizeFitter? KnownFitter => _fitter;

    internal LayoutGroup? KnownLayoutGroup => _layoutGroup;

    /// <summary>
    /// The world matrix of the hit test walking down from the canvas: this transform's local matrix times its parent's
    /// world matrix <paramref name="parentWorld"/>, made again only when the transform or the layout generation moved on.
    /// </summary>
    internal Matrix4x4 HitWorld(in Matrix4x4 parentWorld, int generation)
    {
        int version = Transform.Version;
        if (_hitGeneration != generation || _hitVersion != version)
        {
            _hitWorld = Transform.LocalMatrix * parentWorld;
            _hitInverseState = 0;
            _hitGeneration = generation;
            _hitVersion = version;
        }

        return _hitWorld;
    }

    /// <summary>The inverse of the last <see cref="HitWorld"/>, as <see cref="Matrix4x4.Invert"/> gives it.</summary>
    internal bool HitInverse(out Matrix4x4 inverse)
    {
        if (_hitInverseState == 0) _hitInverseState = Matrix4x4.Invert(_hitWorld, out _hitInverse) ? (byte)1 : (byte)2;
        inverse = _hitInverse;
        return _hitInverseState == 1;
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    internal RectTransform? ParentRectTransform => Transform.Parent is { } parent ? Of(parent.GameObject) : null;

    /// <summary>
    /// The object's rect transform, as <c>GetComponent&lt;RectTransform&gt;()</c> finds it (the first one not destroyed),
    /// kept with the object until its components change: layout, drawing and hit tests ask for it on every object in every frame.
    /// </summary>
    internal static RectTransform? Of(GameObject go)
    {
        if (go.CachedLookupVersion == go.ComponentsVersion && go.CachedLookupCount == go.ComponentCount
            && go.CachedLookup is var cached && (cached is null || !cached.IsDestroyed))
        {
            return (RectTransform?)cached;
        }

        var found = go.GetComponent<RectTransform>();
        go.CachedLookup = found;
        go.CachedLookupVersion = go.ComponentsVersion;
        go.CachedLookupCount = go.ComponentCount;
        return found;
    }

    /// <summary>True for the rect of a canvas whose parent is no interface object: its size is the canvas's.</summary>
    internal bool IsRootCanvas => CanvasPart is not null && ParentRectTransform is null;

    /// <summary>The window's size in pixels, or the reference resolution outside a running scene.</summary>
    internal (int Width, int Height) ScreenSize()
    {
        var screen = Scene?.EngineOrNull?.Screen;
        return screen is null ? (1080, 1920) : (screen.Width, screen.Height);
    }

    /// <summary>Sets the placement chosen by a layout group along one axis; anchors collapse to the parent's top-left.</summary>
    internal void SetLayoutAlongAxis(int axis, float inset, float? size)
    {
        Pull();
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var sizeDelta = _sizeDelta;
        var anchored = _anchoredPosition;
        float edgeAnchor = axis == 0 ? 0f : 1f;
        anchorMin = With(anchorMin, axis, edgeAnchor);
        anchorMax = With(anchorMax, axis, edgeAnchor);
        if (size is float s) sizeDelta = With(sizeDelta, axis, s);
        float extent = Get(sizeDelta, axis);
        float position = axis == 0
            ? inset + (extent * _pivot.X)
            : -inset - (extent * (1f - _pivot.Y));
        anchored = With(anchored, axis, position);

        bool sizeChanged = anchorMin != _anchorMin || anchorMax != _anchorMax || sizeDelta != _sizeDelta;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchored;
        if (sizeChanged) BumpGeneration(this);
        Push();
    }

    /// <summary>Places the transform from the anchors and anchored position, taking over any move made to it since.</summary>
    internal void SyncPosition()
    {
        if (IsRootCanvas) return;
        var engine = LayoutEngine;
        var (width, height) = ScreenSize();
        var parent = ParentRectTransform;
        if (engine is not null && ReferenceEquals(engine, _placedEngine) && engine.LayoutGeneration == _placedGeneration
            && Transform.Version == _placedVersion && width == _placedWidth && height == _placedHeight
            && ReferenceEquals(parent, _placedParent))
        {
            return;
        }

        Pull();
        Push();
        if (engine is null || OwnerOrNull is null) return;
        _placedEngine = engine;
        _placedGeneration = engine.LayoutGeneration;
        _placedVersion = Transform.Version;
        _placedWidth = width;
        _placedHeight = height;
        _placedParent = parent;
    }

    /// <summary>Brings this object and its ancestors up to date (canvas scale, positions) before a world-space query.</summary>
    internal void SyncChain()
    {
        var parent = ParentRectTransform;
        if (parent is not null)
        {
            parent.SyncChain();
            SyncPosition();
            return;
        }

        if (IsRootCanvas) CanvasPart!.SyncTransform();
        else SyncPosition();
    }

    /// <summary>The object's local-to-world matrix after bringing the chain up to date.</summary>
    internal Matrix4x4 WorldMatrix()
    {
        SyncChain();
        return Transform.LocalToWorldMatrix;
    }

    internal Vector2 ParentSize()
    {
        var parent = ParentRectTransform;
        return parent is null ? Vector2.Zero : parent.Rect.Size;
    }

    internal override string DescribeForError() => $"RectTransform on '{OwnerOrNull?.Name}'";

    protected internal override void OnEnable() => SyncPosition();

    private RectTransform Parts()
    {
        var go = GameObject;
        int count = go.ComponentCount;
        if (count == _partsCount) return this;
        _graphic = null;
        _group = null;
        _layoutGroup = null;
        _fitter = null;
        _layoutElement = null;
        _rectMask = null;
        _mask = null;
        _canvas = null;
        for (int i = 0; i < count; i++)
        {
            switch (go.ComponentAt(i))
            {
                case Graphic g: _graphic ??= g; break;
                case CanvasGroup cg: _group ??= cg; break;
                case LayoutGroup lg: _layoutGroup ??= lg; break;
                case ContentSizeFitter f: _fitter ??= f; break;
                case LayoutElement le: _layoutElement ??= le; break;
                case RectMask2D rm: _rectMask ??= rm; break;
                case Mask m: _mask ??= m; break;
                case Canvas c: _canvas ??= c; break;
            }
        }

        _partsCount = count;
        return this;
    }

    private Rect ComputeRect()
    {
        if (IsRootCanvas)
        {
            var size = CanvasPart!.Size;
            return new Rect(-size * 0.5f, size);
        }

        var parentSize = ParentSize();
        var own = (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        return new Rect(-_pivot * own, own);
    }

    /// <summary>Where the anchored position is measured from, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRectTransform;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var fraction = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return pr.Position + (pr.Size * fraction);
    }

    /// <summary>Takes over a move that other code made to the transform since this rect last placed it.</summary>
    private void Pull()
    {
        if (!_synced || OwnerOrNull is null) return;
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local == _syncedLocal) return;
        _anchoredPosition = local - AnchorReference();
        _syncedLocal = local;
    }

    /// <summary>Writes the local position that the anchors and anchored position ask for.</summary>
    private void Push()
    {
        _placedEngine = null;
        if (OwnerOrNull is null || IsRootCanvas) return;
        var t = Transform;
        var want = AnchorReference() + _anchoredPosition;
        var lp = t.LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) t.LocalPosition = new Vector3(want, lp.Z);
        _syncedLocal = want;
        _synced = true;
    }

    private void SizeChanged()
    {
        BumpGeneration(this);
        Push();
    }

    private void SetSizeDeltaAndPush(Vector2 size)
    {
        _sizeDelta = size;
        SizeChanged();
    }
}
