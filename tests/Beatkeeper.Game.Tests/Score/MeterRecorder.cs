using Beatkeeper.Game.Score;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Score;

/// <summary>Writes down every new value of the rock meter, frame by frame.</summary>
internal sealed class MeterRecorder : Component
{
    public List<float> seen = new();

    protected override void LateUpdate()
    {
        float now = GetComponent<ScoreManager>()!.combo;
        if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
    }
}
