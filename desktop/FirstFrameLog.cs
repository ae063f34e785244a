using System.Globalization;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Desktop;

/// <summary>Writes one log line when the window shows its first frame: how long after the program started.</summary>
public static class FirstFrameLog
{
    public const string LogPrefix = "First frame ";

    public static void Write(Logger log) =>
        log.Info(LogPrefix + StartupClock.SinceProgramStart().ToString("0.00", CultureInfo.InvariantCulture) + " s after the program started.");
}
