using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Writes one log line when the menu first takes input: how long after the program started (wall clock) and
/// after how many seconds of game time. The loading screen holds at least 2 s of it by design.
/// </summary>
public sealed class StartupClock : Component
{
    public const string LogPrefix = "Menu ready ";

    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>True once the line is written.</summary>
    public bool logged;

    /// <summary>Wall-clock seconds from the program's start to the menu, once known.</summary>
    public double secondsToMenu;

    protected override void Update()
    {
        if (logged || gameFlowManager.gameState != GameFlowManager.GameState.Menu) return;
        logged = true;
        secondsToMenu = SinceProgramStart();
        Log.Info(LogPrefix + secondsToMenu.ToString("0.00", CultureInfo.InvariantCulture) + " s after the program started (" +
                 Time.RealTime.ToString("0.00", CultureInfo.InvariantCulture) + " s of frames).");
    }

    /// <summary>Wall-clock seconds since the process started (0 when the system will not say).</summary>
    public static double SinceProgramStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
