/*
 * Adds columns to the benchmark table that depend on the song a case ran with. GetValue takes the
 * song from the case's parameters and the mean time from the summary, then hands both to the
 * column's own formatting function. These functions share Measure, which reads the whole song on
 * first use and keeps the figures in a static dictionary for the other columns.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Bench.Content;

/// <summary>A column of <see cref="SongRenderBenchmarks"/> read from the song itself: length, speed against real time, or a level of its master.</summary>
public sealed class SongLevelColumn : IColumn
{
    private static readonly Dictionary<Song, (double Seconds, double Peak, double Rms, double Offset)> Measured = new();
    private readonly string name;
    private readonly Func<Song, double, string> value;

    private SongLevelColumn(string name, string legend, Func<Song, double, string> value)
    {
        this.name = name;
        Legend = legend;
        this.value = value;
    }

    /// <summary>
    /// The mean arrives in nanoseconds, hence the division by 1e9: 120 s of music at a mean of 6e8
    /// ns gives 120 / 0.6 = 200.0. The other columns ignore it.
    /// </summary>
    public static IColumn[] All { get; } =
    [
        new SongLevelColumn("Length s", "Length of the song in seconds", (s, _) => $"{Measure(s).Seconds:F1}"),
        new SongLevelColumn("x real time", "Render speed: seconds of music rendered per second", (s, mean) => $"{Measure(s).Seconds / (mean / 1e9):F1}"),
        new SongLevelColumn("Peak dBFS", "Highest sample of the whole song", (s, _) => $"{Measure(s).Peak:F2}"),
        new SongLevelColumn("RMS dBFS", "Loudness of the whole song", (s, _) => $"{Measure(s).Rms:F2}"),
        new SongLevelColumn("Offset", "Mean sample of the whole song", (s, _) => $"{Measure(s).Offset:E1}"),
    ];

    /// <summary>
    /// The name is part of the id because the columns share one type and would otherwise have equal
    /// ids.
    /// </summary>
    public string Id => nameof(SongLevelColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend { get; }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        if (benchmarkCase.Parameters["Song"] is not Song song) return "-";
        // Without a result the mean is NaN, which only the speed column shows; length and levels
        // still come out.
        double mean = summary[benchmarkCase]?.ResultStatistics?.Mean ?? double.NaN;
        return value(song, mean);
    }

    private static (double Seconds, double Peak, double Rms, double Offset) Measure(Song song)
    {
        // The lock is held through the whole read, so a second caller waits and then finds the
        // stored figures.
        lock (Measured)
        {
            if (Measured.TryGetValue(song, out var m)) return m;
            var clip = new ComposedSongLibrary().GetClip(song);
            var buffer = new float[4096 * 2];
            double peak = 0, squares = 0, sum = 0;
            for (long f = 0; f < clip.Frames; f += 4096)
            {
                var span = buffer.AsSpan(0, (int)Math.Min(4096, clip.Frames - f) * 2);
                clip.Read(f, span);
                foreach (float s in span)
                {
                    peak = Math.Max(peak, Math.Abs(s));
                    squares += s * (double)s;
                    sum += s;
                }
            }

            long n = clip.Frames * 2;
            // Peak is an amplitude and takes 20 log10; the mean square is already a power and
            // takes 10. A constant 0.5 gives -6.02 for both. Offset stays a plain sample value.
            m = (clip.Duration, 20 * Math.Log10(peak), 10 * Math.Log10(squares / n), sum / n);
            Measured[song] = m;
            return m;
        }
    }

    public override string ToString() => name;
}
