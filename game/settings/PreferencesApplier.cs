using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Settings;

/// <summary>
/// Puts the player's preferences into effect as they change: the volumes on the mixer's music and effects
/// groups, and full screen asked of the host (once at start when stored, then at each change of it).
/// </summary>
public sealed class PreferencesApplier : Component
{
    [Inject] private PlayerPreferences _preferences = null!;
    private bool _appliedFullScreen;

    protected override void Awake()
    {
        _preferences.Changed += Apply;
        // A window starts as a window: ask for full screen only when it is stored.
        _appliedFullScreen = false;
        Apply();
    }

    protected override void OnDestroy()
    {
        _preferences.Changed -= Apply;
    }

    private void Apply()
    {
        var p = _preferences;
        Audio.MusicVolume = p.MusicVolume;
        Audio.EffectsVolume = p.EffectsVolume;
        if (p.FullScreen != _appliedFullScreen)
        {
            _appliedFullScreen = p.FullScreen;
            Screen.FullScreenRequest = p.FullScreen;
        }
    }
}
