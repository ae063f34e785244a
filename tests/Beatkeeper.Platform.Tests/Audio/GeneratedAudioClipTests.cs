/*
 * Checks GeneratedAudioClip, which renders its sound in blocks through an IAudioRenderer, keeps a
 * limited number of them and can have a worker render ahead of the reader. The small renderers
 * here give samples that depend on the frame alone, so any read can be compared with a direct
 * render, and some fail or pause at a chosen block. The tests cover cache reuse, reads from
 * several threads, faults on the worker and the separate channel reads.
 */
using System.Collections.Concurrent;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public class GeneratedAudioClipTests
{
    /// <summary>
    /// Frames in a block, not samples: a stereo block holds 512 floats.
    /// </summary>
    private const int Block = 256;

    // A stereo signal that depends on the frame alone, as the synthesizer's does.
    private sealed class FrameSignal : IAudioRenderer
    {
        /// <summary>The thread that rendered each block.</summary>
        public ConcurrentDictionary<long, int> RenderedOn { get; } = new();

        public void Render(long startFrame, Span<float> destination)
        {
            // Keyed by block number. The dictionary is concurrent because the reader and the
            // worker may both render, and a block rendered again replaces its entry.
            RenderedOn[startFrame / Block] = Environment.CurrentManagedThreadId;
            for (int i = 0; i < destination.Length / 2; i++)
            {
                long frame = startFrame + i;
                destination[2 * i] = MathF.Sin(frame * 0.01f);
                destination[(2 * i) + 1] = MathF.Cos(frame * 0.003f);
            }
        }
    }

    /// <summary>
    /// The 77 extra frames leave a short last block, and the 32 cached blocks are far fewer than
    /// the 201 in the clip, so long reads have to reuse slots. A prefetch of 0 leaves rendering to
    /// the reading thread.
    /// </summary>
    private static GeneratedAudioClip Clip(int prefetch, FrameSignal? signal = null) =>
        new("signal", 2, 48_000, 200 * Block + 77, signal ?? new FrameSignal(), Block, cacheBlocks: 32) { PrefetchBlocks = prefetch };

    // The frame signal, except that rendering one block fails half-way, once, after writing into the buffer.
    private sealed class FailingOnce(long failingBlock) : IAudioRenderer
    {
        private readonly FrameSignal _signal = new();
        private bool _failed;

        public void Render(long startFrame, Span<float> destination)
        {
            // The buffer is filled before the exception, so the slot already holds the wrong
            // block's samples when the failure reaches the clip.
            _signal.Render(startFrame, destination);
            // Fails at the chosen block the first time only, so later renders succeed.
            if (_failed || startFrame / Block != failingBlock) return;
            _failed = true;
            throw new InvalidOperationException("The renderer failed.");
        }
    }

    [Fact]
    public void ARenderThatFailsLeavesNoHalfMadeBlockInTheCache()
    {
        var clip = new GeneratedAudioClip("signal", 2, 48_000, 8 * Block, new FailingOnce(2), Block, cacheBlocks: 2);
        var expected = new float[2 * Block];
        new FrameSignal().Render(0, expected);
        var read = new float[2 * Block];
        clip.Read(0, read);
        clip.Read(Block, read);

        // Block 2 takes the slot of block 0, the one used longest ago, and fails while writing into it.
        Assert.Throws<InvalidOperationException>(() => clip.Read(2 * Block, read));
        // Block 0 has to be rendered again here. A slot still marked as block 0 would give the
        // samples of block 2.
        clip.Read(0, read);

        Assert.Equal(expected, read);
    }

    [Fact]
    public void ReadsWithTheWorkerRenderingAheadGiveExactlyTheSamplesOfPlainReads()
    {
        var plain = Clip(0);
        var ahead = Clip(8);
        var a = new float[2 * 300];
        var b = new float[2 * 300];
        // A reader in front, one far behind it, and a jump back to the start half-way, as a restarted song does.
        long front = 0, behind = 0;
        // Steps of 300 frames over blocks of 256 keep crossing block edges. The second reader
        // trails by 60 blocks, more than the cache holds, so it cannot live off the first one's
        // blocks. It starts at frame -15,360 and reaches the clip's start only after some 50
        // steps, so reads before frame 0 are compared as well.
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
        // Ten frames are enough to render block 0 on this thread and set the worker going on
        // blocks 1 to 4.
        clip.Read(0, frames);

        // The worker runs on its own until the four blocks after the first are there.
        clip.WaitUntilPrefetched();
        Assert.Equal(5, clip.BlocksRendered);
        for (int block = 1; block <= 4; block++) clip.Read(block * Block, frames);

        int reader = Environment.CurrentManagedThreadId;
        // Still five, so the four reads above found their blocks ready and rendered nothing
        // themselves.
        Assert.Equal(5, clip.BlocksRendered);
        Assert.Equal(reader, signal.RenderedOn[0]);
        Assert.All(Enumerable.Range(1, 4), block => Assert.NotEqual(reader, signal.RenderedOn[block]));
    }

    // Renders like FrameSignal, and while it renders one chosen block, runs a given action first.
    private sealed class InterruptedSignal(long block, Action during) : IAudioRenderer
    {
        private readonly FrameSignal _signal = new();

        public void Render(long startFrame, Span<float> destination)
        {
            // The action runs inside the clip's call to the renderer, which keeps that render
            // unfinished until the action returns.
            if (startFrame / Block == block) during();
            _signal.Render(startFrame, destination);
        }
    }

    [Fact]
    public void A_read_of_a_cached_block_goes_on_while_another_reader_renders_a_missing_one()
    {
        // Declared before the renderer because the lambda captures the variable. It is assigned by
        // the time block 3 is rendered.
        GeneratedAudioClip? clip = null;
        var cached = new float[2 * 10];
        bool readMeanwhile = false;
        // While this thread renders block 3 for its own read, another thread reads block 0, which is cached:
        // it must not wait for this render to end.
        var signal = new InterruptedSignal(3, () =>
        {
            var other = Task.Run(() => clip!.Read(0, cached));
            // If the read had to wait for this render, each would wait for the other. The time
            // limit turns that into a false result instead of a hang.
            readMeanwhile = other.Wait(TimeSpan.FromSeconds(30));
        });
        clip = new GeneratedAudioClip("signal", 2, 48_000, 200 * Block, signal, Block, cacheBlocks: 32);
        // Puts block 0 in the cache, which the other thread's read depends on.
        clip.Read(0, new float[2 * 10]);

        clip.Read(3 * Block, new float[2 * 10]);

        Assert.True(readMeanwhile);
        // Blocks 0 and 3 were rendered once each, so the other thread was served from the cache.
        Assert.Equal(2, clip.BlocksRendered);
        var plain = new float[2 * 10];
        new FrameSignal().Render(0, plain);
        Assert.Equal(plain, cached);
    }

    private sealed class FailingAhead : IAudioRenderer
    {
        private readonly FrameSignal _signal = new();

        public void Render(long startFrame, Span<float> destination)
        {
            // Block 0 always works and every later block always fails, so the first read succeeds
            // and the fault comes from the worker.
            if (startFrame >= Block) throw new InvalidOperationException("no notes past the first block");
            _signal.Render(startFrame, destination);
        }
    }

    [Fact]
    public void A_failed_render_ahead_is_handed_to_the_mixer_once_and_the_worker_stops()
    {
        var clip = new GeneratedAudioClip("signal", 2, 48_000, 200 * Block, new FailingAhead(), Block, cacheBlocks: 32) { PrefetchBlocks = 4 };
        clip.Read(0, new float[2 * 10]);
        // The wait must also end when the worker has failed, or the test would hang here.
        clip.WaitUntilPrefetched();

        var fault = clip.TakeBackgroundFault();

        Assert.Equal("no notes past the first block", fault?.Message);
        // Taking the fault clears it, so the caller can report it once without keeping track.
        Assert.Null(clip.TakeBackgroundFault());
        Assert.Equal(0, clip.PrefetchBlocks);
        // With the worker stopped, the reader renders block 1 itself and gets the exception
        // directly.
        Assert.Throws<InvalidOperationException>(() => clip.Read(Block, new float[2 * 10]));
    }

    [Fact]
    public void The_mixer_logs_a_failed_render_ahead_once()
    {
        var log = new Beatkeeper.Platform.Logging.MemoryLogSink();
        var mixer = new AudioMixer(new Beatkeeper.Platform.Logging.Logger(log), new CapturingAudioOutput());
        var clip = new GeneratedAudioClip("signal", 2, 48_000, 200 * Block, new FailingAhead(), Block, cacheBlocks: 32) { PrefetchBlocks = 4 };
        clip.Read(0, new float[2 * 10]);
        // The fault is already waiting in the clip before the voice plays, so the first mix can
        // find it.
        clip.WaitUntilPrefetched();
        var voice = new AudioVoice { Clip = clip };
        mixer.Add(voice);
        voice.Play();

        mixer.Mix(100);
        // The second mix must find no fault left, or the line would be logged twice.
        mixer.Mix(100);

        Assert.Single(log.Lines, line => line.Contains("Rendering 'signal' ahead failed (no notes past the first block)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ranges cover one frame, a run inside a block, a run over one edge (250 to 268 crosses
    /// 256), one over four blocks, and one that ends exactly at the clip's end: 5 frames of block
    /// 199 and the 77 of the last block.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(3L, 7)]
    [InlineData(250L, 19)]
    [InlineData(1L, 1000)]
    [InlineData(200L * Block - 5, 82)]
    public void Frames_read_as_two_channels_are_the_clip_s_own(long start, int count)
    {
        var clip = Clip(prefetch: 0);
        var interleaved = new float[count * 2];
        clip.Read(start, interleaved);
        var left = new float[count];
        var right = new float[count];
        clip.ReadStereo(start, left, right);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(interleaved[2 * i], left[i]);
            Assert.Equal(interleaved[(2 * i) + 1], right[i]);
        }

        // One channel at a time: the same samples, and the room for the other one left alone.
        foreach (bool wantRight in new[] { false, true })
        {
            var one = new float[count];
            var other = new float[count];
            // The signal stays between -1 and 1, so a 9 that is gone means the call wrote to the
            // spare buffer.
            Array.Fill(other, 9f);
            clip.ReadChannel(start, wantRight, one, other);
            Assert.Equal(wantRight ? right : left, one);
            Assert.All(other, x => Assert.Equal(9f, x));
        }
    }

    /// <summary>
    /// One and three channels take the reads beyond plain stereo, with the right side checked
    /// against what ReadStereo gives for the same clip.
    /// </summary>
    [Theory]
    [InlineData(1, 0L, 300)]
    [InlineData(3, 250L, 19)]
    [InlineData(1, 200L * Block - 5, 82)]
    public void A_channel_read_of_any_clip_is_that_channel_of_its_frames(int channels, long start, int count)
    {
        // Seeded by the channel count, so each case has the same samples on every run.
        var rng = new Random(channels);
        var samples = new float[(200 * Block + 77) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)rng.NextDouble();
        var pcm = new PcmAudioClip("pcm", channels, 48_000, samples);
        var generated = new GeneratedAudioClip("generated", channels, 48_000, 200 * Block + 77,
            new CopyOf(samples, channels), Block, cacheBlocks: 8);
        // The same samples are read once from a plain array clip and once through the block cache.
        foreach (var clip in new AudioClip[] { pcm, generated })
        {
            var left = new float[count];
            var right = new float[count];
            clip.ReadStereo(start, left, right);
            foreach (bool wantRight in new[] { false, true })
            {
                var one = new float[count];
                clip.ReadChannel(start, wantRight, one, new float[count]);
                Assert.Equal(wantRight ? right : left, one);
            }
        }
    }

    // Renders the frames of a sample array.
    private sealed class CopyOf(float[] samples, int channels) : IAudioRenderer
    {
        /// <summary>
        /// Frames become array positions by multiplying with the channel count. The slice throws if
        /// it runs past the array, so the clip may ask for only 77 frames in its last block.
        /// </summary>
        public void Render(long startFrame, Span<float> destination) =>
            samples.AsSpan((int)(startFrame * channels), destination.Length).CopyTo(destination);
    }
}
