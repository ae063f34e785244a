/*
 * Opens an Ogg Vorbis fixture after changing single header fields in place, and expects a refusal
 * that names the file and the reason. OggPages finds the pages to edit and then renews their
 * checksums. The other tests append bytes after the last page, which must not change the clip's
 * length, and block a decode under a DecodeWatchdog of their own to see it given up.
 */
using System.Buffers.Binary;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>Damage that passes the pages' checksums but would hang the decoder or make it allocate gigabytes is refused before decoding.</summary>
public class OggHeaderBoundsTests
{
    // The fixture's identification header starts 28 bytes into the first page (27 + 1 lacing byte).
    private const int Identification = 28;

    public static TheoryData<string, string> Damages => new()
    {
        { "block sizes 2^15", "block sizes" },
        { "no channels", "0 channels" },
        { "sample rate 7", "sample rate of 7 Hz" },
        { "huge comment count", "comment header is corrupt" },
        { "last granule before its last packet", "last page's granule position" },
        { "no end of stream", "stops after" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_with_right_checksums_is_refused_before_decoding(string damage, string said)
    {
        byte[] ogg = OggFixture.Tone();
        var pages = OggPages.Offsets(ogg);
        int last = pages[^1];
        switch (damage)
        {
            case "block sizes 2^15":
                // The byte holds both block sizes as powers of two, four bits each, so 0xFF asks
                // for 2^15 = 32,768 twice, above Vorbis's limit of 8,192.
                ogg[Identification + 28] = 0xFF;
                break;
            case "no channels":
                ogg[Identification + 11] = 0;
                break;
            case "sample rate 7":
                BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(Identification + 12), 7);
                break;
            case "huge comment count":
                // The comment header begins the second page: type, "vorbis", vendor length and name, then the count.
                int comments = pages[1] + 27 + ogg[pages[1] + 26];
                int vendor = BinaryPrimitives.ReadInt32LittleEndian(ogg.AsSpan(comments + 7));
                // Claims 268,435,456 comments, far more than the file has bytes for; a reader that
                // allocated by this count would take gigabytes.
                BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(comments + 11 + vendor), 0x1000_0000);
                break;
            case "last granule before its last packet":
                long granule = BinaryPrimitives.ReadInt64LittleEndian(ogg.AsSpan(last + 6));
                long previous = BinaryPrimitives.ReadInt64LittleEndian(ogg.AsSpan(pages[^2] + 6));
                // The position drops by up to 20,000 samples but not below the previous page's, so
                // the pages still run in order and only the last one disagrees with its packets.
                // With 44,100 after 40,000 it becomes 40,000, not 24,100.
                BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(last + 6), Math.Max(previous, granule - 20_000));
                break;
            default:
                // This is the case "no end of stream": the mask clears bit 0x04 of the page's
                // flags, the end-of-stream mark, and keeps the rest.
                ogg[last + 5] &= 0xFB;
                break;
        }

        // Has to follow the edit, or the page would be refused for its checksum and the check
        // under test never reached.
        OggPages.FixChecksums(ogg);

        var e = Assert.Throws<AudioDecodeException>(() => OggVorbisReader.Open(ogg, "damaged", "damaged.ogg"));
        Assert.Contains("'damaged.ogg'", e.Message);
        Assert.Contains(said, e.Message);
    }

    [Theory]
    [InlineData("a copy of its last page")]
    [InlineData("a tag's bytes")]
    public void What_follows_the_end_of_the_stream_is_left_alone(string after)
    {
        byte[] ogg = OggFixture.Tone();
        int last = OggPages.Offsets(ogg)[^1];
        byte[] tail = after == "a tag's bytes" ? "TAG\u0001 some trailing words"u8.ToArray() : ogg[last..];

        var clip = OggVorbisReader.Open([.. ogg, .. tail], "tone", "tone.ogg");

        Assert.Equal(OggVorbisReader.Open(ogg, "tone", "tone.ogg").Frames, clip.Frames);
    }

    [Fact]
    public void A_decode_that_stops_making_progress_is_left_behind_with_a_clear_error()
    {
        using var release = new ManualResetEventSlim();
        var watchdog = new DecodeWatchdog(TimeSpan.FromMilliseconds(50), maxAbandoned: 1);
        try
        {
            var e = Assert.Throws<AudioDecodeException>(() => watchdog.Run<int>(step =>
            {
                // Reports progress once and then blocks, so the 50 ms run out while the decode is
                // under way.
                step();
                release.Wait();
                return 0;
            }, "stuck.ogg"));

            Assert.Contains("'stuck.ogg'", e.Message);
            Assert.Contains("stopped making progress", e.Message);
            Assert.Equal(1, watchdog.Abandoned);
            // The stalled decode counts against this instance alone; the shared watchdog keeps its
            // own count.
            Assert.Equal(0, DecodeWatchdog.Process.Abandoned);

            // Its limit reached, the watchdog starts no further decode.
            var refused = Assert.Throws<AudioDecodeException>(() => watchdog.Run<int>(_ => 0, "next.ogg"));
            Assert.Contains("already stalled", refused.Message);
        }
        finally
        {
            // The abandoned delegate is still waiting on the event; setting it in the finally
            // block lets it return even when an assertion fails.
            release.Set();
        }
    }
}
