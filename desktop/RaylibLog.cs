using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatkeeper.Platform.Logging;
using Raylib_cs;

namespace Beatkeeper.Desktop;

/// <summary>Sends Raylib's own warnings and errors to the game's log instead of standard output.</summary>
public static unsafe class RaylibLog
{
    private static Logger? s_log;

    /// <summary>Routes Raylib's messages of warning level and above to <paramref name="log"/>.</summary>
    public static void Install(Logger log)
    {
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    // Raylib calls this from whichever thread logs (the audio thread included).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log is null) return;
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Debug, message);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code; a lost log line is the lesser harm.
        }
    }
}
