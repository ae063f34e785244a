/*
 * Selects how InputState.Apply reads an event's Code, X and Y.
 */
namespace Beatkeeper.Platform.Input;

internal enum InputEventKind : byte
{
    KeyDown,
    KeyUp,
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    ReleaseAll,
    PadButtonDown,
    PadButtonUp,
    PadAxis,
    /// <summary>
    /// Code is the count; 0 releases pad buttons and axes.
    /// </summary>
    PadCount,
}
