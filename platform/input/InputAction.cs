namespace Beatkeeper.Platform.Input;

/// <summary>
/// What the player (or a developer) wants done. The game reads these through the <see cref="ActionMap"/>,
/// never keys or buttons, so every one can be rebound.
/// </summary>
public enum InputAction
{
    /// <summary>The goalkeeper's six directions, as the six on-screen direction buttons.</summary>
    GoLeft = 0,
    GoRight,
    GoUp,
    GoUpLeft,
    GoUpRight,
    GoMiddle,

    Pause,

    /// <summary>Menus: press the focused control.</summary>
    Confirm,

    /// <summary>Menus: leave the screen (resume, close, decline).</summary>
    Back,
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,

    /// <summary>Menus: the next control in reading order (a page on).</summary>
    NextTab,

    /// <summary>Menus: the previous control in reading order (a page back).</summary>
    PreviousTab,
    FullScreen,

    /// <summary>Developer: restart the current song in place.</summary>
    RestartSong,

    /// <summary>Developer: spawn one ball now.</summary>
    SpawnBall,

    /// <summary>Developer: record the song clock's time as a beat.</summary>
    RecordBeat,

    /// <summary>Developer: log every beat file.</summary>
    ListBeatFiles,
}
