using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The scene's interface hub: it keeps the scene's canvases, lays them out at the start of every frame
/// step, and routes the pointer (the left button is the finger) to the topmost raycast target under it:
/// higher canvas sort order first, then later siblings over earlier ones, skipping what a canvas group
/// does not let block, what a mask clips away, and inactive objects.
/// </summary>
/// <remarks>
/// Each event goes to the nearest object, from the target up, with an active and enabled component
/// implementing its handler. A press sends pointer-down; the drag target (the nearest drag handler)
/// begins dragging once the pointer has moved <see cref="DragThreshold"/> pixels from the press, then
/// receives every movement; the release sends pointer-up to the pressed object, a click when the
/// pointer is still over it and no drag of another object took the press away, and end-drag.
/// Nothing allocates per frame in steady state.
/// </remarks>
public sealed class EventSystem
{
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragMove = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> Wheel = static (h, d) => h.OnScroll(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);

    private readonly Scene _scene;
    private readonly List<Canvas> _registered = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _nextChain = new();
    private readonly List<FocusScope> _scopes = new();
    private readonly PointerEventData _pointer;
    private bool _pressed;
    private GameObject? _lastClicked;

    public EventSystem(Scene scene)
    {
        _scene = scene;
        _pointer = new PointerEventData(this);
    }

    /// <summary>How far, in window pixels, the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Two clicks on one object closer together than this (real seconds) count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The pointer's state as of the last frame step.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The topmost raycast target under the pointer as of the last frame step, or null.</summary>
    public GameObject? Hovered => _pointer.PointerEnter is { IsDestroyed: false } go ? go : null;

    /// <summary>True when the pointer was over a raycast target at the last frame step.</summary>
    public bool IsPointerOverInterface => Hovered is not null;

    /// <summary>The scene's root canvases in draw order (lowest sort order first), as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _drawOrder;

    /// <summary>Lays out every canvas now (it happens anyway at the start of each frame step and before drawing).</summary>
    public void UpdateLayout()
    {
        RefreshDrawOrder();
        for (int i = 0; i < _drawOrder.Count; i++) _drawOrder[i].Prepare();
    }

    /// <summary>
    /// Lays out every canvas and appends what they draw, in order, to <paramref name="items"/> (not
    /// cleared first). This is what the host draws over the world after each frame step.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        RefreshDrawOrder();
        for (int i = 0; i < _drawOrder.Count; i++) _drawOrder[i].CollectDrawItems(items);
    }

    /// <summary>The topmost raycast target under a window position (pixels, origin top-left), or null.</summary>
    public GameObject? Raycast(Vector2 windowPosition)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = canvas.Raycast(windowPosition);
            if (hit is not null) return hit.GameObject;
        }

        return null;
    }

    /// <summary>The focus scopes shown now, in the order they were shown.</summary>
    public IReadOnlyList<FocusScope> FocusScopes => _scopes;

    internal void AddScope(FocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _registered.Remove(canvas);
        _drawOrder.Remove(canvas);
    }

    /// <summary>One frame of pointer routing, run by the engine right after input is latched.</summary>
    internal void Process(InputState input, Screen screen)
    {
        UpdateLayout();

        var position = input.PointerPosition;
        _pointer.Position = position;
        _pointer.Delta = input.PointerDelta;
        _pointer.ScrollDelta = Vector2.Zero;

        var hit = Raycast(position);
        UpdateHover(hit);

        bool downNow = input.GetPointerButtonDown(PointerButton.Left);
        bool upNow = input.GetPointerButtonUp(PointerButton.Left);
        if (_pressed && upNow)
        {
            // Released (and maybe pressed again) since the last frame.
            Drag(position);
            Release(hit);
            if (downNow) Press(hit, position);
        }
        else if (!_pressed && downNow)
        {
            // Pressed, or tapped within this frame.
            Press(hit, position);
            Drag(position);
            if (upNow) Release(hit);
        }
        else if (_pressed)
        {
            Drag(position);
            if (!input.GetPointerButton(PointerButton.Left)) Release(hit);
        }

        float wheel = input.ScrollDelta;
        if (wheel != 0f)
        {
            _pointer.ScrollDelta = new Vector2(0f, wheel);
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Execute(target, Wheel);
        }
    }

    private void RefreshDrawOrder()
    {
        _drawOrder.Clear();
        for (int i = 0; i < _registered.Count; i++)
        {
            var canvas = _registered[i];
            if (canvas.IsDestroyed || !canvas.IsRootCanvas) continue;

            // Stable insertion by sort order: ties keep the order the canvases were enabled in.
            int j = _drawOrder.Count;
            while (j > 0 && _drawOrder[j - 1].SortOrder > canvas.SortOrder) j--;
            _drawOrder.Insert(j, canvas);
        }
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        var p = _pointer;
        p.Button = PointerButton.Left;
        p.PressPosition = position;
        p.RawPointerPress = hit;
        p.EligibleForClick = true;
        p.Dragging = false;

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        if (downTarget is not null) Execute(downTarget, Down);
        p.PointerPress = downTarget ?? FindHandler<IPointerClickHandler>(hit);

        p.PointerDrag = FindHandler<IDragHandler>(hit);
        if (p.PointerDrag is not null) Execute(p.PointerDrag, InitDrag);
        _pressed = true;
    }

    private void Drag(Vector2 position)
    {
        var p = _pointer;
        var dragTarget = p.PointerDrag;
        if (dragTarget is null) return;
        if (dragTarget.IsDestroyed)
        {
            p.PointerDrag = null;
            p.Dragging = false;
            return;
        }

        if (!p.Dragging && Vector2.DistanceSquared(position, p.PressPosition) >= DragThreshold * DragThreshold)
        {
            Execute(dragTarget, BeginDrag);
            p.Dragging = true;
            if (p.PointerPress is { } press && !ReferenceEquals(press, dragTarget))
            {
                // Dragging something else (a list around a button) takes the press away from it.
                Execute(press, Up);
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }

        if (p.Dragging && p.Delta != Vector2.Zero) Execute(dragTarget, DragMove);
    }

    private void Release(GameObject? hit)
    {
        var p = _pointer;
        var press = p.PointerPress;
        if (press is not null) Execute(press, Up);

        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        if (press is not null && p.EligibleForClick && ReferenceEquals(press, clickTarget))
        {
            double now = _scene.EngineOrNull?.Time.RealTime ?? 0;
            p.ClickCount = ReferenceEquals(_lastClicked, press) && now - p.ClickTime < MultiClickTime ? p.ClickCount + 1 : 1;
            p.ClickTime = now;
            _lastClicked = press;
            Execute(press, Click);
        }

        if (p.Dragging && p.PointerDrag is { IsDestroyed: false } dragged) Execute(dragged, EndDrag);

        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        _pressed = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        _pointer.PointerEnter = hit;
        var chain = _nextChain;
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);

        if (chain.Count == _hoverChain.Count && (chain.Count == 0 || ReferenceEquals(chain[0], _hoverChain[0]))) return;

        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var old = _hoverChain[i];
            if (!old.IsDestroyed && !chain.Contains(old)) Execute(old, Exit);
        }

        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var now = chain[i];
            if (!_hoverChain.Contains(now)) Execute(now, Enter);
        }

        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an active, enabled handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Hands the pointer to every active, enabled <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    private void Execute<T>(GameObject target, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            _pointer.ResetUsed();
            var engine = _scene.EngineOrNull;
            if (engine is null || engine.RethrowExceptions)
            {
                call(handler, _pointer);
                continue;
            }

            try
            {
                call(handler, _pointer);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{c}: {e}");
            }
        }
    }
}
