using System.Collections.Concurrent;
using System.Diagnostics;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class GeneratedAudioClipTests
{
    private const int Block = 256;

    // A stereo signal that depends on the frame alone, as the synthesizer's does.
    private sealed class FrameSignal : IAudioRenderer
    {
        /// <summary>The thread that rendered each block.</summary>
        public ConcurrentDictionary<long, int> RenderedOn { get; } = new();

        public void Render(long startFrame, Span<float> destination)
        {
            RenderedOn[startFrame / Block] = Environment.CurrentManagedThreadId;
            for (int i = 0; i < destination.Length / 2; i++)
            {
                long frame = startFrame + i;
                destination[2 * i] = MathF.Sin(frame * 0.01f);
                destination[(2 * i) + 1] = MathF.Cos(frame * 0.003f);
            }
        }
    }

    private static GeneratedAudioClip Clip(int prefetch, FrameSignal? signal = null) =>
        new("signal", 2, 48_000, 200 * Block + 77, signal ?? new FrameSignal(), Block, cacheBlocks: 32) { PrefetchBlocks = prefetch };

    [Fact]
    public void ReadsWithTheWorkerRenderingAheadGiveExactlyTheSamplesOfPlainReads()
    {
        var plain = Clip(0);
        var ahead = Clip(8);
        var a = new float[2 * 300];
        var b = new float[2 * 300];
        // A reader in front, one far behind it, and a jump back to the start half-way, as a restarted song does.
        long front = 0, behind = 0;
        for (int step = 0; step < 160; step++)
        {
            if (step == 80) front = behind = 0;
            foreach (long at in new[] { front, behind - (60 * Block) })
            {
                plain.Read(at, a);
                ahead.Read(at, b);
                Assert.Equal(a, b);
            }

            front += 300;
            behind += 300;
        }
    }

    [Fact]
    public void TheWorkerRendersTheBlocksAheadOfAReaderSoTheReaderDoesNotWait()
    {
        var signal = new FrameSignal();
        var clip = Clip(4, signal);
        var frames = new float[2 * 10];
        clip.Read(0, frames);

        // The worker runs on its own; give it time to fill the four blocks after the first.
        var clock = Stopwatch.StartNew();
        while (clip.BlocksRendered < 5 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
        for (int block = 1; block <= 4; block++) clip.Read(block * Block, frames);

        int reader = Environment.CurrentManagedThreadId;
        Assert.Equal(reader, signal.RenderedOn[0]);
        Assert.All(Enumerable.Range(1, 4), block => Assert.NotEqual(reader, signal.RenderedOn[block]));
    }
}
