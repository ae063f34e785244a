namespace Beatkeeper.Platform.Ui;

/// <summary>Receives mouse wheel movement over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
