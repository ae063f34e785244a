/*
 * Builds an engine, a scene and a log for a test and moves time only when the test asks, by single
 * steps, a number of frames or a span of seconds. Nothing runs between those calls, so a test can
 * assert on exact frames.
 */
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests;

/// <summary>An engine on a manual clock with a loaded empty scene and a log kept in memory.</summary>
public sealed class TestEngine
{
    public const float Frame = 1f / 60f;

    public TestEngine(Action<Scene>? build = null)
    {
        Log = new MemoryLogSink();
        Engine = new Engine(new Logger(Log));
        Scene = new Scene("Test");
        // Runs before Load, so objects added here are already in the scene when it loads.
        build?.Invoke(Scene);
        Engine.Load(Scene);
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public MemoryLogSink Log { get; }

    public GameObject Add(string name, params Type[] components)
    {
        var go = new GameObject(name);
        // Components are attached before the object joins the scene.
        foreach (var t in components) go.AddComponent(t);
        Scene.Add(go);
        return go;
    }

    public void Step(float dt = Frame) => Engine.Step(dt);

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    public void Run(float seconds, float dt = Frame) => Engine.Run(seconds, dt);
}
