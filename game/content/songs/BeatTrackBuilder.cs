using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// Draws a song's beat track from its arrangement. Balls land on the strong events that the player
/// hears (kicks, snares and claps, accented notes where the drums rest), more of them in drops and
/// builds than in breaks, and more along the catalogue: about one every two beats in the first songs,
/// up to one a beat in the last, with short runs of eighths on their drum fills.
/// </summary>
public static class BeatTrackBuilder
{
    /// <summary>Clip position + this = the time stamp whose ball meets the heard event (0.5 s + the 2.77-s lead).</summary>
    public const float TimelineOffset = 3.27f;

    /// <summary>The earliest time stamp that still makes a ball (its ball is created 2.1 s earlier, when the heard music starts).</summary>
    public const float FirstTimestamp = 5.37f;

    /// <summary>The last time stamp lies at least this long before the end of the music.</summary>
    public const float EndMargin = 1.5f;

    /// <summary>The shortest time between two balls.</summary>
    public const float MinimumGap = 0.2f;

    /// <summary>From this difficulty on, drum fills bring runs of eighths.</summary>
    public const double RunsFrom = 0.55;

    /// <summary>The beat track of <paramref name="composition"/> at <paramref name="difficulty"/> (0 the easiest, 1 the hardest).</summary>
    public static BeatTimeline Build(Composition composition, double difficulty, string name)
    {
        ArgumentNullException.ThrowIfNull(composition);
        difficulty = Math.Clamp(difficulty, 0, 1);
        var slots = Slots(composition.Hits);
        var chosen = new SortedSet<int>();
        var random = new SongRandom(composition.Recipe.Seed * 31u + 5u);
        foreach (var section in composition.Form.Sections)
        {
            var (easy, hard) = Density(section.Kind);
            double perBeat = easy + (hard - easy) * difficulty;
            double carry = 0.5;
            for (int bar = section.StartBar; bar < section.EndBar; bar++)
            {
                carry += perBeat * 4;
                int count = Math.Clamp((int)carry, 0, 4);
                carry -= (int)carry;
                var beats = BeatsOf(count, bar);
                foreach (int beat in beats)
                {
                    // A beat without a strong event takes the one on its offbeat, unless that would come
                    // half a beat before the next ball in a song that has no quick balls yet.
                    int slot = bar * 8 + beat * 2;
                    if (slots.ContainsKey(slot)) chosen.Add(slot);
                    else if (slots.ContainsKey(slot + 1) && (difficulty >= RunsFrom || !beats.Contains(beat + 1))) chosen.Add(slot + 1);
                }

                if (difficulty >= RunsFrom && section.Kind is SectionKind.Drop or SectionKind.Build or SectionKind.Verse)
                {
                    double chance = (difficulty - RunsFrom) / (1 - RunsFrom) * 0.8 + 0.2;
                    var fill = Enumerable.Range(bar * 8, 8).Where(s => slots.TryGetValue(s, out var h) && h.Fill).ToList();
                    if (fill.Count >= 3 && random.Chance(chance))
                    {
                        int length = difficulty >= 0.85 ? 4 : 3;
                        foreach (int s in LastRun(fill, length)) chosen.Add(s);
                    }
                }
            }
        }

        var marks = new List<BeatMark>();
        float end = (float)composition.LengthSeconds - EndMargin;
        float previous = float.NegativeInfinity;
        foreach (int slot in chosen)
        {
            var hit = slots[slot];
            float stamp = (float)(composition.SecondsOf(hit.Beat) + TimelineOffset);
            if (stamp < FirstTimestamp || stamp > end) continue;
            if (stamp - previous < MinimumGap + 1e-4f) continue;
            marks.Add(new BeatMark(stamp, hit.Velocity));
            previous = stamp;
        }

        return new BeatTimeline(name, marks);
    }

    /// <summary>Balls per beat of a section kind in the easiest and the hardest song.</summary>
    public static (double Easy, double Hard) Density(SectionKind kind) => kind switch
    {
        SectionKind.Intro => (0.25, 0.5),
        SectionKind.Verse => (0.5, 0.75),
        SectionKind.Build => (0.5, 1.0),
        SectionKind.Drop => (0.5, 1.0),
        SectionKind.Break => (0.125, 0.375),
        _ => (0.25, 0.5),
    };

    /// <summary>The strongest hit on each eighth of the grid (slot = beat × 2), marked as a fill when any hit there belongs to one.</summary>
    private static Dictionary<int, Hit> Slots(IReadOnlyList<Hit> hits)
    {
        var slots = new Dictionary<int, Hit>();
        foreach (var hit in hits)
        {
            double half = hit.GridBeat * 2;
            int slot = (int)Math.Round(half);
            if (Math.Abs(half - slot) > 1e-6) continue;
            if (!slots.TryGetValue(slot, out var best)) slots[slot] = hit;
            else slots[slot] = (Stronger(hit, best) ? hit : best) with { Fill = hit.Fill || best.Fill };
        }

        return slots;
    }

    private static bool Stronger(Hit a, Hit b) =>
        a.Kind != b.Kind ? a.Kind < b.Kind : a.Velocity > b.Velocity || (a.Velocity == b.Velocity && a.Fill && !b.Fill);

    /// <summary>Which beats of a bar carry balls when it has <paramref name="count"/> of them.</summary>
    private static int[] BeatsOf(int count, int bar) => count switch
    {
        0 => [],
        1 => [0],
        2 => [0, 2],
        3 => bar % 2 == 0 ? [0, 1, 2] : [0, 2, 3],
        _ => [0, 1, 2, 3],
    };

    /// <summary>The last run of consecutive eighths among <paramref name="slots"/>, at most <paramref name="length"/> long.</summary>
    private static IEnumerable<int> LastRun(List<int> slots, int length)
    {
        int end = slots.Count - 1, start = end;
        while (start > 0 && slots[start - 1] == slots[start] - 1 && end - start + 1 < length) start--;
        return end - start + 1 >= 3 ? slots.GetRange(start, end - start + 1) : [];
    }
}
