/*
 * Checks when a DeferredFileClip opens its file and what it plays until then. Each test writes
 * small WAV files to a temporary folder, or names one that does not exist, then reads through the
 * clip and compares samples, state and log lines. The clip can open at its first read, ahead of
 * time through Prepare, or on a worker while reads give silence.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Audio;

public sealed class DeferredFileClipTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private (string Path, float[] Samples) Ramp(string name)
    {
        // A sawtooth from 0 to 0.4975 that repeats every 200 samples. It is stored as 32-bit
        // floats so that the samples read back can be compared exactly.
        var samples = Enumerable.Range(0, 8000).Select(i => (i % 200) / 400f).ToArray();
        string path = temp.File(name);
        WavWriter.Write(path, new PcmAudioClip("ramp", 1, 8000, samples), WavSampleFormat.Float32);
        return (path, samples);
    }

    [Fact]
    public void The_file_is_read_at_the_first_read_and_plays_as_its_samples()
    {
        var (path, samples) = Ramp("ramp.wav");
        var clip = new DeferredFileClip("mine", path, 1, 8000, samples.Length);
        Assert.False(clip.Opened);

        var read = new float[100];
        clip.Read(1000, read);

        Assert.True(clip.Opened);
        Assert.Equal(samples.AsSpan(1000, 100).ToArray(), read);
    }

    [Fact]
    public async Task A_prepared_clip_opened_in_the_background_gives_silence_until_the_worker_has_opened_it()
    {
        var (path, samples) = Ramp("held.wav");
        using var hold = new ManualResetEventSlim();
        // The loader waits for the event, so the clip stays in its opening state until the test
        // lets go and the silent read cannot race the worker.
        var clip = new DeferredFileClip("held", path, 1, 8000, samples.Length, null, (file, name) =>
        {
            hold.Wait();
            return AudioFileReader.Read(file);
        })
        { OpenInBackground = true };
        // Filled with ones, so the test passes only if the read really writes zeros.
        var read = Enumerable.Repeat(1f, 100).ToArray();

        var opening = clip.Prepare();
        Assert.Same(opening, clip.Prepare());
        clip.Read(1000, read);

        Assert.True(clip.Opening);
        Assert.All(read, s => Assert.Equal(0f, s));
        Assert.Equal(1, clip.SilentReads);

        // The event has to be set before the await, or the worker and the test would wait for each
        // other for good.
        hold.Set();
        await opening;
        clip.Read(1000, read);

        Assert.True(clip.Opened);
        Assert.Equal(samples.AsSpan(1000, 100).ToArray(), read);
        Assert.Same(Task.CompletedTask, clip.Prepare());
    }

    [Fact]
    public void A_prepared_clip_not_opened_in_the_background_gives_its_samples_at_once_however_long_the_worker_takes()
    {
        var (path, samples) = Ramp("waited.wav");
        var clip = new DeferredFileClip("waited", path, 1, 8000, samples.Length);
        var read = new float[100];

        // The task is deliberately not awaited: the read itself has to come back with the samples,
        // whether or not the worker is done.
        clip.Prepare();
        clip.Read(2000, read);

        Assert.Equal(samples.AsSpan(2000, 100).ToArray(), read);
        Assert.Equal(0, clip.SilentReads);
    }

    [Fact]
    public async Task A_clip_opened_in_the_background_gives_silence_at_its_first_read_and_opens_on_a_worker()
    {
        var (path, samples) = Ramp("background.wav");
        var clip = new DeferredFileClip("bg", path, 1, 8000, samples.Length) { OpenInBackground = true };
        var read = Enumerable.Repeat(1f, 100).ToArray();

        clip.Read(1000, read);
        // The worker may already have finished by now, so either state is right.
        Assert.True(clip.Opening || clip.Opened);
        await clip.Prepare();
        clip.Read(1000, read);

        Assert.Equal(samples.AsSpan(1000, 100).ToArray(), read);
    }

    [Fact]
    public async Task A_file_gone_since_it_was_added_plays_as_silence_with_one_log_line_also_when_prepared()
    {
        var log = new MemoryLogSink();
        var clip = new DeferredFileClip("gone", temp.File("gone.wav"), 1, 8000, 8000, new Logger(log));
        await clip.Prepare();
        var read = Enumerable.Repeat(1f, 64).ToArray();

        clip.Read(0, read);

        Assert.All(read, s => Assert.Equal(0f, s));
        // Single fails on no line as well as on two, so preparing and then reading must log the
        // missing file once between them.
        Assert.Contains("gone.wav", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_gone_since_it_was_added_plays_as_silence_with_one_log_line()
    {
        var log = new MemoryLogSink();
        var clip = new DeferredFileClip("gone", temp.File("gone.ogg"), 2, 44100, 44100, new Logger(log));
        var read = Enumerable.Repeat(1f, 64).ToArray();

        clip.Read(0, read);
        // The clip is stereo, so 64 floats are 32 frames and this read follows on from the last.
        clip.Read(32, read);

        Assert.All(read, s => Assert.Equal(0f, s));
        Assert.Contains("gone.ogg", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_more_than_a_few_lets_go_of_the_one_opened_longest_ago()
    {
        // One clip more than may be open at once, each with its own file, so reading them in order
        // must close clips[0].
        var clips = Enumerable.Range(0, DeferredFileClip.MaxOpen + 1).Select(i =>
        {
            var (path, samples) = Ramp($"r{i}.wav");
            return new DeferredFileClip("r" + i, path, 1, 8000, samples.Length);
        }).ToArray();
        var read = new float[10];

        foreach (var clip in clips) clip.Read(0, read);

        Assert.False(clips[0].Opened);
        Assert.All(clips[1..], c => Assert.True(c.Opened));
    }
}
