namespace Beatkeeper.Game.Devtools;

/// <summary>The authored developer switches. With <see cref="cheatsEnabled"/> off none of the others applies.</summary>
public sealed class CheatsData
{
    public bool cheatsEnabled;
    public bool godMode;
    public bool alwaysFirstSongAtStart;
    public bool tutorialAlwaysOn;
    public bool customSong;
    public bool resetAllUnlockedItems;
}
