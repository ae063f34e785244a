/*
 * Implements seven pointer handler interfaces on one component, so a test can see which events
 * reached which object and in what order. A handler appends Name, a colon and a short word to
 * Events, such as Box:down, and ignores the event data.
 */
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

/// <summary>Writes every pointer event it receives to a shared log, prefixed with its object's name.</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Settable so that several recorders can be given one list and their events interleave in
    /// order of arrival.
    /// </summary>
    public List<string> Events { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add($"{Name}:click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add($"{Name}:begin");

    public void OnDrag(PointerEventData eventData) => Events.Add($"{Name}:drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add($"{Name}:end");

    public void OnScroll(PointerEventData eventData) => Events.Add($"{Name}:scroll");
}
