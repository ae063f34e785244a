namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// The scenes the game can load by number. A builder fills a new scene with its objects and yields its
/// progress (0 to 1) between chunks, so a big scene is built over several frames.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string Name, Func<Scene, IEnumerable<float>> Build)> _scenes = new();

    public void Register(int buildIndex, string name, Func<Scene, IEnumerable<float>> build) => _scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public int Count => _scenes.Count;

    internal (string Name, Func<Scene, IEnumerable<float>> Build) Get(int buildIndex) =>
        _scenes.TryGetValue(buildIndex, out var entry) ? entry : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered with number {buildIndex}.");
}
