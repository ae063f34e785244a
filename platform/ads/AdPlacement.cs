namespace Beatkeeper.Platform.Ads;

/// <summary>Where an advertisement was shown and the reward it grants, as reported with the rewarded events.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount)
{
    /// <summary>The placement of the local client's rewarded advertisements.</summary>
    public static AdPlacement DefaultRewarded { get; } = new("DefaultRewardedVideo", "Reward", 1);
}
