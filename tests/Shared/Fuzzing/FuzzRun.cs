using System.Diagnostics;
using System.Globalization;

namespace Beatkeeper.Tests.Shared.Fuzzing;

/// <summary>
/// Feeds mutated copies of seed files to a reader, each on its own thread with a time limit and a limit on what
/// that thread allocates. The only acceptable failure is the reader's own exception; a hang, a crash, any other
/// exception or an allocation over the limit is a fault. The number of inputs is <see cref="QuickCount"/>, or the
/// number in the environment variable <see cref="CountVariable"/> (BEATKEEPER_FUZZ=10000 for a long run).
/// </summary>
public sealed class FuzzRun
{
    public const string CountVariable = "BEATKEEPER_FUZZ";

    /// <summary>Inputs per reader in an ordinary test run: a few seconds.</summary>
    public const int QuickCount = 300;

    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    private readonly List<string> _faults = new();

    /// <summary>How many inputs to try.</summary>
    public static int Count =>
        int.TryParse(Environment.GetEnvironmentVariable(CountVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : QuickCount;

    /// <summary>Where the faulty inputs of a reader are kept (under the system's temp folder, left for a look).</summary>
    public static string KeepFolder(string reader) => Path.Combine(Path.GetTempPath(), "beatkeeper-fuzz", reader);

    public int Inputs { get; private set; }

    public int Accepted { get; private set; }

    public int Refused { get; private set; }

    public int Hangs { get; private set; }

    public int OverMemory { get; private set; }

    public int OtherExceptions { get; private set; }

    public double SlowestSeconds { get; private set; }

    public long MostAllocated { get; private set; }

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>
    /// Runs <paramref name="read"/> on <paramref name="count"/> mutations of the seeds (input i is a mutation of seed
    /// i mod seeds, made with the random seed 1000 + i). <paramref name="isOwnError"/> tells the reader's own
    /// exception from any other. <paramref name="allowedBytes"/> is the allocation limit for an input of a given size.
    /// A faulty input is written to <paramref name="keepFolder"/> to be tried again.
    /// </summary>
    public static FuzzRun Run(IReadOnlyList<byte[]> seeds, int count, Action<byte[]> read, Func<Exception, bool> isOwnError,
        Func<int, long> allowedBytes, string keepFolder, Func<byte[], Random, byte[]>? mutate = null)
    {
        var run = new FuzzRun();
        for (int i = 0; i < count; i++)
        {
            var rng = new Random(1000 + i);
            byte[] input = (mutate ?? Mutator.Mutate)(seeds[i % seeds.Count], rng);
            run.Try(i, input, read, isOwnError, allowedBytes(input.Length), keepFolder);
        }

        return run;
    }

    private void Try(int index, byte[] input, Action<byte[]> read, Func<Exception, bool> isOwnError, long allowed, string keepFolder)
    {
        Inputs++;
        Exception? thrown = null;
        long allocated = 0;
        var worker = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                read(input);
            }
            catch (Exception e)
            {
                thrown = e;
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }, 16 << 20) { IsBackground = true, Name = $"fuzz input {index}" };
        var clock = Stopwatch.StartNew();
        worker.Start();
        bool finished = worker.Join(TimeLimit);
        double seconds = clock.Elapsed.TotalSeconds;
        SlowestSeconds = Math.Max(SlowestSeconds, seconds);
        string? fault = null;
        if (!finished)
        {
            Hangs++;
            fault = $"input {index} ({input.Length} bytes) did not finish within {TimeLimit.TotalSeconds} s";
        }
        else
        {
            MostAllocated = Math.Max(MostAllocated, allocated);
            if (thrown is not null && !isOwnError(thrown))
            {
                OtherExceptions++;
                fault = $"input {index} ({input.Length} bytes) threw {thrown.GetType().Name}: {thrown.Message}";
            }
            else if (allocated > allowed)
            {
                OverMemory++;
                fault = $"input {index} ({input.Length} bytes) allocated {allocated >> 20} MB, over its {allowed >> 20} MB";
            }
            else if (thrown is null)
            {
                Accepted++;
            }
            else
            {
                Refused++;
            }
        }

        if (fault is null) return;
        Directory.CreateDirectory(keepFolder);
        string kept = Path.Combine(keepFolder, $"input-{index}.bin");
        File.WriteAllBytes(kept, input);
        _faults.Add($"{fault} (kept as {kept})");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Inputs} inputs: {Accepted} read, {Refused} refused with the reader's own error; {Hangs} hangs, {OtherExceptions} other exceptions, {OverMemory} over the memory limit; slowest {SlowestSeconds:0.000} s, most allocated {MostAllocated / 1048576.0:0.0} MB");
}
