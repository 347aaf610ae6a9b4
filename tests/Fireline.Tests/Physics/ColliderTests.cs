/*
 * Checks that colliders in the physics world match their objects in size, pose and lifetime. The
 * tests build a small scene, step once so that the colliders enter the world, and measure surfaces
 * with rays through Distance, where a wrong size or place shows as a wrong length. Later changes
 * to transforms are seen by rays only after another step or a call to SyncTransforms, while a
 * changed box size is seen at once.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

public sealed class ColliderTests
{
    static readonly Vec3Tolerance Near = new(1e-3f);

    /// <summary>
    /// Null stands for a miss, so a test can tell "nothing there" from a distance of zero.
    /// </summary>
    static float? Distance(Scene scene, Vector3 origin, Vector3 direction) =>
        scene.Physics.Raycast(origin, direction, out var hit) ? hit.Distance : null;

    public enum Kind { Box, Sphere, Capsule }

    // One collider on an object at (0, 0, 10) with the given scale and yaw; rays come from 20 units away.
    [Theory]
    [InlineData(Kind.Box, 1f, 1f, 1f, 0f, 19.5f, 19.5f, 19.5f)]
    [InlineData(Kind.Box, 4f, 1f, 2f, 0f, 18f, 19.5f, 19f)]
    [InlineData(Kind.Box, 4f, 1f, 2f, 90f, 19f, 19.5f, 18f)]
    [InlineData(Kind.Sphere, 1f, 1f, 1f, 0f, 19.5f, 19.5f, 19.5f)]
    [InlineData(Kind.Sphere, 1f, 3f, 1f, 0f, 18.5f, 18.5f, 18.5f)]
    [InlineData(Kind.Capsule, 1f, 1f, 1f, 0f, 19.5f, 19f, 19.5f)]
    [InlineData(Kind.Capsule, 2f, 3f, 1f, 0f, 19f, 17f, 19f)]
    [InlineData(Kind.Capsule, 1f, 0.25f, 1f, 0f, 19.5f, 19.5f, 19.5f)]
    public void Collider_TakesItsSizeFromScaleAndTurnsWithItsObject(Kind kind, float sx, float sy, float sz, float yaw,
        float fromSide, float fromAbove, float fromFront)
    {
        var rt = Worlds.Create(s =>
        {
            var o = s.Create("o");
            o.Transform.Position = new Vector3(0, 0, 10);
            o.Transform.LocalScale = new Vector3(sx, sy, sz);
            o.Transform.Rotation = Rotations.Yaw(yaw);
            switch (kind)
            {
                // The default box is one unit on a side. Scaled to 4 by 1 by 2 and turned 90
                // degrees, it reaches 1 along x and 2 along z, hence 19 from the side and 18 from
                // the front.
                case Kind.Box: o.AddComponent(new BoxCollider()); break;
                // A sphere stays round and takes the largest scale: with y at 3 the radius is 1.5
                // in all directions, so each ray travels 18.5.
                case Kind.Sphere: o.AddComponent(new SphereCollider { Radius = 0.5f }); break;
                // The radius follows the larger of the x and z scales and the height follows y:
                // scale (2, 3, 1) gives radius 1 and height 6, so 19 from the side and 17 from
                // above. With y at 0.25 the height of 0.5 is less than two radii, and the capsule
                // becomes a sphere of radius 0.5.
                case Kind.Capsule: o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f }); break;
            }
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var center = new Vector3(0, 0, 10);

        Assert.Equal(fromSide, Distance(scene, center - 20 * Vector3.UnitX, Vector3.UnitX)!.Value, 2);
        Assert.Equal(fromAbove, Distance(scene, center + 20 * Vector3.UnitY, -Vector3.UnitY)!.Value, 2);
        Assert.Equal(fromFront, Distance(scene, center - 20 * Vector3.UnitZ, Vector3.UnitZ)!.Value, 2);
    }

    [Fact]
    public void Collider_FollowsItsObjectAndParents_AtTheNextPhysicsPhase()
    {
        SceneObject parent = null!, child = null!;
        var rt = Worlds.Create(s =>
        {
            parent = s.Create("parent");
            child = s.Create("child", parent);
            child.Transform.LocalPosition = new Vector3(0, 0, 2);
            child.AddComponent(new BoxCollider { Center = new Vector3(0, 0, 1) });
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        // The box centre lies at z 2 + 1 = 3, and its near face half a unit closer.
        Assert.Equal(2.5f, Distance(scene, Vector3.Zero, Vector3.UnitZ)!.Value, 3);

        // A turn of the parent swings the child (and the collider's offset centre) round to +x.
        parent.Transform.Rotation = Rotations.Yaw(90f);
        // Still the old distance: turning the transform alone does not move the collider in the
        // physics world.
        Assert.Equal(2.5f, Distance(scene, Vector3.Zero, Vector3.UnitZ)!.Value, 3);
        rt.Step(Worlds.Dt);
        Assert.Null(Distance(scene, Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(2.5f, Distance(scene, Vector3.Zero, Vector3.UnitX)!.Value, 3);

        parent.Transform.Position = new Vector3(0, 0, -10);
        // Brings the moved transforms into physics without advancing time, so the ray sees them
        // with no step.
        scene.Physics.SyncTransforms();
        Assert.Equal(2.5f, Distance(scene, new Vector3(0, 0, -10), Vector3.UnitX)!.Value, 3);

        // Moving under another parent counts as a move too.
        var other = scene.Create("other");
        other.Transform.Position = new Vector3(50, 0, 0);
        // The child keeps its local offset and drops the old parent's turn, so the box centre is
        // at (50, 0, 3) and its face 22.5 from z -20.
        child.Transform.SetParent(other.Transform, keepWorldPose: false);
        rt.Step(Worlds.Dt);
        Assert.Equal(22.5f, Distance(scene, new Vector3(50, 0, -20), Vector3.UnitZ)!.Value, 3);
    }

    /// <summary>
    /// No step lies between the change and the ray. With a depth of 4 the near face moves from 9.5
    /// to 10 - 2 = 8.
    /// </summary>
    [Fact]
    public void SizeChangedByScript_IsFollowedAtOnce()
    {
        BoxCollider box = null!;
        var rt = Worlds.Create(s => box = Shapes.Box(s, "box", new Vector3(0, 0, 10), Vector3.One).GetComponent<BoxCollider>()!);
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;

        box.Size = new Vector3(1, 1, 4);

        Assert.Equal(8f, Distance(scene, Vector3.Zero, Vector3.UnitZ)!.Value, 3);
    }

    /// <summary>
    /// Destroys and rebuilds colliders over several rounds. Each new sphere lies farther along the
    /// ray than the one before, so a shape left behind would be hit first and shorten the distance.
    /// </summary>
    [Fact]
    public void PooledBodies_AreReusedWithoutLeavingStaleShapes()
    {
        var rt = Worlds.Create(s => Shapes.Sphere(s, "big", new Vector3(0, 0, 10), 2f));
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        Assert.Equal(8f, Distance(scene, Vector3.Zero, Vector3.UnitZ)!.Value, 3);

        for (int i = 0; i < 3; i++)
        {
            foreach (var o in scene.Objects) scene.Destroy(o);
            // The step lets the destruction reach physics before new colliders are created, so
            // that what was freed can be taken up again.
            rt.Step(Worlds.Dt);
            Shapes.Sphere(scene, "small", new Vector3(0, 0, 20 + i), 0.5f);
            // Stands off the ray and matters only for the count: two colliders, with none left
            // from earlier rounds.
            Shapes.Sphere(scene, "side", new Vector3(5, 0, 20 + i), 0.5f);
            rt.Step(Worlds.Dt);

            Assert.Equal(19.5f + i, Distance(scene, Vector3.Zero, Vector3.UnitZ)!.Value, 3);
            Assert.Equal(2, scene.Physics.Colliders.Count);
        }
    }

    [Fact]
    public void WorldBox_OfAStaticWall_UnderAScaledTurnedParent()
    {
        BoxCollider wall = null!;
        SceneObject map = null!;
        var rt = Worlds.Create(s =>
        {
            map = s.Create("map");
            map.Transform.Position = new Vector3(10, 0, 0);
            map.Transform.Rotation = Rotations.Yaw(90f);
            map.Transform.LocalScale = new Vector3(2, 2, 2);
            var w = s.Create("wall", map);
            w.Transform.LocalPosition = new Vector3(0, 0.75f, 1);
            // The centre offset is in the wall's own space, so the parent's scale and turn apply
            // to it as well as to the size.
            wall = w.AddComponent(new BoxCollider { Size = new Vector3(4, 1.5f, 0.3f), Center = new Vector3(1, 0, 0) });
        });
        rt.Step(Worlds.Dt);

        Assert.True(wall.IsStatic);
        Assert.Contains(wall, rt.CurrentScene!.Physics.Colliders);
        Assert.True(wall.TryGetWorldBox(out var center, out var half, out var rotation));
        // Local (1, 0.75, 1) scaled by 2 and turned a quarter about y: x' = z, z' = -x.
        Assert.Equal(new Vector3(12, 1.5f, -2), center, Near);
        // Half sizes are along the box's own axes, before rotation: 4 × 2 / 2 = 4 along its length
        // and 0.3 × 2 / 2 = 0.3 through its thickness.
        Assert.Equal(new Vector3(4, 1.5f, 0.3f), half, Near);
        Assert.Equal(90f, Rotations.ToEuler(rotation).Y, 2);
        Assert.True(wall.TryGetWorldBounds(out var min, out var max));
        // The bounds follow the world axes, so the quarter turn swaps the extents: x is 12 ± 0.3,
        // z is -2 ± 4 and y is 1.5 ± 1.5.
        Assert.Equal(new Vector3(11.7f, 0, -6), min, Near);
        Assert.Equal(new Vector3(12.3f, 3, 2), max, Near);

        // Switching off the parent takes the wall out of physics at once, with no step, and its
        // box can no longer be queried.
        map.SetActive(false);
        Assert.False(wall.TryGetWorldBox(out _, out _, out _));
        Assert.DoesNotContain(wall, rt.CurrentScene!.Physics.Colliders);
    }

    /// <summary>
    /// The arm has no body of its own, so it attaches to the one on its parent and counts as
    /// moving; the rock has none at any level and is static.
    /// </summary>
    [Fact]
    public void Collider_IsStaticUnlessARigidBodySitsOnItOrAbove()
    {
        var rt = Worlds.Create(s =>
        {
            var soldier = s.Create("soldier");
            soldier.AddComponent<RigidBody>();
            s.Create("arm", soldier).AddComponent(new SphereCollider());
            s.Create("rock").AddComponent(new SphereCollider());
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;

        Assert.False(scene.FindByName("arm")!.GetComponent<SphereCollider>()!.IsStatic);
        Assert.Same(scene.FindByName("soldier")!.GetComponent<RigidBody>(), scene.FindByName("arm")!.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.True(scene.FindByName("rock")!.GetComponent<SphereCollider>()!.IsStatic);
    }
}
