using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Game.Ads;

/// <summary>
/// The advertising network's application key: the setting <see cref="SettingName"/> when it holds 8
/// hexadecimal characters, else the build's default. The key itself is never written to the log.
/// </summary>
public static class AdAppKey
{
    public const string SettingName = "BEATKEEPER_AD_APP_KEY";

    /// <summary>The key of this build, used when the setting is absent or malformed.</summary>
    public const string DefaultValue = "5eb7c2a1";

    public const int Length = 8;

    /// <summary>Reads the setting from the environment (or <paramref name="settings"/>), falling back to the default.</summary>
    public static string Read(Logger log, Func<string, string?>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        string? value = (settings ?? Environment.GetEnvironmentVariable)(SettingName);
        if (string.IsNullOrEmpty(value)) return DefaultValue;
        value = value.Trim();
        if (IsValid(value)) return value;
        log.Warning($"The setting {SettingName} is not {Length} hexadecimal characters; the build's default key is used.");
        return DefaultValue;
    }

    public static bool IsValid(string? key) => key is { Length: Length } && key.All(char.IsAsciiHexDigit);
}
