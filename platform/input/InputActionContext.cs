namespace Beatkeeper.Platform.Input;

/// <summary>
/// When an action is read. Two actions of one context (or any action and a <see cref="Global"/> one)
/// cannot share a binding; a play action and a menu action can (Escape pauses a song and leaves a menu).
/// </summary>
public enum InputActionContext
{
    /// <summary>Read on every screen.</summary>
    Global = 0,

    /// <summary>Read while a song is played (the goalkeeper, pause, the developer actions).</summary>
    Play,

    /// <summary>Read on the menus and overlays.</summary>
    Menu,
}
