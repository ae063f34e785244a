namespace Beatkeeper.Game;

/// <summary>
/// The fixed texts of the game's diagnostic log lines, gathered where they can be read together. Each marks a
/// step of play (a song changed, lost or won, a panel unlocked, a skin applied); the components write them,
/// some followed by a value, and the tests and the playtest reports look for them.
/// </summary>
public static class LogLines
{
    // The flow.
    public const string SongChange = "SONGCHANGE";
    public const string Lost = "LOST";
    public const string Won = "WON";
    public const string CheckTutorial = "CHECK TUTORIAL";

    // The music: followed by the heard source's position and its clip's length.
    public const string Time = "TIME: ";
    public const string Length = ", LENGTH: ";

    // The score.
    public const string Points = "POINTS: ";
    public const string LevelCompletionAboveFull = "ERROR: Level completion above 100%";

    // The results screen: the clip's name, then these, then the star count.
    public const string SongName = "SONG NAME: ";
    public const string Stars = "STARS";
    public const string Destroy = "DESTROY";

    // The song panels: "UNLOCKING: " name ", IS SONG UNLOCKED: " True/False ", SDATA UNLOCK: " True/False.
    public const string UnlockSongInPanels = "UNLOCK SONG IN PANELS";
    public const string Unlocking = "UNLOCKING: ";
    public const string IsSongUnlocked = ", IS SONG UNLOCKED: ";
    public const string SongDataUnlock = ", SDATA UNLOCK: ";
    public const string UnlockSongNonNull = "UNLOCK SONG NON NULL";
    public const string ShopManagerNonNull = "SHOP MANAGER NON NULL";
    public const string TimeScale = "TIMESCALE: ";
    public const string SpawningButton = "SPAWNING BUTTON";

    // The shop and the skins (spelled as they always were).
    public const string SetChoose = "Set choose";
    public const string UnlockSkinIfAble = "UnlockSkinIfAble";
    public const string UnlockForAd = "Unlcock For Ad / watch Ad";
    public const string UnlockingSkin = "Unlocking Skin";
    public const string ChangeSkin = "CHANGE SKIN";

    // The interface's effects: followed by the object's name.
    public const string Disabling = "DISABLING: ";
    public const string Enabling = "ENABLING: ";
    public const string HeartVisualised = "test";
}
