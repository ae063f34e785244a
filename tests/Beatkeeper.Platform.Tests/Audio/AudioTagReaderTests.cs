/*
 * Checks the title and artist that AudioTagReader finds in WAV, Ogg Vorbis and MP3 bytes. The WAV
 * files are put together by Wav, the Ogg file comes from an encoder and the MP3 files from
 * fixtures, and some tests then alter the bytes to reach damaged or older tags.
 */
using System.Text;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public sealed class AudioTagReaderTests
{
    /// <summary>
    /// Appends a LIST chunk of type INFO to a short silent WAV. An entry of odd length gets a zero
    /// byte after it that its own length leaves out: the 13 bytes of "Café Nights\0" take up 14.
    /// </summary>
    private static byte[] Wav(params (string Id, byte[] Value)[] info)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, new PcmAudioClip("t", 1, 8000, new float[800]));
        var bytes = new List<byte>(stream.ToArray());
        var list = new List<byte>(Encoding.ASCII.GetBytes("INFO"));
        foreach (var (id, value) in info)
        {
            list.AddRange(Encoding.ASCII.GetBytes(id));
            list.AddRange(BitConverter.GetBytes(value.Length));
            list.AddRange(value);
            if (value.Length % 2 == 1) list.Add(0);
        }
        bytes.AddRange(Encoding.ASCII.GetBytes("LIST"));
        bytes.AddRange(BitConverter.GetBytes(list.Count));
        bytes.AddRange(list);
        var whole = bytes.ToArray();
        // The RIFF size at offset 4 counts everything after the first eight bytes, so it has to
        // grow with the added chunk.
        BitConverter.GetBytes(whole.Length - 8).CopyTo(whole, 4);
        return whole;
    }

    [Fact]
    public void A_wav_files_info_chunk_gives_its_title_and_artist()
    {
        var tags = AudioTagReader.Read(Wav(("INAM", "Café Nights\0"u8.ToArray()), ("IART", "Zoë"u8.ToArray())));

        Assert.Equal(new AudioTags("Café Nights", "Zoë"), tags);
    }

    [Fact]
    public void Control_characters_are_dropped_and_a_long_title_is_cut()
    {
        var tags = AudioTagReader.Read(Wav(("INAM", Encoding.UTF8.GetBytes("Line\nbreak\u001b[31m" + new string('x', 500)))));

        // The comparison is ordinal because a culture-aware one can ignore control characters and
        // would pass with them still there.
        Assert.StartsWith("Linebreak[31m", tags.Title, StringComparison.Ordinal);
        Assert.Equal(AudioTagReader.MaxLength, tags.Title!.Length);
        Assert.Null(tags.Artist);
    }

    [Fact]
    public void An_info_entry_that_runs_past_its_chunk_is_no_tag()
    {
        var file = Wav(("INAM", "Fine"u8.ToArray()));
        // "Fine" is four bytes without padding, so the entry's length field begins eight bytes
        // before the end.
        BitConverter.GetBytes(int.MaxValue).CopyTo(file, file.Length - 8);

        Assert.Equal(AudioTags.None, AudioTagReader.Read(file));
    }

    [Fact]
    public void An_ogg_files_vorbis_comments_give_its_title_and_artist()
    {
        var ogg = OggEncoder.Encode(new PcmAudioClip("t", 1, 22050, new float[22050]), options: "-metadata title=\"Slow Tide\" -metadata artist=\"Harbour Lights\"");
        if (ogg is null) return; // no encoder on this machine

        Assert.Equal(new AudioTags("Slow Tide", "Harbour Lights"), AudioTagReader.Read(ogg));
    }

    [Fact]
    public void An_mp3_files_id3_tags_give_its_title_and_artist()
    {
        Assert.Equal(new AudioTags("Our Tone", "Beatkeeper"), AudioTagReader.Read(Mp3Fixture.Stereo()));
        Assert.Equal(new AudioTags("Låg Ton", null), AudioTagReader.Read(Mp3Fixture.Mono()));
    }

    [Fact]
    public void An_mp3_file_without_id3v2_falls_back_to_its_id3v1_tag()
    {
        byte[] mono = Mp3Fixture.Mono();
        // The ID3v2 header is ten bytes, and its bytes 6 to 9 hold the tag size with seven bits
        // each. Sizes 0, 0, 2, 1 give 257, so the audio would start at 267.
        int tag = 10 + ((mono[6] << 21) | (mono[7] << 14) | (mono[8] << 7) | mono[9]);
        // An ID3v1 tag is the last 128 bytes of a file: "TAG", the title at 3 and the artist at
        // 33.
        var v1 = new byte[128];
        "TAG"u8.CopyTo(v1);
        Encoding.Latin1.GetBytes("Old Style").CopyTo(v1, 3);
        Encoding.Latin1.GetBytes("Somebody").CopyTo(v1, 33);

        Assert.Equal(new AudioTags("Old Style", "Somebody"), AudioTagReader.Read([.. mono[tag..], .. v1]));
    }
}
