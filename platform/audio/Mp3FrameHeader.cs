namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The four-byte header of one MPEG audio frame (MPEG 1, 2 or 2.5, layer I, II or III): what it says about the
/// frame's sound and how long the frame is in bytes. Free-format frames (bit-rate index 0) are not read: their
/// length cannot be known from the header. <see cref="Version"/> is 1 for MPEG 1, 2 for MPEG 2, 25 for MPEG 2.5.
/// </summary>
internal readonly record struct Mp3FrameHeader(int Version, int Layer, int SampleRate, int Channels, int Length, int SamplesPerFrame)
{
    /// <summary>The header's size in bytes.</summary>
    public const int Size = 4;

    // Kilobits per second by bit-rate index: MPEG 1 layers I, II, III, then MPEG 2 and 2.5 layer I, and layers II and III.
    private static readonly int[][] BitRates =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
    ];

    private static readonly int[] Mpeg1Rates = [44_100, 48_000, 32_000];

    /// <summary>The side information's size in bytes: what lies between the header (and its checksum) and a layer III frame's main data.</summary>
    public int SideInfoSize => Layer != 3 ? 0 : Version == 1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);

    /// <summary>True when the header is that of the same stream as <paramref name="other"/>'s (only the bit rate and padding may differ).</summary>
    public bool SameStreamAs(Mp3FrameHeader other) =>
        Version == other.Version && Layer == other.Layer && SampleRate == other.SampleRate && Channels == other.Channels;

    /// <summary>Reads the header at the start of <paramref name="bytes"/>; false when it is not a valid frame header.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Mp3FrameHeader header)
    {
        header = default;
        if (bytes.Length < Size || bytes[0] != 0xFF || (bytes[1] & 0xE0) != 0xE0) return false;
        int versionBits = (bytes[1] >> 3) & 3;
        int layerBits = (bytes[1] >> 1) & 3;
        int bitRateIndex = bytes[2] >> 4;
        int rateIndex = (bytes[2] >> 2) & 3;
        int padding = (bytes[2] >> 1) & 1;
        int mode = bytes[3] >> 6;
        int emphasis = bytes[3] & 3;
        if (versionBits == 1 || layerBits == 0 || bitRateIndex is 0 or 15 || rateIndex == 3 || emphasis == 2) return false;
        int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
        int layer = 4 - layerBits;
        int rate = Mpeg1Rates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
        int table = version == 1 ? layer - 1 : layer == 1 ? 3 : 4;
        int bitRate = BitRates[table][bitRateIndex] * 1000;
        int length, samples;
        if (layer == 1)
        {
            length = ((12 * bitRate / rate) + padding) * 4;
            samples = 384;
        }
        else if (layer == 2 || version == 1)
        {
            length = (144 * bitRate / rate) + padding;
            samples = 1152;
        }
        else
        {
            length = (72 * bitRate / rate) + padding;
            samples = 576;
        }

        header = new Mp3FrameHeader(version, layer, rate, mode == 3 ? 1 : 2, length, samples);
        return true;
    }
}
