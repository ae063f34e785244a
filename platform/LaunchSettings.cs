namespace Beatkeeper.Platform;

/// <summary>
/// What the player asked for when starting the program (the host fills it from its command line and sets
/// it as a service): the game reads it to pick a song, let the bot play, show developer panels.
/// </summary>
public sealed record LaunchSettings
{
    /// <summary>No window and no sound: frames are stepped as fast as they can be.</summary>
    public bool Headless { get; init; }

    /// <summary>A bot drives the goalkeeper to each ball through the same drag input a player uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The song to play at once (its catalogue name), or null for the menu.</summary>
    public string? Song { get; init; }

    /// <summary>Shows the developer panels.</summary>
    public bool Dev { get; init; }

    /// <summary>Starts with the sound muted.</summary>
    public bool Mute { get; init; }

    /// <summary>Seeds the game's draws (where balls aim, their paths, bonus balls) so a run can be repeated; null: fresh draws.</summary>
    public int? Seed { get; init; }
}
