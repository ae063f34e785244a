using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// Tells the player, once, on the menu, when progress is not being saved this session or when a damaged progress
/// file was set aside at start (and where it lies). A later change of the store's state (a disk that fills up)
/// is told once more. It watches from an object that is always shown; the card it opens is <see cref="card"/>.
/// </summary>
public sealed class StoreNotice : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public PlayerData playerData = null!;

    public GameObject? card;
    public Text? message;

    private string? _told;

    /// <summary>The plain words for a store's state, or null when there is nothing to tell.</summary>
    public static string? Describe(StoreStatus status)
    {
        var parts = new List<string>();
        if (status.SetAsidePath is { } aside)
            parts.Add($"Your progress file was damaged and has been set aside as \"{aside}\"; the game started with fresh progress.");
        if (status.NotSavingReason is { } reason)
            parts.Add($"Progress is not being saved ({reason}). What you win in this session will be lost when the game closes.");
        return parts.Count == 0 ? null : string.Join("\n\n", parts);
    }

    /// <summary>Closes the card (its OK control).</summary>
    public void Close() => card?.SetActive(false);

    protected override void Update()
    {
        if (gameFlowManager.gameState != GameFlowManager.GameState.Menu) return;
        string? text = Describe(playerData.Store.Status);
        if (text is null || text == _told) return;
        _told = text;
        Log.Info("Told the player about the progress store: " + text.Replace("\n\n", " ", StringComparison.Ordinal));
        if (message is not null) message.Content = text;
        card?.SetActive(true);
    }
}
