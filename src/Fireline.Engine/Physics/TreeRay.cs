using System.Diagnostics.CodeAnalysis;
using Fireline.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>
/// The nearest ray hit in Jitter's tree. It walks the tree as Jitter's own ray query does (the same boxes, the same
/// order, the same shape tests, so the same hit), with one addition: a branch queued before a nearer hit was found is
/// dropped when its turn comes if it starts beyond that hit. Jitter only prunes when it queues a branch, so in a
/// crowd it kept opening boxes behind the first body the ray had already met.
/// </summary>
internal sealed class TreeRay
{
    int[] nodeStack = new int[64];
    float[] enterStack = new float[64];

    /// <summary>
    /// The nearest collider whose hit lies strictly between 0 and <paramref name="maxLambda"/> along
    /// <paramref name="direction"/>; a ray starting inside a collider passes out of it unseen. Triggers are passed
    /// unless <paramref name="hitTriggers"/> is set, and so are the colliders of <paramref name="ignore"/> and of its
    /// rigid body.
    /// </summary>
    public bool Cast(DynamicTree tree, in JVector origin, in JVector direction, float maxLambda, bool hitTriggers,
        SceneObject? ignore, [NotNullWhen(true)] out Collider? collider, out JVector normal, out float lambda)
    {
        collider = null;
        normal = default;
        lambda = maxLambda;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        int top = 0;
        Push(ref top, root, 0f);
        while (top > 0)
        {
            top--;
            int index = nodeStack[top];
            // Everything in this branch lies at or beyond where the ray enters its box.
            if (enterStack[top] > lambda) continue;
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (node.Proxy is RigidBodyShape candidate && PhysicsWorld.ColliderOf(candidate) is { } c
                    && (hitTriggers || !c.IsTrigger)
                    && (ignore == null || c.Owner != ignore && c.ownerBodyObject != ignore)
                    && candidate.RayCast(origin, direction, out var n, out float l) && l < lambda && l > 0f)
                {
                    collider = c;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            bool hitLeft = left.ExpandedBox.RayIntersect(origin, direction, out float enterLeft) && !(enterLeft > lambda);
            bool hitRight = right.ExpandedBox.RayIntersect(origin, direction, out float enterRight) && !(enterRight > lambda);
            // The nearer box goes on top, to be opened first (on a tie the right one, as in Jitter's query).
            if (hitLeft && hitRight)
            {
                if (enterLeft < enterRight)
                {
                    Push(ref top, node.Right, enterRight);
                    Push(ref top, node.Left, enterLeft);
                }
                else
                {
                    Push(ref top, node.Left, enterLeft);
                    Push(ref top, node.Right, enterRight);
                }
            }
            else if (hitLeft) Push(ref top, node.Left, enterLeft);
            else if (hitRight) Push(ref top, node.Right, enterRight);
        }
        return collider != null;
    }

    void Push(ref int top, int node, float enter)
    {
        if (top == nodeStack.Length)
        {
            // Deeper than any tree so far: grown once and kept.
            Array.Resize(ref nodeStack, top * 2);
            Array.Resize(ref enterStack, top * 2);
        }
        nodeStack[top] = node;
        enterStack[top] = enter;
        top++;
    }
}
