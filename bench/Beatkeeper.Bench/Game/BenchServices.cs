using Beatkeeper.Platform;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// The host services the game scene is wired with, for a benchmark: progress in memory, the local ad client,
/// settings in memory and headless launch settings (a benchmark that needs others sets them after this).
/// </summary>
internal static class BenchServices
{
    public static void Provide(Engine engine)
    {
        engine.Services.Set(KeyValueStore.CreateInMemory());
        engine.Services.Set<IAdClient>(new LocalAdClient(engine));
        engine.Services.Set(SettingsFile.CreateInMemory());
        engine.Services.Set(new LaunchSettings { Headless = true });
    }
}
