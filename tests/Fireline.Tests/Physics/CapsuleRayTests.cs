/*
 * Compares the closed-form ray test of RayCapsuleShape with Jitter's iterative one on thousands of
 * seeded random rays, then checks a few exact cases by hand. Reference supplies Jitter's answer,
 * and Miss settles disagreements by measuring the ray's path against the capsule.
 */
using Fireline.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fireline.Tests.Physics;

public sealed class CapsuleRayTests
{
    /// <summary>Jitter's own (support-map) ray test of the same capsule, the reference.</summary>
    static bool Reference(CapsuleShape capsule, JVector origin, JVector direction, out JVector normal, out float lambda)
    {
        // The capsule sits unturned at the origin, so world and local coordinates agree and both
        // tests can take the same ray.
        var orientation = JQuaternion.Identity;
        var position = JVector.Zero;
        return NarrowPhase.RayCast(capsule, orientation, position, origin, direction, out lambda, out normal);
    }

    /// <summary>
    /// The length is that of the straight part without the caps, so length 0 makes a sphere.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.55f, 1.4f)]
    [InlineData(0.3f, 0f)]
    [InlineData(1f, 4f)]
    public void ClosedFormRay_AgreesWithJittersOwnTest(float radius, float length)
    {
        var ours = new RayCapsuleShape(radius, length);
        var theirs = new CapsuleShape(radius, length);
        var rng = new Random(42);
        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            var origin = new JVector(Next(rng, 4f), Next(rng, 4f), Next(rng, 4f));
            // Aimed near the capsule, so about half the rays hit it; some rays are not of unit length.
            var aim = new JVector(Next(rng, radius * 1.6f), Next(rng, length * 0.5f + radius * 1.6f), Next(rng, radius * 1.6f));
            var direction = (aim - origin) * (0.5f + (float)rng.NextDouble() * 2f);
            // Every tenth ray runs parallel to the axis, where there is no sideways motion for the
            // cylinder part to solve.
            if (i % 10 == 0) direction = new JVector(0, -MathF.Sign(origin.Y), 0);

            bool expected = Reference(theirs, origin, direction, out var refNormal, out float refLambda);
            bool actual = ours.LocalRayCast(origin, direction, out var normal, out float lambda);

            float scale = direction.Length();
            if (expected != actual)
            {
                // The reference's iteration now and then fails to converge; then the ray's path itself decides.
                float miss = Miss(origin, direction, radius, length);
                // Rays that graze the surface within 0.002 may go either way through rounding, so
                // they are not judged.
                if (MathF.Abs(miss) < 2e-3f) continue;
                Assert.True(actual == miss < 0f, $"hit {actual}, Jitter {expected} at {refLambda}, path misses by {miss}, for ray {origin} + t {direction}");
                continue;
            }
            if (!expected) continue;
            hits++;
            // Lambda counts in multiples of the direction's length. Multiplying by that length
            // compares real distances, so long directions are not judged by a different tolerance.
            Assert.Equal(refLambda * scale, lambda * scale, 2e-3f);
            // Zero means the ray starts inside, where no surface is crossed and the normal must be
            // zero.
            if (refLambda == 0f)
            {
                Assert.Equal(JVector.Zero, normal);
                continue;
            }
            Assert.True(JVector.Dot(normal, refNormal) > 0.995f, $"normal {normal} against {refNormal} for ray {origin} + t {direction}");
        }
        // Guards against a sample in which nearly nothing or nearly everything hits, which would
        // make the agreement say little.
        Assert.InRange(hits, 800, 3600);
    }

    [Fact]
    public void RayStartingInside_HitsAtOnceWithNoNormal_AndRayAlongTheAxisHitsTheEnd()
    {
        var capsule = new RayCapsuleShape(0.5f, 1f);

        // The upper cap's centre is at y 0.5, and this point lies about 0.41 from it, inside the
        // radius of 0.5.
        Assert.True(capsule.LocalRayCast(new JVector(0.1f, 0.9f, 0f), new JVector(1, 0, 0), out var inside, out float atOnce));
        Assert.Equal(0f, atOnce);
        Assert.Equal(JVector.Zero, inside);

        // The top is at 0.5 + 0.5 = 1, four units below the start; with a direction of length 2
        // that gives lambda 2.
        Assert.True(capsule.LocalRayCast(new JVector(0, 5, 0), new JVector(0, -2, 0), out var top, out float lambda));
        Assert.Equal(2f, lambda, 1e-5f);
        Assert.Equal(1f, top.Y, 1e-5f);

        // The first ray points away from the capsule; the second passes beside it, 0.6 from the
        // axis against a radius of 0.5.
        Assert.False(capsule.LocalRayCast(new JVector(0, 5, 0), new JVector(0, 1, 0), out _, out _));
        Assert.False(capsule.LocalRayCast(new JVector(0.6f, 5, 0), new JVector(0, -1, 0), out _, out _));
    }

    /// <summary>How far the ray's line passes outside the capsule's surface at its nearest (negative: through it).</summary>
    static float Miss(JVector origin, JVector direction, float radius, float length)
    {
        float best = float.MaxValue;
        var d = direction * (1f / direction.Length());
        // Samples 20 units of path in steps of 0.005, enough to pass the capsule from the farthest
        // random origin, about 7 units out.
        for (int k = 0; k <= 4000; k++)
        {
            var p = origin + d * (k * 0.005f);
            // Clamping y gives the nearest point on the axis segment, and the distance to it less
            // the radius is the distance to the surface.
            float y = Math.Clamp(p.Y, -length / 2, length / 2);
            var q = p - new JVector(0, y, 0);
            best = MathF.Min(best, q.Length() - radius);
        }
        return best;
    }

    static float Next(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
