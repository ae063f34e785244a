using System.Text.Json.Nodes;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// The player's preferences of the settings screen, kept in the settings file's "preferences" section:
/// the two volumes, full screen, reduced effects, the colour-blind palette, the frame rate display and whether
/// the photosensitivity notice was seen. Every change is stored at once and announced by <see cref="Changed"/>.
/// </summary>
public sealed class PlayerPreferences
{
    public const string Section = "preferences";

    public const float DefaultMusicVolume = 1f;
    public const float DefaultEffectsVolume = 0.7f;

    /// <summary>One press of a volume's minus or plus.</summary>
    public const float VolumeStep = 0.1f;

    private readonly SettingsFile _file;
    private float _music = DefaultMusicVolume;
    private float _effects = DefaultEffectsVolume;
    private bool _fullScreen;
    private bool _reducedEffects;
    private bool _colourBlind;
    private bool _showFrameRate;
    private bool _noticeSeen;

    private PlayerPreferences(SettingsFile file) => _file = file;

    /// <summary>Raised after every change (also a reset).</summary>
    public event Action? Changed;

    public float MusicVolume { get => _music; set => Set(ref _music, Volume(value)); }

    public float EffectsVolume { get => _effects; set => Set(ref _effects, Volume(value)); }

    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value); }

    /// <summary>Calmer effects: at most three flashes a second, dimmed lasers and glows, no full-screen flashes.</summary>
    public bool ReducedEffects { get => _reducedEffects; set => Set(ref _reducedEffects, value); }

    /// <summary>The rock meter in blue, orange and white with segment shapes, readable without hue.</summary>
    public bool ColourBlindPalette { get => _colourBlind; set => Set(ref _colourBlind, value); }

    public bool ShowFrameRate { get => _showFrameRate; set => Set(ref _showFrameRate, value); }

    /// <summary>The photosensitivity notice has been answered once.</summary>
    public bool NoticeSeen { get => _noticeSeen; set => Set(ref _noticeSeen, value); }

    /// <summary>Reads the preferences of <paramref name="file"/>; what cannot be used is logged and left at its default.</summary>
    public static PlayerPreferences Load(SettingsFile file, Logger log)
    {
        ArgumentNullException.ThrowIfNull(file);
        var preferences = new PlayerPreferences(file);
        if (file.Get(Section) is not { } node) return preferences;
        if (node is not JsonObject o)
        {
            log.Warning("Preferences in the settings: the section is not an object; using the defaults.");
            return preferences;
        }

        preferences._music = ReadVolume(o, "musicVolume", DefaultMusicVolume, log);
        preferences._effects = ReadVolume(o, "effectsVolume", DefaultEffectsVolume, log);
        preferences._fullScreen = ReadFlag(o, "fullScreen", log);
        preferences._reducedEffects = ReadFlag(o, "reducedEffects", log);
        preferences._colourBlind = ReadFlag(o, "colourBlindPalette", log);
        preferences._showFrameRate = ReadFlag(o, "showFrameRate", log);
        preferences._noticeSeen = ReadFlag(o, "photosensitivityNoticeSeen", log);
        return preferences;
    }

    /// <summary>Every preference back to its default (the notice stays answered).</summary>
    public void ResetToDefaults()
    {
        _music = DefaultMusicVolume;
        _effects = DefaultEffectsVolume;
        _fullScreen = false;
        _reducedEffects = false;
        _colourBlind = false;
        _showFrameRate = false;
        Save();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Save();
    }

    private void Save()
    {
        _file.Set(Section, new JsonObject
        {
            ["musicVolume"] = _music,
            ["effectsVolume"] = _effects,
            ["fullScreen"] = _fullScreen,
            ["reducedEffects"] = _reducedEffects,
            ["colourBlindPalette"] = _colourBlind,
            ["showFrameRate"] = _showFrameRate,
            ["photosensitivityNoticeSeen"] = _noticeSeen,
        });
        Changed?.Invoke();
    }

    // Volumes move in tenths: a stored 0.70000005 reads back as the 0.7 that was shown.
    private static float Volume(float value) => float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f : 0f;

    private static float ReadVolume(JsonObject o, string name, float fallback, Logger log)
    {
        if (o[name] is null) return fallback;
        if (o[name] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) return Volume((float)d);
        log.Warning($"Preferences in the settings: {name} is not a number; using its default.");
        return fallback;
    }

    private static bool ReadFlag(JsonObject o, string name, Logger log)
    {
        if (o[name] is null) return false;
        if (o[name] is JsonValue v && v.TryGetValue(out bool b)) return b;
        log.Warning($"Preferences in the settings: {name} is not true or false; using its default.");
        return false;
    }
}
