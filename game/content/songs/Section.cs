namespace Beatkeeper.Game.Content.Songs;

/// <summary>One part of a song's form: its kind, first bar, length in bars and how many of its kind came before.</summary>
public sealed record Section(SectionKind Kind, int StartBar, int Bars, int Occurrence)
{
    public int EndBar => StartBar + Bars;
}
