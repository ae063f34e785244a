namespace Beatkeeper.Platform.Ui;

/// <summary>Receives the end of a drag, at the release of the button.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
