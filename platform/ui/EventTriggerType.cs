namespace Beatkeeper.Platform.Ui;

/// <summary>The pointer events an <see cref="EventTrigger"/> forwards.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    BeginDrag = 5,
    Drag = 6,
    EndDrag = 7,
    Scroll = 8,
}
