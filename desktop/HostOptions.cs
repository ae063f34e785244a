namespace Beatkeeper.Desktop;

/// <summary>What the command line asked the host to do; immutable once parsed.</summary>
public sealed record HostOptions
{
    /// <summary>The window's size when it opens (portrait).</summary>
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    /// <summary>The frame rate of a headless run.</summary>
    public const int HeadlessFrameRate = 60;

    public bool FullScreen { get; init; }

    /// <summary>The data folder given with --data-dir; null for the usual location.</summary>
    public string? DataDir { get; init; }

    public bool Mute { get; init; }

    /// <summary>Where to save the screen; null for no screenshot.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Real seconds after the start at which the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; } = 1.0;

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public string? Song { get; init; }

    public string? LogFile { get; init; }

    /// <summary>Game seconds to run before quitting; null to run until the game quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>Shows the developer panels.</summary>
    public bool Dev { get; init; }

    /// <summary>Seeds the game's draws so a run can be repeated; null for fresh draws each run.</summary>
    public int? Seed { get; init; }

    /// <summary>The audio offset for this run in milliseconds (--audio-offset); null for the stored setting.</summary>
    public int? AudioOffsetMs { get; init; }

    /// <summary>The most frames per second a window draws (--fps); null for the game's own target.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Where --av-report writes; null for no report.</summary>
    public string? AvReportPath { get; init; }
}
