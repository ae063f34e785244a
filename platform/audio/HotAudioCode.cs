using System.Reflection;
using System.Runtime.CompilerServices;
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// The audio's hot loops (resampling, the spectrum's FFT, the synthesizer's banks and drums) are compiled optimised at
/// their first call, never ahead of time, and whoever calls one first waits for its compilation: the main thread in
/// a song's first frame, the workers rendering the song's first blocks. <see cref="BeginCompiling"/> compiles them on
/// workers as the game starts, beside the rest of start-up, so that their first calls find them ready. The code is
/// the same as a first call would have compiled.
/// </summary>
public static class HotAudioCode
{
    // One worker a group: the spectrum's code, the pads', the pitched bank's and the drums' are first needed at about
    // the same time, by different threads.
    internal static readonly Type[][] Groups =
    [
        [typeof(Resampler), typeof(SpectrumAnalyzer), typeof(RealFft), typeof(GeneratedAudioClip)],
        [typeof(PadBank), typeof(LaneSum), typeof(SongRenderer)],
        [typeof(MonoBank), typeof(LaneBank), typeof(LaneDsp)],
        [typeof(DrumBank), typeof(InstrumentVoices), typeof(Dsp)],
    ];

    private static int s_started;

    /// <summary>Starts compiling, once per process.</summary>
    public static void BeginCompiling()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 1) return;
        foreach (var group in Groups) _ = Task.Run(() => Compile(group));
    }

    /// <summary>The methods of <paramref name="type"/> that are compiled optimised at their first call.</summary>
    internal static List<MethodInfo> OptimisedAtFirstCall(Type type)
    {
        var found = new List<MethodInfo>();
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var method in type.GetMethods(all))
        {
            if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !method.ContainsGenericParameters)
                found.Add(method);
        }

        return found;
    }

    internal static void Compile(Type[] types)
    {
        try
        {
            foreach (var type in types)
            {
                foreach (var method in OptimisedAtFirstCall(type)) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is lost: a method left out is compiled at its first call, as without this.
        }
    }
}
