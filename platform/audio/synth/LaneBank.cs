using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// What <see cref="MonoBank"/> and <see cref="PadBank"/> share: filling the eight lanes of a vector from
/// the notes they render or from the lanes' states, through small scratch arrays of their own. Lanes past
/// the notes in use take an idle value.
/// </summary>
internal abstract class LaneBank
{
    public const int Lanes = 8;

    /// <summary>Scratch for one vector of floats.</summary>
    protected readonly float[] Scratch = new float[Lanes];

    /// <summary>Scratch for one vector of whole numbers.</summary>
    protected readonly int[] IntScratch = new int[Lanes];

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected Vector256<float> Gather(SynthNote[] notes, ReadOnlySpan<int> lanes, LaneDsp.NoteValue field, float idle)
    {
        for (int j = 0; j < Lanes; j++) Scratch[j] = j < lanes.Length ? field(notes[lanes[j]]) : idle;
        return Vector256.Create((ReadOnlySpan<float>)Scratch);
    }

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected Vector256<int> GatherInt(SynthNote[] notes, ReadOnlySpan<int> lanes, LaneDsp.NoteNumber field)
    {
        for (int j = 0; j < Lanes; j++) IntScratch[j] = j < lanes.Length ? field(notes[lanes[j]]) : 0;
        return Vector256.Create((ReadOnlySpan<int>)IntScratch);
    }

    /// <summary>All bits set in the lanes whose note passes <paramref name="test"/>.</summary>
    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected Vector256<float> Mask(SynthNote[] notes, ReadOnlySpan<int> lanes, LaneDsp.NoteTest test)
    {
        for (int j = 0; j < Lanes; j++) Scratch[j] = j < lanes.Length && test(notes[lanes[j]]) ? 1f : 0f;
        return Vector256.GreaterThan(Vector256.Create((ReadOnlySpan<float>)Scratch), Vector256<float>.Zero);
    }

    // Compiled optimised at its first call: vector code is left out of the ahead-of-time images, and it runs every block from the first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected Vector256<float> Field(Span<VoiceState> states, int count, LaneDsp.StateValue field, float idle = 0f)
    {
        for (int j = 0; j < Lanes; j++) Scratch[j] = j < count ? field(states[j]) : idle;
        return Vector256.Create((ReadOnlySpan<float>)Scratch);
    }
}
