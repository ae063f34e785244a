using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Score;

/// <summary>Three stars over their shadow, showing a song's best star count on its panel.</summary>
public sealed class StarsManager : Component
{
    public GameObject StarsShadow = null!;
    public GameObject star1 = null!;
    public GameObject star2 = null!;
    public GameObject star3 = null!;

    /// <summary>Shows the shadow and the first <paramref name="starsCount"/> stars (at most three).</summary>
    public void SetStars(int starsCount)
    {
        StarsShadow.SetActive(true);
        star1.SetActive(starsCount > 0);
        star2.SetActive(starsCount > 1);
        star3.SetActive(starsCount > 2);
    }
}
