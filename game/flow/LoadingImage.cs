using System.Collections;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// Loads the game scene in the background, holds the loading screen for at least 2 s and switches to
/// the game scene at the first frame after that in which the load is ready.
/// </summary>
public sealed class LoadingImage : Component
{
    /// <summary>The game scene's number.</summary>
    public const int GameSceneIndex = 1;

    /// <summary>The shortest time the loading screen is shown.</summary>
    public const float MinimumSeconds = 2f;

    /// <summary>The progress at which a held-back load has finished and waits to be activated.</summary>
    public const float ReadyProgress = 0.9f;

    public SceneLoadOperation? operation;

    protected override void Start()
    {
        StartRoutine(LoadingInfo());
    }

    /// <summary>Starts loading the game scene, unless a load is already under way.</summary>
    public void LoadLevel()
    {
        if (operation is { IsDone: false }) return;
        StartRoutine(LoadingInfo());
    }

    public IEnumerator LoadingInfo()
    {
        operation = Engine.LoadSceneAsync(GameSceneIndex);
        operation.AllowSceneActivation = false;
        yield return new WaitForSeconds(MinimumSeconds);
        while (operation.Progress < ReadyProgress) yield return null;
        ChangeScene();
        yield return null;
    }

    /// <summary>Lets the pending load activate the game scene.</summary>
    public void ChangeScene()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }
}
