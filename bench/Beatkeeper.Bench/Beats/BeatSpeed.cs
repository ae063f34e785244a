using System.Diagnostics;
using System.Globalization;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Analysis;
using Beatkeeper.Tests.Shared;

namespace Beatkeeper.Bench.Beats;

/// <summary>
/// <c>--beat-speed [FILE]</c>: how long the beat analysis of a four-minute song takes on one thread (the best of
/// five runs after a warm-up), in all and for the onset envelope alone, and how many times faster than real time
/// that is. Without a file, a four-minute stereo 44.1-kHz drum track is analysed.
/// </summary>
public static class BeatSpeed
{
    public static void Run(TextWriter output, string? file)
    {
        AudioClip clip = file is null
            ? Stereo(new DrumTrack { Bpm = 123, Drift = 0.02, Swing = 0.6, Syncopated = true, Seconds = 240 }.Render())
            : AudioFileReader.Read(file);
        double whole = double.MaxValue, envelopeOnly = double.MaxValue;
        BeatAnalysis? analysis = null;
        for (int round = 0; round < 6; round++)
        {
            var watch = Stopwatch.StartNew();
            var builder = new OnsetEnvelopeBuilder(clip.SampleRate, clip.Channels);
            var block = new float[BeatAnalyzer.BlockFrames * clip.Channels];
            for (long frame = 0; frame < clip.Frames; frame += BeatAnalyzer.BlockFrames)
            {
                int count = (int)Math.Min(BeatAnalyzer.BlockFrames, clip.Frames - frame);
                clip.Read(frame, block.AsSpan(0, count * clip.Channels));
                builder.Append(block.AsSpan(0, count * clip.Channels));
            }
            var envelope = builder.Finish();
            double built = watch.Elapsed.TotalSeconds;
            analysis = BeatAnalyzer.Analyse(envelope);
            double total = watch.Elapsed.TotalSeconds;
            if (round == 0) continue; // warm-up: the methods are compiled
            whole = Math.Min(whole, total);
            envelopeOnly = Math.Min(envelopeOnly, built);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clip.Name}: {clip.Duration:F1} s, {clip.Channels} ch, {clip.SampleRate} Hz; {analysis!.Beats.Length} beats at {analysis.Bpm:F1} bpm"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"analysis {whole:F3} s ({clip.Duration / whole:F0} times real time), of which the onset envelope {envelopeOnly:F3} s"));
    }

    private static PcmAudioClip Stereo(float[] mono)
    {
        var samples = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) samples[2 * i] = samples[2 * i + 1] = mono[i];
        return new PcmAudioClip("drum-track-240s", 2, DrumTrack.SampleRate, samples);
    }
}
