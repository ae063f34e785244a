using System.Text;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Tests.Shared.Fuzzing;
using Xunit.Abstractions;

namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>
/// The beat-file reader (the folder listing, the bounded read and the parse) against mutated beat files with
/// mutated names, made from beat files our writer makes. Every file is read or named as skipped with its reason,
/// nothing throws, hangs or allocates beyond a small multiple of the file, and the log texts made from its name
/// hold no control character. BEATKEEPER_FUZZ=10000 runs a long round.
/// </summary>
public sealed class BeatFileFuzzTests(ITestOutputHelper output)
{
    private static readonly byte[] NameSeed = Encoding.UTF8.GetBytes("Back To The 80s_1.0");

    private static IReadOnlyList<byte[]> Seeds()
    {
        var rng = new Random(5);
        string Text(string title, int beats) =>
            BeatFile.ToText(BeatFile.Build(title, Enumerable.Range(0, beats).Select(i => i * 0.5f + (float)rng.NextDouble() * 0.1f)));
        return
        [
            Encoding.UTF8.GetBytes(Text("Chasm", 12)),
            Encoding.UTF8.GetBytes(Text("Ünïcødé ♪ \"quoted\" \\ title", 3)),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\n  \"Song title\": \"Peak A Boo 2\",\n  \"Beats\": [ 1.5, 2.25, 1e2, -0.0 ]\n}\n")],
            Encoding.UTF8.GetBytes(Text("Day Out", 400)),
        ];
    }

    // The file's name is a mutated name too; a name no folder can hold (a separator, NUL, ".", "..", too long) is
    // replaced, the rest is kept as it is, control characters and backslashes included.
    private static string NameFor(byte[] input, Random rng)
    {
        string name = Encoding.UTF8.GetString(Mutator.Mutate(NameSeed, rng)).Replace('/', '_').Replace('\0', '_');
        return name is "" or "." or ".." || Encoding.UTF8.GetByteCount(name) > 200 || name.StartsWith(".~", StringComparison.Ordinal)
            ? "fallback_" + input.Length
            : name;
    }

    [Fact]
    public void Mutated_beat_files_are_read_or_skipped_with_their_reason()
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);
        string songs = folder.GetFullPath(BeatFile.Folder);
        var seeds = Seeds();
        int read = 0, skipped = 0;

        var run = FuzzRun.Run(seeds, FuzzRun.Count, input =>
        {
            Directory.CreateDirectory(songs);
            foreach (string old in Directory.GetFiles(songs)) File.Delete(old);
            string name = NameFor(input, new Random(input.Length * 31 + input.Sum(b => b)));
            File.WriteAllBytes(Path.Combine(songs, name), input);

            var file = Assert.Single(folder.ListRegularFiles(BeatFile.Folder, BeatFile.MaxBytes));
            string logged = LogText.Escape(file.FullPath);
            if (logged.Any(char.IsControl)) throw new InvalidOperationException($"a control character reached the log: {logged}");
            if (DataFolder.TryReadText(file, BeatFile.MaxBytes, out string text, out string problem) && BeatFile.TryReadBeats(text, out var beats, out problem))
            {
                if (beats.Any(b => !float.IsFinite(b))) throw new InvalidOperationException("a beat that is not a number was read");
                read++;
            }
            else
            {
                if (string.IsNullOrWhiteSpace(problem)) throw new InvalidOperationException("a file was skipped without a reason");
                if (LogText.Escape(problem).Any(char.IsControl)) throw new InvalidOperationException("a control character in the reason reached the log");
                skipped++;
            }
        }, _ => false, size => (16L << 20) + 32L * size, FuzzRun.KeepFolder("beats"));

        output.WriteLine($"Beat files: {run} ({read} parsed, {skipped} skipped with a reason)");
        foreach (string fault in run.Faults.Take(20)) output.WriteLine(fault);
        Assert.True(run.Faults.Count == 0, $"{run}\n{string.Join("\n", run.Faults.Take(10))}");
        Assert.True(read > 0 && skipped > 0, run.ToString());
    }
}
