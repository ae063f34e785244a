namespace Beatkeeper.Platform.Input;

/// <summary>Facts about each <see cref="InputAction"/>: its name on screen, its context, whether it is a developer's.</summary>
public static class InputActions
{
    /// <summary>Every action, in the order a settings screen lists them.</summary>
    public static IReadOnlyList<InputAction> All { get; } = Enum.GetValues<InputAction>();

    /// <summary>The actions a player rebinds (the developer actions left out).</summary>
    public static IReadOnlyList<InputAction> PlayerActions { get; } = All.Where(a => !IsDeveloper(a)).ToArray();

    public static bool IsDeveloper(InputAction action) => action >= InputAction.RestartSong;

    public static bool IsDirection(InputAction action) => action <= InputAction.GoMiddle;

    public static InputActionContext ContextOf(InputAction action) => action switch
    {
        <= InputAction.Pause => InputActionContext.Play,
        InputAction.FullScreen => InputActionContext.Global,
        >= InputAction.RestartSong => InputActionContext.Play,
        _ => InputActionContext.Menu,
    };

    /// <summary>True when the two actions may be read in the same frame, so they must not share a binding.</summary>
    public static bool Overlap(InputAction a, InputAction b)
    {
        var ca = ContextOf(a);
        var cb = ContextOf(b);
        return ca == cb || ca == InputActionContext.Global || cb == InputActionContext.Global;
    }

    /// <summary>The action's name as a player reads it ("Pause", "Goalkeeper up-left").</summary>
    public static string DisplayName(InputAction action) => action switch
    {
        InputAction.GoLeft => "Goalkeeper left",
        InputAction.GoRight => "Goalkeeper right",
        InputAction.GoUp => "Goalkeeper up",
        InputAction.GoUpLeft => "Goalkeeper up-left",
        InputAction.GoUpRight => "Goalkeeper up-right",
        InputAction.GoMiddle => "Goalkeeper middle",
        InputAction.Pause => "Pause",
        InputAction.Confirm => "Confirm",
        InputAction.Back => "Back",
        InputAction.NavigateUp => "Menu up",
        InputAction.NavigateDown => "Menu down",
        InputAction.NavigateLeft => "Menu left",
        InputAction.NavigateRight => "Menu right",
        InputAction.NextTab => "Next control",
        InputAction.PreviousTab => "Previous control",
        InputAction.FullScreen => "Full screen",
        InputAction.RestartSong => "Restart song (developer)",
        InputAction.SpawnBall => "Spawn a ball (developer)",
        InputAction.RecordBeat => "Record a beat (developer)",
        InputAction.ListBeatFiles => "List beat files (developer)",
        _ => action.ToString(),
    };
}
