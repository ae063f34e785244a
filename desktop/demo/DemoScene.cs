using Beatkeeper.Platform;

namespace Beatkeeper.Desktop.Demo;

/// <summary>The scene the host shows until the game's scenes exist: one of every kind of thing the renderer draws.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Engine engine, int buildIndex) => engine.Scenes.Register(buildIndex, Name, Build);

    private static IEnumerable<float> Build(Platform.Scene.Scene scene)
    {
        yield return 1f;
    }
}
