using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>The composed catalogue, built once for the tests of one class (clips are read by one test at a time).</summary>
public sealed class CatalogueFixture
{
    public CatalogueFixture()
    {
        Library = new ComposedSongLibrary();
        Songs = SongCatalogue.Create(Library);
    }

    public ComposedSongLibrary Library { get; }

    public List<SongData> Songs { get; }

    public SongData Data(Song song) => Songs.First(s => s.song == song);

    public static TheoryData<Song> EverySong()
    {
        var data = new TheoryData<Song>();
        foreach (var song in Enum.GetValues<Song>()) data.Add(song);
        return data;
    }
}
