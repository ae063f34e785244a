namespace Beatkeeper.Platform.Physics;

/// <summary>A trigger contact found by a step, waiting to be reported once the step's tests are done.</summary>
internal struct TriggerEntry
{
    public Collider A;
    public int IdA;
    public Collider B;
    public int IdB;
}
