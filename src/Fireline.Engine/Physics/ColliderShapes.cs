using Jitter2.Collision.Shapes;

namespace Fireline.Engine.Physics;

/// <summary>
/// What a collider's shape keeps of its own: the collider it belongs to, and whether it is off Jitter's tree.
/// <para>
/// A moving collider (one that belongs to a rigid body) is kept out of the tree. Jitter can make no contact with it
/// (see <see cref="SimulatedContactFilter"/>), rays and trigger searches find it through the ray grids, and its pose
/// is written to its body directly; so a crowd of walkers never touches the tree, whose every update would otherwise
/// look through all the neighbours of the moved shape. The shape stays on its body, so every test at the body's pose
/// reads it as before.
/// </para>
/// </summary>
internal struct ShapeHold
{
    /// <summary>The shape is out of Jitter's tree: its collider belongs to a rigid body.</summary>
    public bool OffTree;

    /// <summary>The collider holding the shape, while it is in the world: what the queries read, from the shape itself.</summary>
    public Collider? Collider;
}

/// <summary>A shape of ours, made for colliders (see <see cref="ShapeHold"/>).</summary>
internal interface IColliderShape
{
    ref ShapeHold Hold { get; }
}

/// <summary>Jitter's box, made for box colliders.</summary>
internal sealed class ColliderBoxShape(float size) : BoxShape(size), IColliderShape
{
    ShapeHold hold;

    public ref ShapeHold Hold => ref hold;
}

/// <summary>Jitter's sphere, made for sphere colliders.</summary>
internal sealed class ColliderSphereShape(float radius) : SphereShape(radius), IColliderShape
{
    ShapeHold hold;

    public ref ShapeHold Hold => ref hold;
}
