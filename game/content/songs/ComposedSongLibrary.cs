using System.Collections.Concurrent;
using Beatkeeper.Game.Content.Songs.Recipes;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// The catalogue's music: every song composed from its recipe, its clip rendered by the synthesizer on
/// demand (nothing is rendered until a source plays it) and its beat track drawn from the arrangement.
/// Compositions, clips and tracks are made once, on first request, and kept. A clip's length, a map skin
/// and a cooldown come from the recipe alone, so a catalogue of songs nobody has played composes none of them.
/// </summary>
public sealed class ComposedSongLibrary : ISongLibrary
{
    private readonly ConcurrentDictionary<Song, SongRecipe> recipes = new();
    private readonly ConcurrentDictionary<Song, Lazy<Composition>> compositions = new();
    private readonly ConcurrentDictionary<Song, Lazy<GeneratedAudioClip>> clips = new();
    private readonly ConcurrentDictionary<Song, Lazy<BeatTimeline>> tracks = new();

    private static readonly Lazy<ComposedSongLibrary> SharedLibrary = new(() => new ComposedSongLibrary());

    /// <summary>The library of the game's catalogue, shared by every catalogue built for the game.</summary>
    public static ComposedSongLibrary Shared => SharedLibrary.Value;

    public ComposedSongLibrary(int sampleRate = Synthesizer.DefaultSampleRate)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>
    /// Whether the synthesizer renders ahead of the sources on worker threads (on by default): the samples, and
    /// so everything the game makes of them, are the same either way; only the time a song takes differs.
    /// </summary>
    public bool RendersAhead { get; init; } = true;

    /// <summary>The song's arrangement.</summary>
    public Composition Compose(Song song) =>
        compositions.GetOrAdd(song, s => new Lazy<Composition>(() => Arranger.Compose(SongRecipes.For(s)))).Value;

    public AudioClip GetClip(Song song) => GetGeneratedClip(song);

    /// <summary>
    /// Blocks of each song rendered ahead of its readers (2.7 s of music): the most the cache allows each reader. The
    /// synthesizer runs about as fast as a headless song is played, and the longer lead rides out its slower passages.
    /// </summary>
    public const int PrefetchBlocks = 64;

    /// <summary>
    /// Blocks of each song kept once rendered (4 MB): more than the silent source's lead over the heard one
    /// (2.77 s, 76 blocks), so the heard source finds the blocks the silent one made and nothing is rendered twice.
    /// </summary>
    public const int CacheBlocks = 256;

    /// <summary>The song's clip, rendered by the synthesizer as it is read.</summary>
    public GeneratedAudioClip GetGeneratedClip(Song song) =>
        clips.GetOrAdd(song, s => new Lazy<GeneratedAudioClip>(() =>
        {
            // With cores to spare the drums, the pitched notes and the pads each render ahead on a worker of their own.
            // The song is composed when its first samples are asked for; its length is known from its recipe.
            var recipe = RecipeOf(s);
            long frames = MasteredSongRenderer.FramesOf(Arranger.LengthBeatsOf(recipe), recipe.Tempo, SampleRate);
            var renderer = new MasteredSongRenderer(() => Compose(s).Music, frames, SampleRate) { PartsInParallel = RendersAhead && Environment.ProcessorCount >= 4 };
            // The synthesizer works ahead of the sources on a worker thread (about 2.7 s of music per source).
            return new GeneratedAudioClip(SongCatalogue.ClipNameOf(s), 2, SampleRate, renderer.Frames, renderer, SongRenderer.BlockFrames, CacheBlocks)
            {
                PrefetchBlocks = RendersAhead ? PrefetchBlocks : 0,
            };
        })).Value;

    public BeatTimeline GetBeats(Song song) =>
        tracks.GetOrAdd(song, s => new Lazy<BeatTimeline>(() =>
            BeatTrackBuilder.Build(Compose(s), DifficultyOf(s), s.ToString()))).Value;

    /// <summary>The map skin its recipe names.</summary>
    public MapSkins.MapSkin MapSkinOf(Song song) => RecipeOf(song).MapSkin;

    public int BallOffsetCooldownOf(Song song) => BallOffsetCooldownOf(RecipeOf(song));

    // The recipe read for what a song's record needs before it is played (its composition makes its own).
    private SongRecipe RecipeOf(Song song) => recipes.GetOrAdd(song, SongRecipes.For);

    /// <summary>
    /// Frames (at 60 per second) within which consecutive balls keep their target: a little more than an
    /// eighth note, so the balls of a run of eighths come to one place while balls a beat apart do not.
    /// </summary>
    public static int BallOffsetCooldownOf(SongRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return (int)Math.Round(60.0 * (30.0 / recipe.Tempo) * 1.25);
    }

    /// <summary>
    /// Reads every song's recipe and makes its clip, one after the other (mostly the first run of the recipes' code);
    /// nothing is composed until a song is played or its beat track read.
    /// </summary>
    public void Prepare(IReadOnlyList<Song> songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        foreach (var song in songs) GetGeneratedClip(song);
    }

    /// <summary>0 for the first song of the catalogue, rising evenly to 1 for the last.</summary>
    public static double DifficultyOf(Song song)
    {
        int count = Enum.GetValues<Song>().Length;
        return count <= 1 ? 0 : Array.IndexOf(Enum.GetValues<Song>(), song) / (double)(count - 1);
    }
}
