using System.Collections.Concurrent;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>A song renders the same samples however and however often it is read, and only when it is read.</summary>
public sealed class SongRenderingTests
{
    private static readonly Song[] Songs = Enum.GetValues<Song>();

    [Fact]
    public void A_song_renders_the_same_samples_every_time_and_in_any_order()
    {
        var faults = new ConcurrentBag<Song>();
        var library = new ComposedSongLibrary();
        Parallel.ForEach(Songs, song =>
        {
            var first = library.GetClip(song);
            var second = new ComposedSongLibrary().GetClip(song);
            long start = (long)(Form.PreviewShare * first.Frames);
            int frames = first.SampleRate / 8;

            var whole = new float[frames * 2];
            first.Read(start, whole);

            // The second clip is read elsewhere first, then the window backwards in odd pieces.
            var pieces = new float[frames * 2];
            second.Read(start / 3, new float[2048]);
            const int piece = 777;
            for (int f = (frames - 1) / piece * piece; f >= 0; f -= piece)
                second.Read(start + f, pieces.AsSpan(f * 2, Math.Min(piece, frames - f) * 2));

            if (!whole.AsSpan().SequenceEqual(pieces) || whole.All(s => s == 0)) faults.Add(song);
        });

        Assert.Empty(faults);
    }

    [Fact]
    public void Building_the_catalogue_renders_no_music()
    {
        var songs = SongCatalogue.Create(new ComposedSongLibrary());

        Assert.All(songs, s => Assert.Equal(0, ((GeneratedAudioClip)s.audioClip!).BlocksRendered));
    }
}
