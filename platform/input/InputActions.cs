namespace Beatkeeper.Platform.Input;

/// <summary>Facts about each <see cref="InputAction"/>: its name on screen, its context, whether it is a developer's.</summary>
public static class InputActions
{
    private static readonly InputAction[] Values = Enum.GetValues<InputAction>();

    /// <summary>Every action, in the order a settings screen lists them.</summary>
    public static IReadOnlyList<InputAction> All { get; } = Values;

    /// <summary>The actions a player rebinds (the developer actions left out).</summary>
    public static IReadOnlyList<InputAction> PlayerActions { get; } = WithoutDeveloperActions(Values);

    public static bool IsDeveloper(InputAction action) => action >= InputAction.RestartSong;

    // Without the sequence helpers, each of which would be compiled for this enum as the program starts.
    private static InputAction[] WithoutDeveloperActions(InputAction[] actions)
    {
        int count = 0;
        foreach (var action in actions)
        {
            if (!IsDeveloper(action)) count++;
        }

        var players = new InputAction[count];
        count = 0;
        foreach (var action in actions)
        {
            if (!IsDeveloper(action)) players[count++] = action;
        }

        return players;
    }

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
