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
/// The first two nodes (a walker and the map root it lives under) are kept in the stamp itself: the physics sync asks
/// every collider each frame, and so reads one object per collider rather than the stamp and two lists.
/// </summary>
sealed class PoseStamp
{
    Transform? node0, node1;
    int version0, version1;
    Transform[] rest = new Transform[2];
    int[] restVersions = new int[2];
    int count = -1;

    public bool Changed(Transform t)
    {
        if (count < 1 || !ReferenceEquals(node0, t) || version0 != t.Version) return true;
        var n = t.Parent;
        if (n == null) return count != 1;
        if (count < 2 || !ReferenceEquals(node1, n) || version1 != n.Version) return true;
        int i = 2;
        for (n = n.Parent; n != null; n = n.Parent, i++)
        {
            if (i >= count || !ReferenceEquals(rest[i - 2], n) || restVersions[i - 2] != n.Version) return true;
        }
        return i != count;
    }

    public void Record(Transform t)
    {
        node0 = t;
        version0 = t.Version;
        int i = 1;
        var n = t.Parent;
        if (n != null)
        {
            node1 = n;
            version1 = n.Version;
            for (i = 2, n = n.Parent; n != null; n = n.Parent, i++)
            {
                if (i - 2 == rest.Length)
                {
                    Array.Resize(ref rest, rest.Length * 2);
                    Array.Resize(ref restVersions, rest.Length);
                }
                rest[i - 2] = n;
                restVersions[i - 2] = n.Version;
            }
        }
        else node1 = null;
        // Drop stale references beyond the chain so a short chain does not keep old objects alive.
        for (int k = Math.Max(i, 2); k < count; k++) rest[k - 2] = null!;
        count = i;
    }

    public void Invalidate() => count = -1;
}
