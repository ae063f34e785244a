namespace Beatkeeper.Platform.Wiring;

/// <summary>A scene component that declares the scene's singletons; its bindings run once when the scene loads.</summary>
public interface IInstaller
{
    void InstallBindings(Container container);
}
