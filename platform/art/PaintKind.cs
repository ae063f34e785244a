/*
 * Chooses the branch Paint.At takes; Solid, being zero, is a default Paint's kind.
 */
namespace Beatkeeper.Platform.Art;

internal enum PaintKind : byte
{
    Solid,
    Linear,
    Radial,
    Noise,
}
