namespace Beatkeeper.Game.Scenes;

/// <summary>
/// Paints the game scene's shared art (interface, play HUD, effects) and reads the catalogue's songs on worker threads as soon as the game
/// starts, side by side, so that building the game scene behind the loading screen mostly finds it done.
/// Each picture set is made once either way: whoever asks first paints it and the others wait for it.
/// </summary>
internal static class ArtWarmUp
{
    private static int s_started;

    /// <summary>Starts the painting, once per process.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1) return;
        _ = Task.Run(static () => _ = ScreenArt.Shared);
        _ = Task.Run(static () => _ = HudArt.Shared);
        _ = Task.Run(static () => _ = EffectsArt.Shared);
        // The catalogue's recipes and clips too (a song is composed only when it is played): building the game
        // scene starts with them, in the loading screen's first frame.
        _ = Task.Run(static () => Content.Songs.ComposedSongLibrary.Shared.Prepare(Enum.GetValues<Music.Song>()));
    }
}
