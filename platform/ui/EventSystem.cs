using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Ui;

/// <summary>Routes pointer input to the topmost interface target. (Filled in by the interface work.)</summary>
public sealed class EventSystem
{
    private readonly Scene.Scene _scene;

    public EventSystem(Scene.Scene scene) => _scene = scene;

    internal void Process(InputState input, Screen screen)
    {
    }
}
