/*
 * Checks world and local poses of transforms, the rotation helpers, and how active state and tags
 * pass through the hierarchy. The transform keeps world poses between reads, so the central tests
 * change one thing at a time and compare the getters with Fresh and FreshInverse, which work the
 * same values out from the local ones without keeping anything. Those tests read the poses before
 * each change, since a pose that was not kept cannot be out of date. They compare exactly or bit
 * by bit; the simpler tests use Near or a small angle.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Core;

public class TransformTests
{
    static Scene NewScene()
    {
        // The world is empty and is stepped once before its current scene is read.
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        return rt.CurrentScene!;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ReparentingKeepsTheChildsWorldPlace()
    {
        var scene = NewScene();
        var parent = scene.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.Rotation = Rotations.Yaw(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.Create("c");
        child.Transform.Position = new Vector3(3, 1, 2);
        child.Transform.Rotation = Rotations.Yaw(30);

        // With the parent at (10, 0, 5), turned 90° and scaled by 2, the child's local position
        // becomes (1.5, 0.5, -3.5): the offset (-7, 1, -3) is turned back to (3, 1, -7) and
        // halved.
        child.Transform.SetParent(parent.Transform);

        Near(new Vector3(3, 1, 2), child.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.Yaw(30), child.Transform.Rotation) < 0.01f);
        // Moving the parent shows that the child is really attached and did not just keep its old
        // world position.
        parent.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(4, 1, 2), child.Transform.Position);
    }

    /// <summary>The world pose worked out afresh from the local values up the chain, as the getters define it.</summary>
    static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Fresh(Transform t)
    {
        // A root's local values are its world values, which ends the recursion.
        if (t.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var p = t.Parent;
        var (pp, pr, ps) = Fresh(p);
        // Under a root with an identity pose the local position is taken as it is. The general sum
        // would lose the sign of a negative zero, since 0 + -0 gives 0, and bitwise comparisons
        // would notice.
        bool identity = p.Parent == null && p.LocalPosition == Vector3.Zero && p.LocalRotation.IsIdentity && p.LocalScale == Vector3.One;
        // The local offset is scaled by the parent, then turned, then moved; scales multiply per
        // axis. Another order would give other positions under a turned or unevenly scaled parent.
        return (identity ? t.LocalPosition : pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    [Fact]
    public void KeptWorldPoses_FollowEveryChangeAboveAndBelow_ToTheBit()
    {
        var scene = NewScene();
        var a = scene.Create("a");
        // a, b and c form a chain, so a change to a has to reach c through b; d is a separate root
        // to move branches to.
        var b = scene.Create("b", a);
        var c = scene.Create("c", b);
        var d = scene.Create("d");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        c.Transform.LocalPosition = new Vector3(0.5f, 0, -2);
        // The changes build on each other, so their order matters. They cover moves at each level,
        // a return to the identity pose, and reparenting with and without keeping the world pose.
        Action[] changes =
        [
            () => a.Transform.Position = new Vector3(10, 0, 5),
            () => a.Transform.Rotation = Rotations.Yaw(37),
            () => b.Transform.LocalScale = new Vector3(2, 1.5f, 2),
            () => b.Transform.LocalRotation = Rotations.FromEuler(new Vector3(10, 20, 30)),
            () => c.Transform.Position = new Vector3(-3, 1, 4),
            () => c.Transform.LookAtFlat(new Vector3(7, 0, 7)),
            () => a.Transform.Position = Vector3.Zero,
            () => a.Transform.Rotation = Quaternion.Identity,
            () => c.Transform.SetParent(a.Transform),
            () => c.Transform.SetParent(d.Transform, keepWorldPose: false),
            () => d.Transform.LocalPosition = new Vector3(0, 4, 0),
            () => c.Transform.SetParent(null),
            () => c.Transform.SetParent(b.Transform),
            () => b.Transform.SetParent(d.Transform),
            () => d.Transform.LocalScale = new Vector3(1, 3, 1),
        ];
        foreach (var change in changes)
        {
            // Read first, so that every pose is kept, then change one thing and read again.
            foreach (var t in new[] { a, b, c, d }) _ = (t.Transform.Position, t.Transform.Rotation, t.Transform.LossyScale);
            change();
            foreach (var t in new[] { a, b, c, d })
            {
                // All four are checked after each change, which catches a stale pose below the
                // change as well as one on the changed transform.
                var (position, rotation, scale) = Fresh(t.Transform);
                Assert.Equal(position, t.Transform.Position);
                Assert.Equal(rotation, t.Transform.Rotation);
                Assert.Equal(scale, t.Transform.LossyScale);
            }
        }
    }

    /// <summary>
    /// Compares bit patterns because == would accept 0 for -0 and would reject a NaN that equals
    /// the expected one.
    /// </summary>
    static void SameBits(Vector3 expected, Vector3 actual) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z), $"expected {expected}, got {actual}");

    /// <summary>The point given in the world as the arithmetic puts it under <paramref name="parent"/>.</summary>
    static Vector3 FreshInverse(Transform parent, Vector3 world)
    {
        // Undoes Fresh in reverse order: subtract the position, turn back, then divide by the
        // scale.
        var (pp, pr, ps) = Fresh(parent);
        var p = Vector3.Transform(world - pp, Quaternion.Inverse(pr));
        // A scale of nearly zero has no inverse, so that axis gives 0 rather than infinity: Div(4,
        // 2) is 2, Div(4, 0) is 0.
        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
        return new Vector3(Div(p.X, ps.X), Div(p.Y, ps.Y), Div(p.Z, ps.Z));
    }

    [Fact]
    public void PointsThroughAnIdentityMapUnderARoot_AreTheArithmeticsToTheBit_AndFollowChangesAbove()
    {
        // The battle's layout: a container of maps, a map under it, an opponent under the map.
        var scene = NewScene();
        var maps = scene.Create("MAP");
        var map = scene.Create("Map 00", maps);
        var o = scene.Create("o", map);
        var other = scene.Create("other");
        other.Transform.Position = new Vector3(2, 0, 0);
        // Besides ordinary places these hold signed zeros, subnormal numbers, NaN and infinities,
        // where skipping arithmetic that seems to do nothing can change the bits. 3e38 also
        // overflows to infinity once the scale is 2.
        Vector3[] points =
        [
            new(1.5f, 0.85f, -3.25f), new(-0f, 0.85f, 7f), new(0f, -0f, -0f), new(1e-42f, -1e-42f, 3e38f),
            new(float.NaN, 1f, 2f), new(float.PositiveInfinity, 1f, 2f), new(1f, float.NegativeInfinity, -0f),
            new(123456.78f, -0.001f, 9.5f),
        ];
        // The first entry tests the untouched layout. The rest mostly leave the identity pose and
        // come back to it, so a shortcut for identity has to switch off and on again at the right
        // moment.
        Action[] changes =
        [
            () => { },
            () => maps.Transform.Position = new Vector3(0, 1, 0),
            () => maps.Transform.Position = Vector3.Zero,
            () => map.Transform.LocalRotation = Rotations.Yaw(90),
            () => map.Transform.LocalRotation = Quaternion.Identity,
            () => maps.Transform.LocalScale = new Vector3(2, 2, 2),
            () => maps.Transform.LocalScale = Vector3.One,
            () => map.Transform.LocalPosition = new Vector3(-0f, 0, 0),
            () => map.Transform.LocalPosition = Vector3.Zero,
            () => maps.Transform.SetParent(other.Transform, keepWorldPose: false),
            () => maps.Transform.SetParent(null, keepWorldPose: false),
            () => map.Transform.SetParent(other.Transform, keepWorldPose: false),
            () => map.Transform.SetParent(maps.Transform, keepWorldPose: false),
        ];
        foreach (var change in changes)
        {
            // Has the pose worked out and kept before the change, so a kept value or shortcut that
            // is not renewed shows up.
            _ = o.Transform.Position;
            change();
            foreach (var point in points)
            {
                o.Transform.LocalPosition = point;
                SameBits(Fresh(o.Transform).Position, o.Transform.Position);
                SameBits(Fresh(o.Transform).Position, map.Transform.TransformPoint(point));
                SameBits(FreshInverse(map.Transform, point), map.Transform.InverseTransformPoint(point));
                // Comes last because it overwrites the local position that the checks above rely
                // on. Setting the world position must store the same local value as
                // InverseTransformPoint.
                o.Transform.Position = point;
                SameBits(FreshInverse(map.Transform, point), o.Transform.LocalPosition);
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    public void LookAtFlat_TurnsAboutTheVerticalOnly(float x, float y, float z, float expectedYaw)
    {
        var o = NewScene().Create("o");
        // The target lies 35 units up, and that height must not tilt the object. For the row (1,
        // 0, 0) the target is (5, 35, 0) and the yaw is 90. A turn to -x reads as 270, not -90.
        o.Transform.LookAtFlat(new Vector3(x, y + 7, z) * 5);
        Assert.Equal(expectedYaw, o.Transform.EulerAngles.Y, 2);
        Near(Vector3.Normalize(new Vector3(x, 0, z)), o.Transform.Forward);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetInFull()
    {
        var o = NewScene().Create("cam");
        o.Transform.Position = new Vector3(0, 60, -30);
        o.Transform.LookAt(new Vector3(0, 0, -2));
        // Unlike LookAtFlat, the height counts: from (0, 60, -30) to (0, 0, -2) the direction is
        // (0, -60, 28).
        Near(Vector3.Normalize(new Vector3(0, -60, 28)), o.Transform.Forward);
        Assert.True(o.Transform.Right.X > 0.99f, "screen right stays world +x");
    }

    [Theory]
    [InlineData(0, 90, 30, 30)]
    [InlineData(0, 90, 150, 90)]
    [InlineData(350, 10, 5, 355)]
    [InlineData(10, 10, 5, 10)]
    public void RotateTowardsTurnsAtMostTheGivenDegreesAndNeverBeyond(float fromYaw, float toYaw, float maxDeg, float expectedYaw)
    {
        // The rows cover a limited turn, a limit beyond the target, the short way across 0° (350
        // towards 10 by 5 gives 355) and no turn at all.
        var q = Rotations.RotateTowards(Rotations.Yaw(fromYaw), Rotations.Yaw(toYaw), maxDeg);
        // Measures the angle between rotations instead of comparing yaw numbers, so 355 and -5
        // count as the same.
        Assert.True(Rotations.Angle(Rotations.Yaw(expectedYaw), q) < 0.05f, $"got yaw {Rotations.ToEuler(q).Y}");
    }

    [Fact]
    public void BlendIsANormalizedFractionOfTheWay()
    {
        var q = Rotations.Blend(Rotations.Yaw(0), Rotations.Yaw(90), 0.5f);
        Assert.Equal(1f, q.Length(), 4);
        Assert.Equal(45f, Rotations.ToEuler(q).Y, 1);
        Assert.True(Rotations.Angle(Rotations.Yaw(90), Rotations.Blend(Rotations.Yaw(0), Rotations.Yaw(90), 3f)) < 0.01f, "fractions above 1 stop at the target");
    }

    [Fact]
    public void AnInactiveParentMakesChildrenInactiveAndTheirTagsUnsearchable()
    {
        var scene = NewScene();
        var root = scene.Create("MAP");
        var enemy = scene.Create("e", root);
        enemy.Tag = "Enemy";
        Assert.Same(enemy, scene.FindWithTag("Enemy"));

        root.SetActive(false);
        // The object's own switch stays on; only the state inherited from the parent changes, so
        // turning the root on again restores it.
        Assert.True(enemy.ActiveSelf);
        Assert.False(enemy.ActiveInHierarchy);
        Assert.Equal(0, scene.CountWithTag("Enemy"));

        root.SetActive(true);
        // Changing the tag must take the object out of the search under the old tag as well as add
        // it under the new one.
        enemy.Tag = "Enedeath";
        Assert.Equal(0, scene.CountWithTag("Enemy"));
        Assert.Same(enemy, scene.FindWithTag("Enedeath"));
    }

    [Fact]
    public void TagSearchListsActiveObjectsInCreationOrder()
    {
        var scene = NewScene();
        var a = scene.Create("a");
        var b = scene.Create("b");
        var c = scene.Create("c");
        // Tags are given in the order c, a, b, so a search that listed objects by when they were
        // tagged would return c first.
        c.Tag = "Enemy";
        a.Tag = "Enemy";
        b.Tag = "Enemy";
        b.SetActive(false);
        var found = new List<SceneObject>();
        scene.FindAllWithTag("Enemy", found);
        Assert.Equal([a, c], found);
    }
}
