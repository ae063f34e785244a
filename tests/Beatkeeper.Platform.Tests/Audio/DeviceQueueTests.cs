/*
 * Checks the DeviceQueue that carries sound from a writer to a device callback. Write adds stereo
 * frames and Fill takes them with a time stamp, giving silence when too few are waiting. The tests
 * follow the frame counts on both sides, the grouping of callbacks into bursts, and the order of
 * frames when the two sides run on separate threads.
 */
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public sealed class DeviceQueueTests
{
    [Fact]
    public void The_callback_takes_frames_in_order_across_the_wrap_and_plays_silence_when_dry()
    {
        var queue = new DeviceQueue(64, 48_000);
        var taken = new List<float>();
        var buffer = new float[2 * 24];
        // Sound values start at 1, so a zero in what was taken can only be silence.
        float next = 1;
        for (int round = 0; round < 20; round++)
        {
            // Write 20 frames, take 24: the queue runs dry by 4 each round, and the write index says so.
            var block = new float[40];
            for (int i = 0; i < 20; i++) block[2 * i] = block[(2 * i) + 1] = next++;
            long expectedIndex = queue.WriteIndex;
            Assert.Equal(20, queue.Write(block));
            queue.Fill(buffer, round + 1);
            for (int i = 0; i < 24; i++) taken.Add(buffer[2 * i]);
            // The index moves by the 20 frames written and the 4 silent ones, so it keeps step
            // with the device. After 20 rounds that is 480 frames, 80 of them silent.
            Assert.Equal(expectedIndex + 24, queue.WriteIndex);
        }

        // Frame k of the sound sits at the device index the write index promised when it was written.
        Assert.Equal(20 * 4, queue.SilentFrames);
        Assert.Equal(Enumerable.Range(1, 400).Select(v => (float)v), taken.Where(v => v != 0));
        Assert.True(queue.TryLatest(out long consumed, out long stamp));
        Assert.Equal(480, consumed);
        Assert.Equal(20, stamp);
    }

    [Fact]
    public void Calls_close_together_are_one_burst_timed_at_its_first_and_the_last_32_are_kept()
    {
        var queue = new DeviceQueue(64, 48_000);
        var buffer = new float[2 * 10];
        long period = System.Diagnostics.Stopwatch.Frequency / 50; // 20 ms
        long tick = System.Diagnostics.Stopwatch.Frequency / 10_000; // 0.1 ms
        for (int b = 0; b < 40; b++)
        {
            // Three calls 0.1 ms apart fetch one period.
            for (int c = 0; c < 3; c++) queue.Fill(buffer, 1 + (b * period) + (c * tick));
        }

        // Calls 0.1 ms apart join one burst, while a gap of nearly 20 ms starts a new one. A
        // burst's consumed count includes its own 30 frames, so burst 39 ends at 1,200.
        Assert.Equal(40, queue.BurstCount);
        Assert.True(queue.TryReadBurst(39, out long consumed, out long start));
        Assert.Equal(40 * 30, consumed);
        Assert.Equal(1 + (39 * period), start);
        // With 40 bursts made and 32 kept, burst 8 is the oldest that can still be read.
        Assert.True(queue.TryReadBurst(8, out consumed, out start));
        Assert.Equal(9 * 30, consumed);
        Assert.Equal(1 + (8 * period), start);
        Assert.False(queue.TryReadBurst(7, out _, out _)); // overwritten
        Assert.False(queue.TryReadBurst(40, out _, out _)); // still to come
        Assert.Equal(30, queue.BurstFrames);
    }

    [Fact]
    public void A_writer_and_a_callback_on_two_threads_lose_and_repeat_nothing()
    {
        var queue = new DeviceQueue(512, 48_000);
        const int total = 200_000;
        var received = new List<float>(total);
        int torn = 0;
        var reader = new Thread(() =>
        {
            // Reads of 37 frames against writes of up to 50 make the two sides meet at ever
            // different places in the ring.
            var buffer = new float[2 * 37];
            long stamp = 0;
            while (received.Count < total)
            {
                queue.Fill(buffer, ++stamp);
                for (int i = 0; i < 37; i++)
                {
                    if (buffer[2 * i] != 0f) received.Add(buffer[2 * i]);
                    // Both channels are written with the same value, so a difference means that a
                    // frame was read half-written.
                    if (buffer[2 * i] != buffer[(2 * i) + 1]) torn++;
                }
            }
        });
        reader.Start();
        var block = new float[2 * 50];
        int value = 1;
        while (value <= total)
        {
            // Never more than the free room, so nothing is dropped. When the queue is full, n is 0
            // and the loop tries again.
            int n = Math.Min(50, Math.Min(queue.FreeFrames, total - value + 1));
            for (int i = 0; i < n; i++) block[2 * i] = block[(2 * i) + 1] = value++;
            queue.Write(block.AsSpan(0, 2 * n));
        }

        // The list and the torn count belong to the reader until it ends, so they are checked
        // after the join. A lost frame would keep it short of its total and run into the time
        // limit.
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, queue.DroppedFrames);
        Assert.Equal(0, torn);
        for (int i = 0; i < total; i++)
            if (received[i] != i + 1) Assert.Fail($"frame {i} is {received[i]}");
    }
}
