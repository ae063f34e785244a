using System.Runtime.ExceptionServices;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Runs a decode on a worker thread of its own and watches that it makes progress: the decode reports each step
/// it finishes, and one that finishes no step for <see cref="StallTime"/> (a damaged file can send the decoder
/// round in circles inside one packet) is left behind and reported as an <see cref="AudioDecodeException"/>. A
/// worker left behind runs on at the lowest priority, holding only what it had; after <see cref="MaxAbandoned"/>
/// of them no further decode is started by this watchdog, so damaged files cannot take up every core. The game's
/// decodes share <see cref="Process"/> (the workers left behind are the process's); a test watches with its own.
/// </summary>
internal sealed class DecodeWatchdog
{
    /// <summary>How long a decode may go without finishing a step (a step decodes one packet, well under 1 ms).</summary>
    public static readonly TimeSpan DefaultStallTime = TimeSpan.FromSeconds(2);

    /// <summary>The most decodes the process's watchdog leaves behind before it refuses decoding for the rest of the process.</summary>
    public const int DefaultMaxAbandoned = 4;

    private int _abandoned;

    public DecodeWatchdog(TimeSpan stallTime, int maxAbandoned)
    {
        StallTime = stallTime;
        MaxAbandoned = maxAbandoned;
    }

    /// <summary>The watchdog of every decode of the game.</summary>
    public static DecodeWatchdog Process { get; } = new(DefaultStallTime, DefaultMaxAbandoned);

    public TimeSpan StallTime { get; }

    /// <summary>The most decodes left behind before decoding is refused.</summary>
    public int MaxAbandoned { get; }

    /// <summary>Decodes left behind so far.</summary>
    public int Abandoned => Volatile.Read(ref _abandoned);

    /// <summary>Runs <paramref name="decode"/>, which calls the action it is given after every step; returns its result or rethrows its exception.</summary>
    public T Run<T>(Func<Action, T> decode, string fileName)
    {
        var stallTime = StallTime;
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
