using System.Numerics;
using Fireline.Engine.Core;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter's; both use the same axes.</summary>
static class PhysicsMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>
/// Remembers a transform's chain up to the root (each node and its version) so that a cheap walk can tell
/// whether the world pose may have changed: any local change, in the transform or a parent, or a new parent.
/// </summary>
sealed class PoseStamp
{
    Transform[] nodes = new Transform[4];
    int[] versions = new int[4];
    int count = -1;

    public bool Changed(Transform t)
    {
        int i = 0;
        for (var n = t; n != null; n = n.Parent, i++)
        {
            if (i >= count || !ReferenceEquals(nodes[i], n) || versions[i] != n.Version) return true;
        }
        return i != count;
    }

    public void Record(Transform t)
    {
        int i = 0;
        for (var n = t; n != null; n = n.Parent, i++)
        {
            if (i == nodes.Length)
            {
                Array.Resize(ref nodes, i * 2);
                Array.Resize(ref versions, i * 2);
            }
            nodes[i] = n;
            versions[i] = n.Version;
        }
        // Drop stale references beyond the chain so a short chain does not keep old objects alive.
        for (int k = i; k < count; k++) nodes[k] = null!;
        count = i;
    }

    public void Invalidate() => count = -1;
}
