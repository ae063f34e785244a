/*
 * Checks for each LogLevel that the prefix is the lower-case level name in brackets plus a space.
 */
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Logging;

public class ConsoleLogSinkTests
{
    [Fact]
    public void A_line_starts_with_its_level_named_in_lower_case() =>
        Assert.All(Enum.GetValues<LogLevel>(), level => Assert.Equal($"[{level.ToString().ToLowerInvariant()}] ", ConsoleLogSink.PrefixOf(level)));
}
