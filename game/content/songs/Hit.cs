namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// A strong event of the arrangement that a ball can land on: its beat as played (swing included), its
/// place on the straight grid, what it is and how hard it is played; <see cref="Fill"/> marks the hits
/// of a drum fill or a roll, where quick runs of balls fit.
/// </summary>
public readonly record struct Hit(double Beat, double GridBeat, HitKind Kind, float Velocity, bool Fill);
