using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Forwards the pointer events of its object to listeners set up per event type: a touch surface
/// (press, drag, end of drag) or a direction button (press, release). It handles every pointer event,
/// so it also becomes the drag target of what lies below it.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const int TypeCount = (int)EventTriggerType.Scroll + 1;

    private readonly PointerEvent[] _entries;

    public EventTrigger()
    {
        _entries = new PointerEvent[TypeCount];
        for (int i = 0; i < TypeCount; i++) _entries[i] = new PointerEvent(this);
    }

    /// <summary>The listeners of one event type.</summary>
    public PointerEvent this[EventTriggerType type] => Entry(type);

    /// <summary>Adds a delegate listener for one event type.</summary>
    public void AddListener(EventTriggerType type, Action<PointerEventData> listener) => Entry(type).AddListener(listener);

    /// <summary>Adds <paramref name="methodName"/>() or <paramref name="methodName"/>(PointerEventData) of <paramref name="target"/> for one event type; carried over to copies.</summary>
    public void AddPersistentListener(EventTriggerType type, Component target, string methodName) => Entry(type).AddPersistentListener(target, methodName);

    public void OnPointerEnter(PointerEventData eventData) => Entry(EventTriggerType.PointerEnter).Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => Entry(EventTriggerType.PointerExit).Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => Entry(EventTriggerType.PointerDown).Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => Entry(EventTriggerType.PointerUp).Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => Entry(EventTriggerType.PointerClick).Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => Entry(EventTriggerType.BeginDrag).Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Entry(EventTriggerType.Drag).Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => Entry(EventTriggerType.EndDrag).Invoke(eventData);

    public void OnScroll(PointerEventData eventData) => Entry(EventTriggerType.Scroll).Invoke(eventData);

    protected internal override void Awake()
    {
        for (int i = 0; i < TypeCount; i++) Entry((EventTriggerType)i);
    }

    private PointerEvent Entry(EventTriggerType type)
    {
        int i = (int)type;
        if ((uint)i >= TypeCount) throw new ArgumentOutOfRangeException(nameof(type), type, "Not an event trigger type.");

        // An instantiated copy starts with its template's entries; each becomes its own on first use.
        var entry = _entries[i];
        var own = entry.For(this);
        if (!ReferenceEquals(own, entry)) _entries[i] = own;
        return own;
    }
}
