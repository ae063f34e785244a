using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// The notice shown once, at the first start in a window, before the menu: the game flashes in time with its
/// music; the player may reduce the effects at once or go on. The answer is stored, so it is not asked again
/// (the choice stays in the settings). Headless runs, and runs of a named song never show it.
/// </summary>
public sealed class PhotosensitivityNotice : Component
{
    public const string Heading = "PHOTOSENSITIVITY WARNING";

    public const string Body =
        "A very small number of people may have a seizure when they see flashing lights or patterns, even with no history of epilepsy.\n\n"
        + "This game flashes in time with its music. Stop playing at once if you feel dizzy, your sight changes or your eyes or muscles twitch.\n\n"
        + "Reduced effects keep flashing to at most three times a second, dim the lasers and glows and leave out big flashes. You can change this later in the settings.";

    [Inject] private PlayerPreferences _preferences = null!;
    [Inject] private LaunchSettings _launch = null!;

    /// <summary>Whether the notice is due: a run in a window, to the menu (not a named song's playtest), whose player has not answered it yet.</summary>
    public static bool IsDue(LaunchSettings launch, PlayerPreferences preferences) =>
        launch is { Headless: false, Song: null } && !preferences.NoticeSeen;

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
        if (!IsDue(_launch, _preferences)) GameObject.SetActive(false);
    }

    private PlayerPreferences Preferences => _preferences;

    private void Close()
    {
        Preferences.NoticeSeen = true;
        GameObject.SetActive(false);
    }
}
