namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A clip decoded from its file as it is read: the file's bytes stay in memory as they are (compressed, for Ogg
/// Vorbis) and only the blocks around the places being read are decoded and kept, so a playing song costs its
/// file's size plus a few hundred KB instead of its whole length as floats. Any span can be read in any order
/// (a jump decodes from the nearest page on). A read that fails (the file was checked when opened, so this is
/// unexpected) reads as silence and is counted in <see cref="ReadFaults"/>; it never throws into the mixer.
/// </summary>
public sealed class StreamedAudioClip : AudioClip
{
    private readonly GeneratedAudioClip _blocks;
    private readonly IStreamedDecoder _decoder;

    internal StreamedAudioClip(string name, int channels, int sampleRate, long frames, IStreamedDecoder decoder, int prefetchBlocks)
        : base(name, channels, sampleRate, frames)
    {
        _decoder = decoder;
        _blocks = new GeneratedAudioClip(name, channels, sampleRate, frames, decoder, GeneratedAudioClip.DefaultBlockFrames, CacheBlocks(channels, sampleRate))
        {
            PrefetchBlocks = prefetchBlocks,
        };
    }

    /// <summary>Seconds of decoded sound kept: more than the silent source runs ahead of the heard one (2.77 s).</summary>
    public const double CachedSeconds = 4;

    /// <summary>The most memory the decoded blocks of one clip may take.</summary>
    public const int MaxCacheBytes = 8 << 20;

    // Enough blocks for CachedSeconds and the prefetch, within MaxCacheBytes.
    private static int CacheBlocks(int channels, int sampleRate)
    {
        int blockBytes = GeneratedAudioClip.DefaultBlockFrames * channels * sizeof(float);
        int wanted = (int)Math.Ceiling(CachedSeconds * sampleRate / GeneratedAudioClip.DefaultBlockFrames) + 16;
        return Math.Clamp(wanted, 16, Math.Max(16, MaxCacheBytes / blockBytes));
    }

    /// <summary>The bytes of the file held for decoding.</summary>
    public long FileBytes => _decoder.FileBytes;

    /// <summary>How many reads failed and were given silence instead.</summary>
    public long ReadFaults => _decoder.Faults;

    /// <summary>What went wrong at the last failed read, in words; null when nothing did.</summary>
    public string? LastFault => _decoder.LastFault;

    /// <summary>Blocks decoded so far (each block is decoded once while it stays cached).</summary>
    public long BlocksDecoded => _blocks.BlocksRendered;

    /// <summary>Drops the decoded blocks (the file's bytes are kept); the next read decodes again.</summary>
    public void ClearCache() => _blocks.ClearCache();

    protected override void ReadCore(long startFrame, Span<float> destination) => _blocks.Read(startFrame, destination);

    internal override void ReadStereo(long startFrame, Span<float> left, Span<float> right) => _blocks.ReadStereo(startFrame, left, right);
}
