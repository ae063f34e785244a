using System.Globalization;
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// The settings screen, an overlay opened from the menu's gear and from the pause screen: the music and effects
/// volumes, the audio offset and its calibration, full screen, reduced effects, the colour-blind palette, the
/// frame rate display, the key bindings page and "reset to defaults". Every control acts at once; the values are
/// stored as they change (preferences in the settings file, the offset in the progress store beside the clock's
/// other figures, where the host reads it at start).
/// </summary>
public sealed class SettingsScreen : Component
{
    [Inject] public PlayerData playerData = null!;

    /// <summary>One press of the offset's minus or plus, in milliseconds.</summary>
    public const int OffsetStep = 5;

    public Text? musicText;
    public Text? effectsText;
    public Text? offsetText;
    public Text? fullScreenText;
    public Text? reducedEffectsText;
    public Text? colourBlindText;
    public Text? frameRateText;

    /// <summary>The key bindings page (an overlay of its own).</summary>
    public GameObject? bindingsPage;

    /// <summary>The calibration screen (an overlay of its own).</summary>
    public GameObject? calibrationScreen;

    [Inject] private PlayerPreferences _preferences = null!;

    private PlayerPreferences Preferences => _preferences;

    /// <summary>The offset stored now, in milliseconds.</summary>
    public int OffsetMs => AudioOffsetSetting.Read(playerData.Store);

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        if (bindingsPage is { } page) page.SetActive(false);
        GameObject.SetActive(false);
    }

    public void MusicDown() => Preferences.MusicVolume -= PlayerPreferences.VolumeStep;

    public void MusicUp() => Preferences.MusicVolume += PlayerPreferences.VolumeStep;

    public void EffectsDown() => Preferences.EffectsVolume -= PlayerPreferences.VolumeStep;

    public void EffectsUp() => Preferences.EffectsVolume += PlayerPreferences.VolumeStep;

    public void OffsetDown() => SetOffset(OffsetMs - OffsetStep);

    public void OffsetUp() => SetOffset(OffsetMs + OffsetStep);

    public void ToggleFullScreen() => Preferences.FullScreen = !Preferences.FullScreen;

    public void ToggleReducedEffects() => Preferences.ReducedEffects = !Preferences.ReducedEffects;

    public void ToggleColourBlind() => Preferences.ColourBlindPalette = !Preferences.ColourBlindPalette;

    public void ToggleFrameRate() => Preferences.ShowFrameRate = !Preferences.ShowFrameRate;

    public void OpenBindings() => bindingsPage?.SetActive(true);

    public void CloseBindings() => bindingsPage?.SetActive(false);

    public void ResetBindings() => Actions.Bindings.ResetToDefaults();

    public void OpenCalibration() => calibrationScreen?.SetActive(true);

    /// <summary>Preferences, offset and key bindings back to their defaults.</summary>
    public void ResetToDefaults()
    {
        Preferences.ResetToDefaults();
        SetOffset(0);
        Actions.Bindings.ResetToDefaults();
    }

    /// <summary>Stores the offset (within its range) and puts it on the clock at once.</summary>
    public void SetOffset(int milliseconds)
    {
        int stored = AudioOffsetSetting.Write(playerData.Store, milliseconds);
        AudioOffsetSetting.Apply(Audio, stored);
        Refresh();
    }

    protected override void OnEnable()
    {
        Preferences.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        _preferences.Changed -= Refresh;
    }

    /// <summary>Writes every value into its control.</summary>
    public void Refresh()
    {
        var p = Preferences;
        SetText(musicText, $"MUSIC  {Percent(p.MusicVolume)}");
        SetText(effectsText, $"EFFECTS  {Percent(p.EffectsVolume)}");
        SetText(offsetText, $"OFFSET  {OffsetMs.ToString("+0;-0;0", CultureInfo.InvariantCulture)} ms");
        SetText(fullScreenText, $"FULL SCREEN: {OnOff(p.FullScreen)}");
        SetText(reducedEffectsText, $"REDUCED EFFECTS: {OnOff(p.ReducedEffects)}");
        SetText(colourBlindText, $"COLOUR-BLIND METER: {OnOff(p.ColourBlindPalette)}");
        SetText(frameRateText, $"SHOW FRAME RATE: {OnOff(p.ShowFrameRate)}");
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void SetText(Text? text, string content)
    {
        if (text is { IsDestroyed: false }) text.Content = content;
    }
}
