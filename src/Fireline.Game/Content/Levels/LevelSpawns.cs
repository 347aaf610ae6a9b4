using System.Collections.Immutable;
using System.Numerics;

namespace Fireline.Game.Content.Levels;

/// <summary>A merged block of wall cells: a box standing on the ground. <see cref="Center"/> is at half height.</summary>
public readonly record struct WallBox(Vector3 Center, Vector3 Size);

/// <summary>
/// An enemy soldier: where it stands on the ground, its initial heading (yaw in degrees, 0 = +z, 90 = +x)
/// and its patrol points in world coordinates, in the level's order (possibly none).
/// </summary>
public sealed record SoldierSpawn(char Letter, Vector3 Position, float Facing, ImmutableArray<Vector3> Patrol);

/// <summary>A zombie lying dormant: where, and its heading (yaw in degrees), turned toward the player's start.</summary>
public readonly record struct ZombieSpawn(Vector3 Position, float Facing);

/// <summary>
/// A prop on the ground. <see cref="Position"/> is the centre of its footprint at ground height; <see cref="Size"/>
/// is the full extent of its solid part (a tree's trunk) or, for decoration, of what is seen.
/// </summary>
public readonly record struct PropSpawn(PropKind Kind, Vector3 Position, Vector3 Size);
