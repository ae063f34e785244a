/*
 * Checks how resident memory figures are parsed from text and compares live readings with those of
 * the .NET runtime. Since the live figures can change between reads, they are tested against
 * ranges and not for equality.
 */
using System.Text;
using Beatkeeper.Game.Devtools;

namespace Beatkeeper.Game.Tests.Devtools;

public class ResidentMemoryTests
{
    /// <summary>
    /// Zero is a valid count, so success is reported apart from the figure; a line without a second
    /// figure fails and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("52412 18044 9012 1 0 30120 0\n", true, 18044)]
    [InlineData("7 0 0 0 0 0 0", true, 0)]
    [InlineData("52412", false, 0)]
    [InlineData("52412 \n", false, 0)]
    [InlineData("", false, 0)]
    public void TheResidentPageCountIsTheSecondFigure(string line, bool parsed, long pages)
    {
        Assert.Equal(parsed, ResidentMemory.TryParseResidentPages(Encoding.ASCII.GetBytes(line), out long read));
        Assert.Equal(pages, read);
    }

    [Theory]
    [InlineData("VmHWM:\t   81234 kB", "VmHWM:", true, 81234)]
    [InlineData("VmHWM: 7 kB", "VmHWM:", true, 7)]
    [InlineData("VmRSS:   81234 kB", "VmHWM:", false, 0)]
    [InlineData("VmHWM:", "VmHWM:", false, 0)]
    [InlineData("VmHWM:  -5 kB", "VmHWM:", false, 0)]
    public void AStatusLineGivesItsFigureWhenItHasTheName(string line, string name, bool parsed, long kb)
    {
        Assert.Equal(parsed, ResidentMemory.TryParseKilobytes(line, name, out long read));
        Assert.Equal(kb, read);
    }

    [Fact]
    public void ThePeakIsTheOneTheProcessReports()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        long before = process.PeakWorkingSet64;
        long read = ResidentMemory.PeakBytes();
        // Process caches its figures; without Refresh the upper bound would still be the earlier
        // reading.
        process.Refresh();
        // The peak only grows; it lies between the two readings around it.
        Assert.InRange(read, before, process.PeakWorkingSet64);
    }

    [Fact]
    public void ItReadsWhatTheRuntimeReportsAndKeepsReadingAfterItWasLetGo()
    {
        using var memory = new ResidentMemory();
        // The second pass reads after the Dispose that ends the first, so Bytes has to work again
        // on a disposed object. The tolerance is 8 MiB either way.
        for (int i = 0; i < 2; i++)
        {
            long before = Environment.WorkingSet;
            long read = memory.Bytes();
            long after = Environment.WorkingSet;
            // The figure moves a little between reads (the test's own pages); it lies near both.
            Assert.InRange(read, Math.Min(before, after) - (8L << 20), Math.Max(before, after) + (8L << 20));
            memory.Dispose();
        }
    }
}
