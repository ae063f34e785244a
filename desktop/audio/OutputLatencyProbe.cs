using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Desktop.Audio;

/// <summary>
/// How long a frame takes from the stream's callback to leaving the sound card. The audio library does not say;
/// the sound server does: every two seconds, on a worker thread, this asks PulseAudio (or PipeWire's PulseAudio
/// service) through <c>pactl list sink-inputs</c> for this process's stream, and takes its buffer latency plus
/// its sink's latency, averaged over the readings (each one is a snapshot somewhere in a device period). Without a
/// sound server, one and a half device periods are assumed (an estimate, and said so).
/// </summary>
public sealed class OutputLatencyProbe
{
    public const string ServerSource = "the sound server (pactl)";
    public const string EstimateSource = "an estimate (1.5 device periods; no sound server figure)";

    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    private DeviceQueue? _queue;
    private CancellationTokenSource? _stop;
    private double _server = double.NaN;
    private int _readings;

    /// <summary>The latency to use now, in seconds.</summary>
    public double Seconds
    {
        get
        {
            var queue = _queue;
            double period = queue is null || queue.BurstFrames == 0 ? 0 : queue.BurstFrames / (double)queue.SampleRate;
            double server = Volatile.Read(ref _server);
            return double.IsNaN(server) ? 1.5 * period : server;
        }
    }

    /// <summary>The averaged server reading in seconds, or NaN when there is none.</summary>
    public double ServerSeconds => Volatile.Read(ref _server);

    public string Source => double.IsNaN(ServerSeconds) ? EstimateSource : ServerSource;

    public void Start(DeviceQueue queue)
    {
        Stop();
        _queue = queue;
        _server = double.NaN;
        _readings = 0;
        if (!OperatingSystem.IsLinux()) return;
        var stop = new CancellationTokenSource();
        _stop = stop;
        var thread = new Thread(() => Poll(stop.Token)) { IsBackground = true, Name = "latency probe" };
        thread.Start();
    }

    public void Stop()
    {
        _stop?.Cancel();
        _stop = null;
    }

    /// <summary>
    /// This process's stream in <c>pactl list sink-inputs</c> output: its buffer latency plus its sink latency in
    /// seconds, or null when the process has no stream there.
    /// </summary>
    public static double? ParseSinkInputs(string listing, int processId)
    {
        string pid = "\"" + processId.ToString(CultureInfo.InvariantCulture) + "\"";
        foreach (string block in listing.Split("Sink Input #", StringSplitOptions.RemoveEmptyEntries))
        {
            bool ours = false;
            double? buffer = null, sink = null;
            foreach (string raw in block.Split('\n'))
            {
                string line = raw.Trim();
                if (line.StartsWith("application.process.id", StringComparison.Ordinal) && line.EndsWith(pid, StringComparison.Ordinal)) ours = true;
                else if (line.StartsWith("Buffer Latency:", StringComparison.Ordinal)) buffer = Microseconds(line);
                else if (line.StartsWith("Sink Latency:", StringComparison.Ordinal)) sink = Microseconds(line);
            }

            if (ours && buffer is not null && sink is not null) return (buffer.Value + sink.Value) / 1e6;
        }

        return null;
    }

    private static double? Microseconds(string line)
    {
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 3 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;
    }

    private void Poll(CancellationToken stop)
    {
        int pid = Environment.ProcessId;
        while (!stop.IsCancellationRequested)
        {
            string? listing = RunPactl();
            if (listing is null) return; // no pactl or no server: the estimate stays
            if (ParseSinkInputs(listing, pid) is { } seconds)
            {
                // A running mean of the snapshots, later readings weighing a little more.
                _readings++;
                double old = Volatile.Read(ref _server);
                double weight = Math.Max(0.1, 1.0 / _readings);
                Volatile.Write(ref _server, double.IsNaN(old) ? seconds : old + (weight * (seconds - old)));
            }

            stop.WaitHandle.WaitOne(_readings < 5 ? TimeSpan.FromMilliseconds(300) : Interval);
        }
    }

    private static string? RunPactl()
    {
        try
        {
            var start = new ProcessStartInfo("pactl")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("list");
            start.ArgumentList.Add("sink-inputs");
            start.Environment["LC_ALL"] = "C";
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
