namespace Beatkeeper.Desktop.Tests;

/// <summary>A long test that kills the game again and again: run only when BEATKEEPER_CRASH_TEST is 1.</summary>
public sealed class CrashTestFactAttribute : FactAttribute
{
    public CrashTestFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BEATKEEPER_CRASH_TEST") != "1")
        {
            Skip = "The crash test runs for minutes: set BEATKEEPER_CRASH_TEST=1 (and BEATKEEPER_CRASH_KILLS, BEATKEEPER_CRASH_WORKERS) to run it.";
        }
    }
}
