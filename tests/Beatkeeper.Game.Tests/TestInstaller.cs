using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tests;

/// <summary>The installer of a small test scene: binds what the test's components ask for, as the test says.</summary>
public sealed class TestInstaller : Component, IInstaller
{
    public Action<Container> bindings = _ => { };

    public void InstallBindings(Container container) => bindings(container);
}
