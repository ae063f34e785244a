namespace Beatkeeper.Platform.Audio;

/// <summary>An audio file that cannot be used: truncated, corrupt or of an unsupported kind.</summary>
public sealed class AudioDecodeException : IOException
{
    public AudioDecodeException(string fileName, string problem, Exception? inner = null)
        : base($"Cannot read audio file '{Logging.LogText.Escape(fileName)}': {Logging.LogText.Escape(problem)}.", inner)
    {
        FileName = fileName;
        Problem = problem;
    }

    /// <summary>The file (or stream name) that failed.</summary>
    public string FileName { get; }

    /// <summary>What is wrong with it, in words.</summary>
    public string Problem { get; }
}
