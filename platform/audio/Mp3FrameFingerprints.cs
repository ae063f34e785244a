using System.Runtime.InteropServices;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A 64-bit fingerprint (FNV-1a over the samples' bits) of each frame's sound in a straight decode of an MP3 file,
/// by which the frames of a decoder started elsewhere are placed. Fed the decoded samples in order, in spans of
/// any length.
/// </summary>
internal sealed class Mp3FrameFingerprints(int frameSamples, int frames)
{
    private const ulong Offset = 14695981039346656037;
    private const ulong Prime = 1099511628211;

    private readonly ulong[] _prints = new ulong[frames];
    private int _count;
    private int _inFrame;
    private ulong _hash = Offset;

    /// <summary>The fingerprints of the whole frames fed so far.</summary>
    public ulong[] Prints => _count == _prints.Length ? _prints : _prints[.._count];

    /// <summary>The fingerprint of one frame's samples.</summary>
    public static ulong Of(ReadOnlySpan<float> frame)
    {
        ulong hash = Offset;
        foreach (uint bits in MemoryMarshal.Cast<float, uint>(frame)) hash = (hash ^ bits) * Prime;
        return hash;
    }

    public void Add(ReadOnlySpan<float> samples)
    {
        var bits = MemoryMarshal.Cast<float, uint>(samples);
        foreach (uint b in bits)
        {
            _hash = (_hash ^ b) * Prime;
            if (++_inFrame < frameSamples) continue;
            if (_count < _prints.Length) _prints[_count++] = _hash;
            _inFrame = 0;
            _hash = Offset;
        }
    }
}
