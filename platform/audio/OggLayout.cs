namespace Beatkeeper.Platform.Audio;

/// <summary>What a scan of an Ogg file's pages found (see <see cref="OggPageScanner"/>).</summary>
/// <param name="Identification">The Vorbis identification header packet.</param>
/// <param name="Setup">The Vorbis set-up header packet.</param>
/// <param name="LastGranule">The stream's length in samples, as its last good page says.</param>
/// <param name="Ends">True when the stream's last page was found.</param>
/// <param name="Damage">What is wrong with the pages, in words; null when nothing is.</param>
/// <param name="DamageAtGranule">The last good granule position before the damage (−1 for none).</param>
internal sealed record OggLayout(
    byte[] Identification,
    byte[] Setup,
    long LastGranule,
    bool Ends,
    string? Damage,
    long DamageAtGranule);
