/*
 * Loads a scene through a builder that yields its progress, holds back activation, then allows it
 * and checks that the engine swaps scenes. BuildInChunks adds one object for each step of the
 * engine.
 */
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.SceneGraph;

public class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        public bool Awoke;
        protected internal override void Awake() => Awoke = true;
    }

    private static IEnumerable<float> BuildInChunks(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject($"part{i}");
            go.AddComponent<Marker>();
            scene.Add(go);
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void AsyncLoadBuildsOverFramesAndWaitsForActivation()
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register(1, "Game", BuildInChunks);
        var op = t.Engine.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            t.Step();
            progress.Add(op.Progress);
        }

        // The builder's 0.25, 0.5, 0.75 and 1 are scaled by 0.9, so 0.25 shows as 0.225. Progress
        // then rests at 0.9 until activation is allowed; rounding absorbs float error.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f }, progress.Take(5).Select(p => MathF.Round(p, 3)));
        Assert.True(op.IsBuilt);
        Assert.False(op.IsDone);
        // Built but not activated, so the old scene stays active.
        Assert.Same(t.Scene, t.Engine.ActiveScene);

        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Same(op.Scene, t.Engine.ActiveScene);
        Assert.All(op.Scene.FindObjectsOfType<Marker>(), m => Assert.True(m.Awoke));
        Assert.False(t.Scene.IsLoaded);
    }
}
