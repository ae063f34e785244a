namespace Beatkeeper.Platform.Ui;

/// <summary>Told at a press that a drag of this object may follow (before the pointer moved the drag threshold).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
