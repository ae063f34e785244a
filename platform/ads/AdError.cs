namespace Beatkeeper.Platform.Ads;

/// <summary>Why an advertisement could not be loaded or shown.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NotInitializedCode = 1;
    public const int NotReadyCode = 2;
    public const int AlreadyShowingCode = 3;
    public const int NoSceneCode = 4;
}
