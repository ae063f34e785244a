using System.Numerics;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// Builds the eight equaliser bars, one under each of its first eight children. Either the spectrum
/// analyser drives them (registered bars), or, as mirrored bars, this builder does from the analyser's
/// held-back history, lower and flatter.
/// </summary>
public sealed class CreateMusicVisualisedBars : Component
{
    /// <summary>A mirrored bar's local Y scale is its band value times this, plus <see cref="MirroredBaseHeight"/>.</summary>
    public const float MirroredHeightScale = 300f;

    public const float MirroredBaseHeight = 5f;
    public const float MirroredTweenSeconds = 0.2f;

    /// <summary>How long after the last mirrored bar the builder starts driving them.</summary>
    public const float InitializeDelay = 0.2f;

    public MusicRecognition visualiser = null!;
    public GameObject musicTile = null!;

    /// <summary>False: the analyser drives the bars; true: this builder drives them as mirrored bars.</summary>
    public bool copiedTiles;

    public List<Transform> tiles = new();
    public bool initialized;

    // Each mirrored bar's running tween, taken over by the next (see the analyser's bars). A copy makes its own.
    private Tween[]? barTweens;
    private Transform?[]? barTargets;

    /// <summary>The mirrored bars are ready to follow the music.</summary>
    public void InitializedBars() => initialized = true;

    protected override void Start()
    {
        barTweens = null;
        for (int index = 0; index < MusicRecognition.BandCount; index++)
        {
            var bar = Instantiate(musicTile, Transform.GetChild(index)).Transform;
            if (!copiedTiles)
            {
                visualiser.CreateMusicVisualisedBar(bar);
            }
            else
            {
                tiles.Add(bar);
                Invoke(nameof(InitializedBars), InitializeDelay);
            }

            bar.LocalScale = Vector3.One;
            bar.LocalRotation = Quaternion.Identity;
            bar.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (!copiedTiles || !initialized) return;

        // While time is frozen a new tween would not move, and one a frame would pile up for the whole pause.
        if (Time.TimeScale == 0f) return;
        var history = visualiser.savedFrequencies;
        if (history.Count <= 1) return;
        var heard = history[^1];
        int bars = Math.Min(tiles.Count, heard.Length);
        if (barTweens is null || barTargets is null || barTweens.Length < bars)
        {
            barTweens = new Tween[bars];
            barTargets = new Transform?[bars];
        }

        for (int i = 0; i < bars; i++)
        {
            // Only a tween of the same bar is taken over.
            if (ReferenceEquals(barTargets![i], tiles[i])) barTweens[i].Kill();
            barTargets[i] = tiles[i];
            barTweens[i] = Tweens.ScaleY(tiles[i], (heard[i] * MirroredHeightScale) + MirroredBaseHeight, MirroredTweenSeconds);
        }
    }
}
