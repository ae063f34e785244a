using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Effects;

/// <summary>An empty scene on a manual clock at 60 frames per second, for components that need nothing but themselves.</summary>
public sealed class BareScene
{
    public const float Frame = 1f / 60f;

    public BareScene(float timeScale = 1f)
    {
        Log = new MemoryLogSink();
        Engine = new Engine(new Logger(Log));
        Scene = new Scene("Bare");
        Engine.Load(Scene);
        Engine.Time.TimeScale = timeScale;
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public MemoryLogSink Log { get; }

    /// <summary>Real seconds since the start.</summary>
    public float RealTime => (float)Engine.Time.RealTime;

    /// <summary>Adds <paramref name="go"/> to the running scene (awake and enabled at once).</summary>
    public GameObject Add(GameObject go) => Scene.Add(go);

    public void Step() => Engine.Step(Frame);

    /// <summary>Steps frames until <paramref name="realSeconds"/> of real time have passed since the start.</summary>
    public void RunUntil(float realSeconds)
    {
        while (Engine.Time.RealTime + (Frame / 2f) < realSeconds) Engine.Step(Frame);
    }

    public void Run(float seconds) => RunUntil(RealTime + seconds);
}
