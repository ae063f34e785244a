namespace Beatkeeper.Platform.Wiring;

/// <summary>Marks a field that the scene's wiring fills with a scene singleton.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
}
