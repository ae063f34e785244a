namespace Beatkeeper.Platform.Ui;

/// <summary>Receives a click: a press and release on this object without a drag having taken the press away.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
