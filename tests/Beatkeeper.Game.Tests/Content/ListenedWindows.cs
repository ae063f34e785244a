using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Content;

/// <summary>
/// Every song listened to where much happens, rendered once for the tests that share it (songs side by
/// side): three seconds of the menu's preview in the first drop, and the two seconds around the entry into
/// the breakdown.
/// </summary>
public sealed class ListenedWindows
{
    public ListenedWindows()
    {
        Library = new ComposedSongLibrary();
        var songs = Enum.GetValues<Song>();
        var windows = new (Song, double, OnsetProbe)[songs.Length][];
        Parallel.For(0, songs.Length, i =>
        {
            var c = Library.Compose(songs[i]);
            var clip = Library.GetClip(songs[i]);
            double preview = Form.PreviewShare * c.LengthSeconds;
            double breakdown = c.SecondsOf(c.Form.Sections.First(s => s.Kind == SectionKind.Break).StartBar * 4.0);
            windows[i] = [(songs[i], preview, new OnsetProbe(clip, preview, preview + 3)), (songs[i], breakdown - 1, new OnsetProbe(clip, breakdown - 1, breakdown + 1))];
        });
        Windows = windows.SelectMany(w => w).Select(w => new Window(w.Item1, w.Item2, w.Item3.End, w.Item3)).ToList();
    }

    public ComposedSongLibrary Library { get; }

    public IReadOnlyList<Window> Windows { get; }

    public sealed record Window(Song Song, double From, double To, OnsetProbe Probe);
}
