namespace Beatkeeper.Platform.Ui;

/// <summary>Receives each pointer movement of a drag; the object pressed (or its nearest ancestor with this handler) is dragged.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
