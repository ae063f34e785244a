using Beatkeeper.Platform;

namespace Beatkeeper.Desktop;

/// <summary>Drives the engine's frame loop: in a window (<see cref="WindowHost"/>) or without one (<see cref="HeadlessHost"/>).</summary>
public interface IFrameHost
{
    /// <summary>
    /// Prepares the host, calls <paramref name="startGame"/> (which loads the first scene; false when it
    /// could not), then steps frames until the game quits. Returns the process's exit code.
    /// </summary>
    int Run(Engine engine, Func<bool> startGame);
}
