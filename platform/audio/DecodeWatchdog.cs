using System.Runtime.ExceptionServices;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Runs a decode on a worker thread of its own and watches that it makes progress: the decode reports each step
/// it finishes, and one that finishes no step for <see cref="StallTime"/> (a damaged file can send the decoder
/// round in circles inside one packet) is left behind and reported as an <see cref="AudioDecodeException"/>. A
/// worker left behind runs on at the lowest priority, holding only what it had; after <see cref="MaxAbandoned"/>
/// of them no further decode is started in this process, so damaged files cannot take up every core.
/// </summary>
internal static class DecodeWatchdog
{
    /// <summary>How long a decode may go without finishing a step (a step decodes one packet, well under 1 ms).</summary>
    public static TimeSpan StallTime { get; internal set; } = TimeSpan.FromSeconds(2);

    /// <summary>The most decodes left behind before decoding is refused for the rest of the process (tests raise it).</summary>
    public static int MaxAbandoned { get; internal set; } = 4;

    private static int _abandoned;

    /// <summary>Decodes left behind so far.</summary>
    public static int Abandoned => Volatile.Read(ref _abandoned);

    /// <summary>Runs <paramref name="decode"/>, which calls the action it is given after every step; returns its result or rethrows its exception.</summary>
    public static T Run<T>(Func<Action, T> decode, string fileName) => Run(decode, fileName, StallTime);

    /// <summary>As <see cref="Run{T}(Func{Action, T}, string)"/>, with a stall time of its own (tests: no shared state is changed).</summary>
    public static T Run<T>(Func<Action, T> decode, string fileName, TimeSpan stallTime)
    {
        if (Abandoned >= MaxAbandoned)
            throw new AudioDecodeException(fileName, $"{MaxAbandoned} damaged audio files have already stalled the decoder in this session; restart the game to read more");
        long steps = 0;
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                result = decode(() => Interlocked.Increment(ref steps));
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }, 4 << 20)
        {
            IsBackground = true,
            Name = "audio decode",
        };
        worker.Start();
        long seen = -1;
        var quietSince = DateTime.UtcNow;
        while (!worker.Join(TimeSpan.FromMilliseconds(Math.Clamp(stallTime.TotalMilliseconds / 4, 5, 100))))
        {
            long now = Interlocked.Read(ref steps);
            if (now != seen)
            {
                seen = now;
                quietSince = DateTime.UtcNow;
            }
            else if (DateTime.UtcNow - quietSince > stallTime)
            {
                Interlocked.Increment(ref _abandoned);
                try
                {
                    worker.Priority = ThreadPriority.Lowest;
                }
                catch (ThreadStateException)
                {
                    // It finished just now.
                }

                throw new AudioDecodeException(fileName, $"its decoding stopped making progress (no packet decoded in {stallTime.TotalSeconds:0.#} s; the file is damaged)");
            }
        }

        failure?.Throw();
        return result;
    }
}
