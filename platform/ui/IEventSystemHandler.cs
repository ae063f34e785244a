namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Marks a component that receives pointer events. Events go to the topmost raycast target under the
/// pointer and from there up to the nearest object with an active, enabled component that handles
/// them; every such component on that object receives the event.
/// </summary>
public interface IEventSystemHandler
{
}
