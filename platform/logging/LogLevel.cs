/*
 * Orders severities from lowest to highest, since Logger filters by comparing them numerically.
 */
namespace Beatkeeper.Platform.Logging;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
