namespace Beatkeeper.Platform.Art;

/// <summary>A shape as a signed distance: negative inside, positive outside, in pixels.</summary>
internal interface IShapeDistance
{
    float Distance(float x, float y);
}
