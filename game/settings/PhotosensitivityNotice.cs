using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// The notice shown once, at the first start in a window, before the menu: the game flashes in time with its
/// music; the player may reduce the effects at once or go on. The answer is stored, so it is not asked again
/// (the choice stays in the settings). Headless runs, runs of a named song and runs without launch settings (tests) never show it.
/// </summary>
public sealed class PhotosensitivityNotice : Component
{
    public const string Heading = "PHOTOSENSITIVITY WARNING";

    public const string Body =
        "A very small number of people may have a seizure when they see flashing lights or patterns, even with no history of epilepsy.\n\n"
        + "This game flashes in time with its music. Stop playing at once if you feel dizzy, your sight changes or your eyes or muscles twitch.\n\n"
        + "Reduced effects keep flashing to at most three times a second, dim the lasers and glows and leave out big flashes. You can change this later in the settings.";

    private PlayerPreferences? _preferences;

    /// <summary>Whether the notice is due: a run in a window, to the menu (not a named song's playtest), whose player has not answered it yet.</summary>
    public static bool IsDue(Engine engine) =>
        engine.Services.TryGet<LaunchSettings>() is { Headless: false, Song: null } && !PlayerPreferences.For(engine).NoticeSeen;

    /// <summary>Goes on with reduced effects.</summary>
    public void ReduceEffects()
    {
        Preferences.ReducedEffects = true;
        Close();
    }

    /// <summary>Goes on with the effects as they are.</summary>
    public void Continue() => Close();

    protected override void Awake()
    {
        if (!IsDue(Engine)) GameObject.SetActive(false);
    }

    private PlayerPreferences Preferences => _preferences ??= PlayerPreferences.For(Engine);

    private void Close()
    {
        Preferences.NoticeSeen = true;
        GameObject.SetActive(false);
    }
}
