namespace Beatkeeper.Platform.Input;

/// <summary>What an <see cref="InputBinding"/> listens to.</summary>
public enum InputBindingKind : byte
{
    Key = 0,
    Mouse,
    Pad,
    PadDirection,
}
