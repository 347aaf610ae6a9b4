using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>
/// Jitter's capsule with a closed-form ray test. Jitter casts rays at capsules by iterating on the support map,
/// which costs several times a box's or a sphere's test; every soldier's line of fire and every tap crosses a crowd
/// of capsules, so the ray test is the one solved directly: the tube, then the two end spheres, nearest entry first.
/// Contacts and sweeps keep Jitter's own support-map code. Made for capsule colliders (see <see cref="ShapeHold"/>).
/// </summary>
sealed class RayCapsuleShape(float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    ShapeHold hold;

    public ref ShapeHold Hold => ref hold;

    /// <summary>
    /// As Jitter's test: <paramref name="lambda"/> along the unnormalised <paramref name="direction"/>, the outward
    /// normal at the hit; a ray that starts inside hits at once with lambda 0 and a zero normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        Cast(Radius, Length, origin, direction, out normal, out lambda);

    /// <summary>
    /// The test for a capsule of radius <paramref name="r"/> and cylinder length <paramref name="cylinder"/>, for the ray grid,
    /// which keeps both (and the pose) beside its boxes rather than reading them from the shape.
    /// </summary>
    internal static bool Cast(float r, float cylinder, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        if (!Distance(r, cylinder, origin, direction, out lambda, out var centre, out bool onTube)) return false;
        // Started inside: no normal.
        if (float.IsNaN(centre.X)) return true;
        var hit = origin + lambda * direction;
        normal = onTube ? new JVector(hit.X, 0f, hit.Z) : hit - centre;
        float length = normal.Length();
        normal = length > 1e-12f ? normal * (1f / length) : JVector.UnitY;
        return true;
    }

    /// <summary>
    /// <see cref="Cast"/> without the normal, for a ray that needs only what it hit and how far: the same lambda to
    /// the bit. <paramref name="centre"/> is the axis point the normal points away from (not a number for a ray that
    /// starts inside), and <paramref name="onTube"/> whether the hit lies on the tube.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool Distance(float r, float cylinder, in JVector origin, in JVector direction, out float lambda, out JVector centre,
        out bool onTube)
    {
        float half = cylinder * 0.5f;
        lambda = 0f;
        centre = new JVector(float.NaN, 0f, 0f);
        onTube = false;

        // Inside: within the radius of the axis segment.
        float cy = Math.Clamp(origin.Y, -half, half);
        float dx = origin.X, dy = origin.Y - cy, dz = origin.Z;
        if (dx * dx + dy * dy + dz * dz <= r * r) return true;

        float best = float.PositiveInfinity;

        // The tube: the infinite cylinder about y, entered where the hit lies between the end centres.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-12f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r * r;
            float disc = b * b - a * c;
            if (disc < 0f) return false;
            float t = (-b - MathF.Sqrt(disc)) / a;
            float y = origin.Y + t * direction.Y;
            if (t >= 0f && y >= -half && y <= half)
            {
                best = t;
                onTube = true;
                centre = new JVector(0f, y, 0f);
            }
        }
        else if (origin.X * origin.X + origin.Z * origin.Z > r * r) return false;

        // The end spheres: only nearer entries replace the tube's.
        for (int end = -1; end <= 1; end += 2)
        {
            var sphere = new JVector(0f, end * half, 0f);
            var oc = origin - sphere;
            float aa = JVector.Dot(direction, direction);
            float b = JVector.Dot(direction, oc);
            float c = JVector.Dot(oc, oc) - r * r;
            float disc = b * b - aa * c;
            if (disc < 0f || aa <= 1e-12f) continue;
            float t = (-b - MathF.Sqrt(disc)) / aa;
            if (t < 0f || t >= best) continue;
            best = t;
            onTube = false;
            centre = sphere;
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        return true;
    }
}
