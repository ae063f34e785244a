using System.Numerics;

namespace Beatkeeper.Platform.Rendering;

/// <summary>One point of a trail's ribbon as the host draws it: where, how wide, what colour, how old.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Width, Color Color, float Age);
