namespace Beatkeeper.Platform.Ui;

/// <summary>
/// One laid-out line of a <see cref="Text"/>: the characters <see cref="Start"/> to
/// <see cref="Start"/> + <see cref="Length"/> of its content, drawn with the top-left of its glyphs at
/// (<see cref="X"/>, <see cref="Y"/>) in canvas units from the rectangle's top-left corner (y down).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);
