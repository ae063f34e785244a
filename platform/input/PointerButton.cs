namespace Beatkeeper.Platform.Input;

/// <summary>A pointer (mouse) button; the left one is the finger.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
