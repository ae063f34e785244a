using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Scene;
using GameScene = Beatkeeper.Platform.Scene.Scene;

namespace Beatkeeper.Platform.Tests;

/// <summary>An engine on a manual clock with a loaded empty scene and a log kept in memory.</summary>
public sealed class TestEngine
{
    public const float Frame = 1f / 60f;

    public TestEngine(Action<GameScene>? build = null)
    {
        Log = new MemoryLogSink();
        Engine = new Engine(new Logger(Log));
        Scene = new GameScene("Test");
        build?.Invoke(Scene);
        Engine.Load(Scene);
    }

    public Engine Engine { get; }

    public GameScene Scene { get; }

    public MemoryLogSink Log { get; }

    public GameObject Add(string name, params Type[] components)
    {
        var go = new GameObject(name);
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
