namespace Beatkeeper.Platform.Audio;

/// <summary>What a scan of an Ogg file's pages found (see <see cref="OggPageScanner"/>).</summary>
/// <param name="Identification">The Vorbis identification header packet.</param>
/// <param name="Comments">The Vorbis comment header packet.</param>
/// <param name="Setup">The Vorbis set-up header packet.</param>
/// <param name="AudioPacketHeads">The first byte of each audio packet in order (−1 for an empty packet).</param>
/// <param name="GranulePages">For each page after the headers that has a granule position: it, and how many audio packets were complete by its end.</param>
/// <param name="LastGranule">The stream's length in samples, as its last good page says.</param>
/// <param name="Ends">True when the stream's last page was found.</param>
/// <param name="Damage">What is wrong with the pages, in words; null when nothing is.</param>
/// <param name="DamageAtGranule">The last good granule position before the damage (−1 for none).</param>
internal sealed record OggLayout(
    byte[] Identification,
    byte[] Comments,
    byte[] Setup,
    IReadOnlyList<short> AudioPacketHeads,
    IReadOnlyList<(long Granule, int Packets)> GranulePages,
    long LastGranule,
    bool Ends,
    string? Damage,
    long DamageAtGranule);
