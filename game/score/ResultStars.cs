namespace Beatkeeper.Game.Score;

/// <summary>The star counts and encouragement words of the two result screens, from a song's completion share.</summary>
public static class ResultStars
{
    public const float WinLoseOneStar = 0.36f;
    public const float WinLoseTwoStars = 0.64f;
    public const float WinLoseThreeStars = 0.92f;
    public const float WonTwoStars = 0.8f;
    public const float WonThreeStars = 0.9f;

    /// <summary>0 up to 0.36, 1 up to 0.64, 2 below 0.92, 3 from 0.92; each test overrides the one before.</summary>
    public static int WinLoseStars(float completion)
    {
        int stars = 0;
        if (completion > WinLoseOneStar && completion <= WinLoseTwoStars) stars = 1;
        if (completion > WinLoseTwoStars && completion < WinLoseThreeStars) stars = 2;
        if (completion >= WinLoseThreeStars) stars = 3;
        return stars;
    }

    /// <summary>1 at least, 2 above 0.8, 3 from 0.9.</summary>
    public static int WonStars(float completion)
    {
        int stars = 1;
        if (completion > WonTwoStars) stars = 2;
        if (completion >= WonThreeStars) stars = 3;
        return stars;
    }

    public static string WinLoseWord(int stars) => stars switch
    {
        0 => "TRY AGAIN",
        1 => "GOOD",
        2 => "GREAT",
        _ => "PERFECT",
    };

    public static string WonWord(int stars) => stars switch
    {
        <= 1 => "NICE",
        2 => "GREAT",
        _ => "PERFECT",
    };
}
