using System.Globalization;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Library;

/// <summary>The heading card of the "Your songs" section: how many there are, and how to add more.</summary>
public sealed class AddedSongsHeading : Component
{
    public Text count = null!;

    public void Show(int songs) => count.Content = songs switch
    {
        0 => "Drop music files on the window to play them",
        1 => "1 song",
        _ => songs.ToString(CultureInfo.InvariantCulture) + " songs",
    };
}
