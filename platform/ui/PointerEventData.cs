using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The state of the pointer handed to every pointer event: positions in window pixels (origin top-left,
/// y down), the objects pressed and dragged. One instance per event system is reused for every event,
/// so handlers copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>Where the pointer is, in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved during this frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button was pressed, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel movement of a scroll event (y positive when scrolling up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The button of the press (the left one is the finger).</summary>
    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>The topmost raycast target under the pointer now, or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (it receives the release and may receive the click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The raycast target that was under the pointer at the press.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (or that will be, once the pointer has moved far enough).</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while releasing would click <see cref="PointerPress"/>.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>1 for a single click, 2 for a second click on the same object soon after, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The real time of the last click.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>True once a handler marked the current event as used.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta != Vector2.Zero;

    public void Use() => Used = true;

    /// <summary>The pointer position in a rectangle's own space (relative to its pivot, y up); false when it cannot be mapped.</summary>
    public bool TryGetLocalPosition(RectTransform rect, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenPointToLocalPoint(Position, out local);
    }

    /// <summary>The pointer position in canvas units from the canvas's lower-left corner (y up).</summary>
    public Vector2 GetCanvasPosition(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!canvas.RectTransform.ScreenPointToLocalPoint(Position, out var local)) return Vector2.Zero;
        return local + (canvas.Size * 0.5f);
    }

    internal void ResetUsed() => Used = false;
}
