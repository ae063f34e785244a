using Beatkeeper.Platform;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Developer mode: the developer panels and the developer actions (restart the song, spawn a ball,
/// record a beat, list the beat files). Off unless this build's switch, the developer switch record
/// (its <c>cheatsEnabled</c>), the host's <c>--dev</c> (through the launch settings) or the environment
/// variable <see cref="EnvironmentVariable"/> set to 1, true or yes turns it on.
/// </summary>
public sealed class DeveloperMode
{
    /// <summary>This build's developer switch for the panels.</summary>
    public static readonly bool ShowPanelsInThisBuild = false;

    /// <summary>Shows the developer panels when set to 1, true or yes.</summary>
    public const string EnvironmentVariable = "BEATKEEPER_DEV";

    public DeveloperMode(bool showPanels) => ShowPanels = showPanels;

    public bool ShowPanels { get; }

    /// <summary>True when the panels are shown and the developer actions work in the scenes of <paramref name="engine"/>.</summary>
    public static bool PanelsShown(Engine engine) => PanelsShown(engine, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="PanelsShown(Engine)"/> with a given environment (tests).</summary>
    public static bool PanelsShown(Engine engine, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(environment);
        if (ShowPanelsInThisBuild || Content.DeveloperSwitches.Create().cheatsEnabled) return true;
        if (engine.Services.TryGet<DeveloperMode>() is { ShowPanels: true }) return true;
        if (engine.Services.TryGet<LaunchSettings>() is { Dev: true }) return true;
        string? value = environment(EnvironmentVariable)?.Trim();
        return value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase) || value.Equals("yes", StringComparison.OrdinalIgnoreCase));
    }
}
