namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object compares equal to
/// null (so "ball == null" reads as "the ball is gone"), and most calls on it throw
/// <see cref="ObjectDestroyedException"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object exists (not destroyed).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Throws when the object has been destroyed; call it at the top of operations on the object.</summary>
    protected internal void ThrowIfDestroyed()
    {
        // The throw lives apart, so this check is inlined where it is made (on every component's every access to its object).
        if (IsDestroyed) ThrowDestroyed();
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ThrowDestroyed() => throw new ObjectDestroyedException(DescribeForError());

    internal abstract string DescribeForError();

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Lets "if (obj)" test for a live object.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
