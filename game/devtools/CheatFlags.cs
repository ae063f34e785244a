namespace Beatkeeper.Game.Devtools;

/// <summary>
/// The developer switches in force for one engine: copied from the switch record by <see cref="CheatsManager"/>
/// when the game scene is created, read by the parts of the game that obey them. One instance lives with the
/// engine's services for the whole run, so a switch turned on (the recording tool's <see cref="godMode"/>)
/// stays on until the program ends, and two engines (two tests) never see each other's switches.
/// </summary>
public sealed class CheatFlags
{
    /// <summary>An empty rock meter does not lose the song.</summary>
    public bool godMode;

    /// <summary>Loading the last song takes the catalogue's first entry instead.</summary>
    public bool alwaysSameSong;

    /// <summary>The tutorial is shown again at every start.</summary>
    public bool tutorialAlwaysOn;

    /// <summary>Loading the last song keeps the designer-set current song.</summary>
    public bool customSong;

    /// <summary>The unlock lists are emptied at every start.</summary>
    public bool resetAllUnlockedItems;
}
