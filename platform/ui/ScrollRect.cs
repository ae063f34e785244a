using Beatkeeper.Platform.Input;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A scroll view: its <see cref="Content"/> (a child of the <see cref="Viewport"/>, which should carry a
/// <see cref="RectMask2D"/> to clip it) moves with drags and the mouse wheel, keeps gliding after a
/// drag (inertia), and is held inside the viewport at its ends (elastic or clamped). It runs on real
/// time, so it scrolls on paused screens too.
/// </summary>
/// <remarks>
/// Positions are the content's anchored position; the content's own parent is expected to be the
/// viewport (unscaled, unrotated). A press on a button inside the list still clicks the button unless
/// the pointer moves the drag threshold, which turns the gesture into a scroll.
/// </remarks>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private Rect _viewBounds;
    private Rect _contentBounds;

    /// <summary>The moving rectangle that holds the list.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>For elastic movement: about how many seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of gliding speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>The gliding speed of the content, canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>0 with the content's left edge in view, 1 with its right edge in view.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Shows the top of the content and stops any gliding.</summary>
    public void ScrollToTop()
    {
        Velocity = Vector2.Zero;
        SetNormalized(1f, 1);
    }

    /// <summary>
    /// Moves the content the least way that shows <paramref name="child"/> (a rectangle inside it) whole
    /// in the viewport, less <paramref name="margin"/> window pixels on each side where it fits, and stops any gliding.
    /// </summary>
    public void EnsureVisible(RectTransform child, float margin = 0f)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!IsActiveAndEnabled || Content is not { IsDestroyed: false } content) return;
        var view = ViewRect.ScreenRect;
        var target = child.ScreenRect;
        var shift = new Vector2(Shift(target.XMin, target.XMax, view.XMin, view.XMax, margin), Shift(target.YMin, target.YMax, view.YMin, view.YMax, margin));
        if (shift == Vector2.Zero) return;

        // Window pixels to the content parent's units (window y runs down, the interface's up).
        var parent = content.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? content;
        var origin = parent.LocalPointToScreenPoint(Vector2.Zero);
        var unitX = parent.LocalPointToScreenPoint(Vector2.UnitX) - origin;
        var unitY = parent.LocalPointToScreenPoint(Vector2.UnitY) - origin;
        float sx = unitX.Length();
        float sy = unitY.Length();
        if (sx <= 0f || sy <= 0f) return;
        var move = new Vector2(Horizontal ? shift.X / sx : 0f, Vertical ? -shift.Y / sy : 0f);
        Velocity = Vector2.Zero;
        SetContentPosition(content.AnchoredPosition + move);

        static float Shift(float min, float max, float viewMin, float viewMax, float margin)
        {
            float room = viewMax - viewMin;
            if (max - min + (2f * margin) > room) margin = MathF.Max(0f, (room - (max - min)) / 2f);
            if (min < viewMin + margin) return viewMin + margin - min;
            if (max > viewMax - margin) return viewMax - margin - max;
            return 0f;
        }
    }

    /// <summary>Stops gliding.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanMove() || eventData.Button != PointerButton.Left) return;
        UpdateBounds();
        // From the press, so the content stays under the finger over the drag threshold too.
        if (!ViewRect.ScreenPointToLocalPoint(eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !CanMove()) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        UpdateBounds();
        var content = Content!;
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanMove()) return;
        UpdateBounds();
        var content = Content!;
        float wheel = eventData.ScrollDelta.Y;
        var position = content.AnchoredPosition;
        if (Vertical) position.Y -= wheel * ScrollSensitivity;
        else if (Horizontal) position.X += wheel * ScrollSensitivity;
        if (MovementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        float dt = Time.RealDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = RectTransform.Get(offset, axis);
                float v = RectTransform.Get(velocity, axis);
                float p = RectTransform.Get(position, axis);
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                velocity = RectTransform.With(velocity, axis, v);
                position = RectTransform.With(position, axis, p);
            }

            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }

        var now = content.AnchoredPosition;
        if (_dragging && Inertia && dt > 0f)
        {
            var moved = (now - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, moved, MathF.Min(1f, dt * 10f));
        }

        if (now != _previousPosition)
        {
            _previousPosition = now;
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    private bool CanMove() =>
        IsActiveAndEnabled && Content is not null && !Content.IsDestroyed && CanvasGroup.AllowInteraction(Transform);

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        var content = Content;
        if (content is null || content.IsDestroyed)
        {
            _contentBounds = _viewBounds;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4.Invert(view.WorldMatrix(), out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var pivot = content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }

        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }

        _contentBounds = new Rect(center - (size * 0.5f), size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            float fromMin = _viewBounds.XMin - min.X;
            float fromMax = _viewBounds.XMax - max.X;
            if (fromMin < -0.001f) offset.X = fromMin;
            else if (fromMax > 0.001f) offset.X = fromMax;
        }

        if (Vertical)
        {
            float fromMax = _viewBounds.YMax - max.Y;
            float fromMin = _viewBounds.YMin - min.Y;
            if (fromMax > 0.001f) offset.Y = fromMax;
            else if (fromMin < -0.001f) offset.Y = fromMin;
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Get(_contentBounds.Size, axis);
        float viewSize = RectTransform.Get(_viewBounds.Size, axis);
        float viewMin = RectTransform.Get(_viewBounds.Min, axis);
        float contentMin = RectTransform.Get(_contentBounds.Min, axis);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        UpdateBounds();
        float hidden = RectTransform.Get(_contentBounds.Size, axis) - RectTransform.Get(_viewBounds.Size, axis);
        float wantedMin = RectTransform.Get(_viewBounds.Min, axis) - (value * hidden);
        float move = wantedMin - RectTransform.Get(_contentBounds.Min, axis);
        if (MathF.Abs(move) <= 0.001f) return;
        var position = content.AnchoredPosition;
        content.AnchoredPosition = RectTransform.With(position, axis, RectTransform.Get(position, axis) + move);
        Velocity = RectTransform.With(Velocity, axis, 0f);
        UpdateBounds();
    }

    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - (1f / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>A critically damped spring from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        float result = target + ((change + temp) * decay);
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
