using System.Diagnostics;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// A read-only stream over a file's bytes that a decoder reads through, and that stops a decoder that no longer
/// makes progress: once it has read more than its budget of bytes (a decoder going round in circles reads the
/// same pages again and again) or its time is up, every read throws <see cref="StalledException"/>.
/// </summary>
internal sealed class GuardedStream : Stream
{
    private readonly ReadOnlyMemory<byte> _data;
    private long _position;
    private long _budget;
    private long _read;
    private long _deadline;

    public GuardedStream(ReadOnlyMemory<byte> data) => _data = data;

    /// <summary>Allows <paramref name="bytes"/> more bytes to be read within <paramref name="time"/> from now.</summary>
    public void Allow(long bytes, TimeSpan time)
    {
        _budget = bytes;
        _read = 0;
        _deadline = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Bytes read since the last <see cref="Allow"/>.</summary>
    public long BytesRead => _read;

    /// <summary>Throws when the budget or the time is spent.</summary>
    public void Check()
    {
        if (_read > _budget) throw new StalledException($"the decoder read {_read} bytes of a {_data.Length}-byte file without finishing");
        if (Stopwatch.GetTimestamp() > _deadline) throw new StalledException("the decoder ran out of time");
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => _data.Length;

    public override long Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, _data.Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        Check();
        int n = (int)Math.Min(buffer.Length, _data.Length - _position);
        if (n <= 0) return 0;
        _data.Span.Slice((int)_position, n).CopyTo(buffer);
        _position += n;
        _read += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Check();
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => _data.Length + offset,
        };
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>A decode that was stopped because it no longer made progress.</summary>
    internal sealed class StalledException(string why) : Exception(why);
}
