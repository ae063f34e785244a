namespace Beatkeeper.Platform.Ui;

/// <summary>Receives the start of a drag: the pointer has moved the drag threshold away from the press position.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
