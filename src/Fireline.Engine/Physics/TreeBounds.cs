using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>
/// The box a moving collider's shape holds in Jitter's tree: its exact bounds grown by a margin, kept while the shape
/// stays inside it. Jitter takes a body out of its tree and puts it back on every pose change, which for a crowd of
/// walkers costs more than all else in the physics phase; with a padded box a walker touches the tree only when it
/// leaves its box, and its pose is written to the body directly in between. Rays, overlap tests and sweeps use the
/// body's exact pose, so only the tree's candidates grow, never a hit.
/// </summary>
internal struct TreeBounds
{
    /// <summary>Padding on each side, in units; a walker at 3.5 units per second crosses it in about 17 frames.</summary>
    public const float Margin = 1.0f;

    /// <summary>The box last put in the tree; meaningful while <see cref="Padded"/>.</summary>
    public JBoundingBox Box;

    /// <summary>The shape belongs to a moving collider whose pose is written without Jitter's setters.</summary>
    public bool Padded;

    /// <summary>The collider holding the shape, while it is in the world: what a ray's filter reads, from the shape itself.</summary>
    public Collider? Collider;

    /// <summary>
    /// What Jitter is told the shape's bounds are: the tree box (widened to the exact bounds should they stray out)
    /// when asked at the body's own pose, the exact bounds otherwise (sweeps and tests at other poses).
    /// </summary>
    public readonly void Widen(RigidBodyShape shape, in JQuaternion orientation, in JVector position, ref JBoundingBox exact)
    {
        if (!Padded || shape.RigidBody is not { } body) return;
        ref var data = ref body.Data;
        if (position != data.Position || orientation != data.Orientation) return;
        JBoundingBox.CreateMerged(Box, exact, out exact);
    }

    /// <summary>The tree box for these exact bounds: them, grown by the margin on every side.</summary>
    public static JBoundingBox Pad(in JBoundingBox exact)
    {
        var m = new JVector(Margin);
        return new JBoundingBox(exact.Min - m, exact.Max + m);
    }
}

/// <summary>A shape of ours that can hold a padded box in the tree (see <see cref="TreeBounds"/>).</summary>
internal interface IPaddedShape
{
    ref TreeBounds Tree { get; }

    /// <summary>The exact bounds at a pose, whatever the tree holds.</summary>
    void ExactBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box);
}

/// <summary>Jitter's box, able to hold a padded box in the tree.</summary>
internal sealed class PaddedBoxShape(float size) : BoxShape(size), IPaddedShape
{
    TreeBounds tree;

    public ref TreeBounds Tree => ref tree;

    public void ExactBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        tree.Widen(this, orientation, position, ref box);
    }
}

/// <summary>Jitter's sphere, able to hold a padded box in the tree.</summary>
internal sealed class PaddedSphereShape(float radius) : SphereShape(radius), IPaddedShape
{
    TreeBounds tree;

    public ref TreeBounds Tree => ref tree;

    public void ExactBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        tree.Widen(this, orientation, position, ref box);
    }
}
