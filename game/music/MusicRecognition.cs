using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Music;

/// <summary>
/// Listens to the silent source, which runs the lead ahead of the heard one. Every physics step it folds
/// the source's 512-value spectrum into eight bands and holds them back by the lead, so that the bars, the
/// band particles and <see cref="musicHit"/> follow the music at the moment the player hears it.
/// </summary>
public sealed class MusicRecognition : Component
{
    public const int BandCount = 8;
    public const int SpectrumSize = 512;
    public const int OutputSampleRate = 56_000;
    public const int TargetFrameRate = 60;

    /// <summary>A bar's local Y scale is its band value times this, plus <see cref="BarBaseHeight"/>.</summary>
    public const float BarHeightScale = 980f;

    public const float BarBaseHeight = 20f;
    public const float BarTweenSeconds = 0.2f;

    /// <summary>A band value times this is compared with the band's value of a frame ago.</summary>
    public const float HitScale = 4f;

    /// <summary>A band fires when its scaled value rose by more than this.</summary>
    public const float HitThreshold = 0.4f;

    // The spectrum buffer, this listener's own (the scene has one listener).
    private float[]? _samples;

    /// <summary>Band values of the last steps, newest first; each entry leaves the lead after it came in.</summary>
    public List<float[]> savedFrequencies = new();

    private readonly Stack<float[]> spareBands = new();

    // Each bar's running tween: a new one takes over from it, so the bars keep one tween each (the newest, which
    // wrote the bar last in every frame anyway) instead of a tail of overwritten ones. A copy makes its own.
    private Tween[]? barTweens;
    private Transform?[]? barTargets;

    /// <summary>The band values of the latest step.</summary>
    public float[] freqBand = new float[BandCount];

    /// <summary>The equaliser bars, in registration order.</summary>
    public List<Transform> tiles = new();

    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public LevelDifficultyManager difficultyManager = null!;
    [Inject] public MusicManager musicManager = null!;

    /// <summary>How many bars have been registered.</summary>
    public int initializationPhase;

    /// <summary>True from the first song start on.</summary>
    public bool initialized;

    /// <summary>The analysed source; taken from this object at the eighth bar when the designer set none.</summary>
    public AudioSource? audioSource;

    /// <summary>One object per band, each with a <see cref="ParticlInfo"/> and a particle system.</summary>
    public GameObject[] particle = [];

    public List<ParticlInfo> particlInfos = new();
    public List<ParticleSystem> particleSystems = new();

    /// <summary>Raised with the band's index, 0 to 7, when that band's energy jumps.</summary>
    public Action<int>? musicHit;

    /// <summary>The spectrum buffer, made on first use.</summary>
    public float[] samples => _samples ??= new float[SpectrumSize];

    /// <summary>
    /// Folds a 512-value spectrum into eight bands: band b takes the next 2^(b+1) bins (band 7 two more),
    /// each bin weighted by its index + 1, and the sum is divided by the number of bins used so far.
    /// </summary>
    public static void FoldBands(ReadOnlySpan<float> spectrum, Span<float> bands)
    {
        // Each band's sum is added bin by bin in order, so the last band (the upper half of the bins) is summed beside
        // the others rather than after them: two chains of additions instead of one twice as long.
        const int LastFirst = (1 << BandCount) - 2;
        float last = 0f;
        int l = LastFirst;
        int k = 0;
        for (int b = 0; b < BandCount - 1; b++)
        {
            int count = 1 << (b + 1);
            float sum = 0f;
            for (int j = 0; j < count; j++)
            {
                sum += spectrum[k] * (k + 1);
                k++;
                last += spectrum[l] * (l + 1);
                l++;
            }

            bands[b] = sum / k;
        }

        for (; l < SpectrumSize; l++) last += spectrum[l] * (l + 1);
        bands[BandCount - 1] = last / SpectrumSize;
    }

    /// <summary>A song starts: every band may fire, and the analysis runs from now on.</summary>
    public void StartRecognition()
    {
        foreach (var info in particlInfos) info.cdOff = true;
        initialized = true;
    }

    /// <summary>A song reset: the pending history removals stop and the history empties.</summary>
    public void ResetRecognition()
    {
        StopAllRoutines();
        CancelInvoke(nameof(RemoveOldest));
        foreach (var entry in savedFrequencies) spareBands.Push(entry);
        savedFrequencies.Clear();
    }

    /// <summary>Registers one equaliser bar; the eighth takes this object's source as the analysed one.</summary>
    public void CreateMusicVisualisedBar(Transform tile)
    {
        tiles.Add(tile);
        initializationPhase += 1;
        if (initializationPhase >= BandCount) audioSource ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        barTweens = new Tween[BandCount];
        barTargets = new Transform?[BandCount];
        Time.TargetFrameRate = TargetFrameRate;
        Audio.Reset(Audio.Configuration with { SampleRate = OutputSampleRate });
        foreach (var band in particle)
        {
            particlInfos.Add(band.GetComponent<ParticlInfo>()!);
            particleSystems.Add(band.GetComponent<ParticleSystem>()!);
        }
    }

    protected override void FixedUpdate()
    {
        if (!initialized || audioSource is null) return;
        if (!musicManager.initialized) musicManager.InitializeMusicManager();

        var spectrum = samples;
        audioSource.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        FoldBands(spectrum, freqBand);
        // History entries are reused once they leave it, so a step allocates nothing.
        var entry = spareBands.Count > 0 ? spareBands.Pop() : new float[BandCount];
        freqBand.AsSpan(0, BandCount).CopyTo(entry);
        savedFrequencies.Insert(0, entry);
        Invoke(nameof(RemoveOldest), difficultyManager.currentMusicDelay);

        // The oldest entry still held: what the player hears now.
        var heard = savedFrequencies[^1];
        int bars = Math.Min(tiles.Count, BandCount);
        barTweens ??= new Tween[BandCount];
        barTargets ??= new Transform?[BandCount];
        for (int i = 0; i < bars; i++)
        {
            // Only a tween of the same bar is taken over.
            if (ReferenceEquals(barTargets![i], tiles[i])) barTweens[i].Kill();
            barTargets[i] = tiles[i];
            barTweens[i] = Tweens.ScaleY(tiles[i], (heard[i] * BarHeightScale) + BarBaseHeight, BarTweenSeconds);
        }

        int bands = Math.Min(Math.Min(particlInfos.Count, particleSystems.Count), BandCount);
        for (int i = 0; i < bands; i++)
        {
            float value = heard[i] * HitScale;
            var info = particlInfos[i];
            info.SaveAverageFreqFromThePast(value);
            if (value - info.lastSavedFreqFromThePast > HitThreshold && info.cdOff)
            {
                musicHit?.Invoke(i);
                info.cdOff = false;
                info.SetupVis();
                var system = particleSystems[i];
                system.Clear();
                system.Simulate(system.Duration);
                system.Play();
            }
        }
    }

    // The lead after an entry came in, the player hears it: it leaves the history.
    private void RemoveOldest()
    {
        if (savedFrequencies.Count == 0) return;
        spareBands.Push(savedFrequencies[^1]);
        savedFrequencies.RemoveAt(savedFrequencies.Count - 1);
    }
}
