namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// The order and lengths of a song's sections. The usual form is intro, verse, build, drop, break,
/// build, second drop, outro, sized so that the first drop is under way at 40 % of the song, where the
/// menu's preview starts.
/// </summary>
public sealed class Form
{
    /// <summary>The share of the song at which the menu's preview starts.</summary>
    public const double PreviewShare = 0.4;

    private Form(IReadOnlyList<Section> sections) => Sections = sections;

    public IReadOnlyList<Section> Sections { get; }

    public int Bars => Sections[^1].EndBar;

    /// <summary>A form of the given sections, in order.</summary>
    public static Form Of(params (SectionKind Kind, int Bars)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A form has at least one section.", nameof(parts));
        var sections = new List<Section>();
        int bar = 0;
        foreach (var (kind, bars) in parts)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
            sections.Add(new Section(kind, bar, bars, sections.Count(s => s.Kind == kind)));
            bar += bars;
        }

        return new Form(sections);
    }

    /// <summary>
    /// The usual form at <paramref name="tempo"/>, as near to <paramref name="targetSeconds"/> as the
    /// section lengths allow: sections of 4, 8, 12 or 16 bars, long drops preferred, and the preview
    /// point (40 %) inside the first half of the first drop.
    /// </summary>
    public static Form Standard(double tempo, double targetSeconds, bool secondVerse = false)
    {
        double barSeconds = 240.0 / tempo;
        int[] fours = [4, 8];
        int[] verses = [0, 4, 8, 12, 16];
        int[] drops = [8, 16];
        (SectionKind, int)[]? best = null;
        double bestScore = double.MaxValue;
        foreach (int intro in fours)
        foreach (int verse in verses)
        foreach (int build in fours)
        foreach (int drop in drops)
        foreach (int brk in fours)
        foreach (int build2 in fours)
        foreach (int drop2 in drops)
        foreach (int outro in fours)
        {
            int pre = intro + verse + build;
            int bars = pre + drop + brk + build2 + drop2 + outro + (secondVerse ? 8 : 0);
            double seconds = bars * barSeconds;
            if (seconds < 105 || seconds > 165) continue;
            double preview = PreviewShare * bars;
            if (preview < pre + 1 || preview > pre + drop * 0.6) continue;
            double score = Math.Abs(seconds - targetSeconds)
                + (drop < 16 ? 12 : 0) + (drop2 < 16 ? 6 : 0)
                + (verse == 0 ? 10 : verse < 8 ? 4 : 0) + (brk < 8 ? 5 : 0) + (intro < 8 ? 3 : 0) + (outro < 8 ? 3 : 0)
                + Math.Abs(preview - (pre + 3)) * 0.5;
            if (score < bestScore)
            {
                bestScore = score;
                best = secondVerse
                    ?
                    [
                        (SectionKind.Intro, intro), (SectionKind.Verse, verse), (SectionKind.Build, build), (SectionKind.Drop, drop),
                        (SectionKind.Break, brk), (SectionKind.Verse, 8), (SectionKind.Build, build2), (SectionKind.Drop, drop2), (SectionKind.Outro, outro),
                    ]
                    :
                    [
                        (SectionKind.Intro, intro), (SectionKind.Verse, verse), (SectionKind.Build, build), (SectionKind.Drop, drop),
                        (SectionKind.Break, brk), (SectionKind.Build, build2), (SectionKind.Drop, drop2), (SectionKind.Outro, outro),
                    ];
            }
        }

        if (best is null) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "No usual form fits this tempo.");
        return Of([.. best.Where(p => p.Item2 > 0)]);
    }

    /// <summary>The section that holds <paramref name="bar"/>.</summary>
    public Section At(int bar) => Sections.LastOrDefault(s => s.StartBar <= bar) ?? Sections[0];

    /// <summary>The section after <paramref name="section"/>, or null at the end.</summary>
    public Section? After(Section section)
    {
        int i = Sections.ToList().IndexOf(section);
        return i >= 0 && i + 1 < Sections.Count ? Sections[i + 1] : null;
    }

    public override string ToString() => string.Join(", ", Sections.Select(s => $"{s.Kind} {s.Bars}"));
}
