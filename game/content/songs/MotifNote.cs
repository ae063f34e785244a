namespace Beatkeeper.Game.Content.Songs;

/// <summary>One note of a motif: start and length in sixteenth steps, scale degree, accent.</summary>
public readonly record struct MotifNote(int Step, int Length, int Degree, bool Accent);
