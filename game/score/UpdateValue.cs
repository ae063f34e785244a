using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>A text on its own object that always shows the stored currency balance.</summary>
public sealed class UpdateValue : Component
{
    public Text valueT = null!;

    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public PlayerData playerData = null!;

    protected override void OnEnable()
    {
        valueT = GetComponent<Text>()!;
        UpdateValues();
    }

    protected override void Start()
    {
        scoreManager.updateCurrencyView += UpdateValues;
    }

    /// <summary>Shows the stored balance.</summary>
    public void UpdateValues()
    {
        valueT.Content = NumberTexts.Of(playerData.GetCurrentCurrency());
    }
}
