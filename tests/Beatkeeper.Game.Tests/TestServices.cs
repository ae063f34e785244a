using Beatkeeper.Platform;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests;

/// <summary>
/// The host services the game scene is wired with, as a test provides them: a progress store (in memory unless
/// one is given), an ad client, an in-memory settings file and headless launch settings (no photosensitivity
/// notice, no playtest). A test that needs another sets it after this, before the scene loads.
/// </summary>
public static class TestServices
{
    public static void Provide(Engine engine, KeyValueStore? store = null, IAdClient? ads = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(store ?? KeyValueStore.CreateInMemory());
        engine.Services.Set(ads ?? new FakeAdClient());
        engine.Services.Set(SettingsFile.CreateInMemory());
        engine.Services.Set(new LaunchSettings { Headless = true });
    }
}
