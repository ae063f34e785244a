namespace Beatkeeper.Platform.Ui;

/// <summary>Receives the press of a pointer button over the object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
