/*
 * Casts single rays into small scenes and checks which object each one names, at what distance,
 * point and normal. Tests get their scene from Build, then call scene.Physics.Raycast and read the
 * hit it fills in. Tests that move or destroy objects step the runtime again before the next ray,
 * while switching an object on or off is expected to show with no step between. The scenes are
 * laid out so that an expected distance is a collider's centre less its half-extent. Vec3Tolerance
 * stands in for exact equality where points and normals carry rounding.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Steps the runtime once before reading CurrentScene, so a test sees a scene that has already
    /// ticked. The runtime is handed back as well because some tests must step it again after a
    /// change.
    /// </summary>
    static (Runtime Runtime, Scene Scene) Build(Action<Scene> builder)
    {
        var rt = Worlds.Create(builder);
        rt.Step(Worlds.Dt);
        return (rt, rt.CurrentScene!);
    }

    [Fact]
    public void RayFromInsideTheCastersCapsule_HitsTheWallBehindIt()
    {
        var (_, scene) = Build(s =>
        {
            // The ray below starts at this capsule's centre and passes no ignore, so the test
            // fails if a collider that contains the origin counts as a hit.
            var caster = Shapes.Capsule(s, "caster", new Vector3(0, 1, 0), 0.5f, 2f);
            caster.AddComponent<RigidBody>();
            Shapes.Box(s, "wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.3f)).Tag = "Wall";
        });
        var caster = scene.FindByName("caster")!;

        // The direction is ten units long, so the distance expected below also shows that
        // distances come in world units and not in multiples of the direction.
        Assert.True(scene.Physics.Raycast(caster.Transform.Position, caster.Transform.Forward * 10f, out var hit, 45f));

        Assert.Equal("wall", hit.Object.Name);
        // The wall's centre at z 5 less half its 0.3 thickness puts the near face at 4.85; the ray
        // starts at z 0.
        Assert.Equal(4.85f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.85f), hit.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Tolerance(1e-3f));
    }

    // A line of fire that looks through a crowd: colliders of objects with the passed tag are passed, moving or not,
    // whatever their kind, and the ray meets what lies behind them; without the tag the first of them stops it.
    [Theory]
    [InlineData(null, "near")]
    [InlineData("Enemy", "wall")]
    [InlineData("Other", "near")]
    public void PassedTag_LetsTheRayThroughThoseObjects(string? passTag, string expected)
    {
        var (_, scene) = Build(s =>
        {
            var near = Shapes.Capsule(s, "near", new Vector3(0, 1, 2), 0.5f, 2f);
            near.Tag = "Enemy";
            near.AddComponent<RigidBody>();
            Shapes.Box(s, "far", new Vector3(0, 1, 3.5f), new Vector3(1, 2, 1)).Tag = "Enemy";
            Shapes.Box(s, "wall", new Vector3(0, 1.5f, 6), new Vector3(10, 3, 0.3f)).Tag = "Wall";
        });

        // With "Enemy" the capsule (front at z 1.5) and the box without a body (front at z 3) are
        // both passed, leaving the wall. No tag, or one that nothing here carries, leaves the
        // capsule in the way.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f, passTag: passTag));

        Assert.Equal(expected, hit.Object.Name);
    }

    // A moving body is kept out of Jitter's tree and its pose written to it directly; rays must still meet it exactly
    // where it stands, a small step at a time or after a long one.
    [Theory]
    [InlineData("capsule", 0.05f)]
    [InlineData("capsule", 0.3f)]
    [InlineData("capsule", 2f)]
    [InlineData("box", 0.05f)]
    [InlineData("box", 2f)]
    [InlineData("sphere", 0.05f)]
    [InlineData("sphere", 2f)]
    public void MovingBody_IsMetWhereItStands_NotWhereItWas(string kind, float step)
    {
        var (rt, scene) = Build(s =>
        {
            var walker = kind switch
            {
                "capsule" => Shapes.Capsule(s, "walker", new Vector3(0, 1, 0), 0.5f, 2f),
                "box" => Shapes.Box(s, "walker", new Vector3(0, 1, 0), new Vector3(1, 2, 1)),
                _ => Shapes.Sphere(s, "walker", new Vector3(0, 1, 0), 0.5f),
            };
            walker.AddComponent<RigidBody>();
        });
        var walker = scene.FindByName("walker")!;
        // The position is worked out from the counter each time, so rounding does not add up over
        // the roughly 80 moves of the 0.05 case. A step of 2 gives just x = 2 and x = 4.
        for (int i = 1; i * step <= 4f; i++)
        {
            walker.Transform.Position = new Vector3(i * step, 1, 0);
            rt.Step(Worlds.Dt);
            float x = i * step;

            // Across the walker's path from the side: it is found at its own x, and only there.
            Assert.True(scene.Physics.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out var hit, 10f), $"not found at x = {x}");
            Assert.Equal("walker", hit.Object.Name);
            // Capsule, box and sphere all reach 0.5 toward the ray at height 1, so from z -5 the
            // surface is 4.5 away whichever kind was built.
            Assert.Equal(4.5f, hit.Distance, 2);
            // The walker reaches 0.5 to either side, so a ray 0.6 off misses by 0.1. A pose left
            // one 0.3 step behind would span x - 0.8 to x + 0.2 and be met here.
            Assert.False(scene.Physics.Raycast(new Vector3(x - 0.6f, 1, -5), Vector3.UnitZ, out _, 10f), $"found behind itself at x = {x}");
            Assert.False(scene.Physics.Raycast(new Vector3(x + 0.6f, 1, -5), Vector3.UnitZ, out hit, 10f) && hit.Object == walker,
                $"found ahead of itself at x = {x}");
        }
    }

    // Colliders along +z: a trigger at 2, boxes "a" at 3, "b" at 6 and "c" at 9 (created c, a, b).
    [Theory]
    [InlineData(false, null, float.PositiveInfinity, "a", 2.5f)]
    [InlineData(true, null, float.PositiveInfinity, "zone", 1.5f)]
    [InlineData(false, "a", float.PositiveInfinity, "b", 5.5f)]
    [InlineData(false, null, 2.6f, "a", 2.5f)]
    [InlineData(false, null, 2.4f, null, 0f)]
    [InlineData(false, "a", 5.4f, null, 0f)]
    public void Ray_ReportsTheNearestAcceptedHit(bool hitTriggers, string? ignoreName, float maxDistance, string? expected, float distance)
    {
        var (_, scene) = Build(s =>
        {
            // The farthest box is created first, so an answer that followed creation order instead
            // of distance would name "c".
            Shapes.Box(s, "c", new Vector3(0, 0, 9), Vector3.One);
            Shapes.Box(s, "a", new Vector3(0, 0, 3), Vector3.One);
            Shapes.Box(s, "b", new Vector3(0, 0, 6), Vector3.One);
            Shapes.Sphere(s, "zone", new Vector3(0, 0, 2), 0.5f, trigger: true);
        });
        var ignore = ignoreName == null ? null : scene.FindByName(ignoreName);

        // Fronts lie 0.5 before the centres: the trigger at 1.5, "a" at 2.5, "b" at 5.5. So a
        // limit of 2.6 just reaches "a" and 2.4 does not, and with "a" ignored 5.4 stops just
        // short of "b".
        bool found = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance, hitTriggers, ignore);

        Assert.Equal(expected != null, found);
        // The distance given in the rows that expect a miss is not compared.
        if (expected == null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void HitObject_IsTheRigidBodysOwner_ForAChildCollider_ElseTheCollidersOwnObject()
    {
        var (_, scene) = Build(s =>
        {
            var soldier = s.Create("soldier");
            soldier.Transform.Position = new Vector3(0, 0, 5);
            var body = soldier.AddComponent<RigidBody>();
            // This node has no physics component, so the body is found only by looking further up
            // than the collider's direct parent.
            var hips = s.Create("hips", soldier);
            var chest = s.Create("chest", hips);
            chest.Transform.LocalPosition = new Vector3(0, 1, 0);
            chest.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });

            var crate = s.Create("crate");
            crate.Transform.Position = new Vector3(3, 1, 5);
            var lid = s.Create("lid", crate);
            // The same nesting with no rigid body above it: the hit must name the lid, not climb
            // to the crate.
            lid.AddComponent(new BoxCollider());
        });

        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var onSoldier));
        Assert.Equal("soldier", onSoldier.Object.Name);
        Assert.Equal("chest", onSoldier.Collider.Owner.Name);
        Assert.Same(scene.FindByName("soldier")!.GetComponent<RigidBody>(), onSoldier.RigidBody);

        Assert.True(scene.Physics.Raycast(new Vector3(3, 1, 0), Vector3.UnitZ, out var onCrate));
        Assert.Equal("lid", onCrate.Object.Name);
        Assert.Null(onCrate.RigidBody);
    }

    [Fact]
    public void ScreenRay_FromTheMainCamera_HitsTheGroundUnderTheScreenCentre()
    {
        var (_, scene) = Build(s =>
        {
            var cam = s.Create("camera");
            cam.Transform.Position = new Vector3(4, 60, -30);
            cam.Transform.LookAt(new Vector3(4, 0, -2));
            s.MainCamera = cam.AddComponent<Camera>();
            // Centre -0.5 and height 1 put the top face at y = 0, the height of the point the
            // camera looks at.
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100)).Tag = "Ground";
        });
        // (960, 540) is the exact middle of 1920 by 1080, so the ray runs along the view direction
        // and should land on the LookAt point.
        var ray = scene.MainCamera!.ScreenPointToRay(new Vector2(960, 540), new Vector2(1920, 1080));

        Assert.True(scene.Physics.Raycast(ray, out var hit));

        Assert.Equal("Ground", hit.Object.Tag);
        // The camera is about 66 units from this point, so a tiny error in angle grows on the way;
        // the point gets a wider tolerance than the normal.
        Assert.Equal(new Vector3(4, 0, -2), hit.Point, new Vec3Tolerance(1e-2f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void DegenerateRay_HitsNothing(float x, float y, float z)
    {
        var (_, scene) = Build(s => Shapes.Box(s, "box", Vector3.Zero, new Vector3(10, 10, 10)));

        // Neither a zero nor a NaN direction can be normalised; the call must answer false without
        // throwing.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, -20), new Vector3(x, y, z), out _));
        // With this direction the box's face is 15 away, so the zero limit alone makes it a miss.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 0, -20), Vector3.UnitZ, out _, maxDistance: 0f));
    }

    [Fact]
    public void InactiveOrDestroyedCollider_IsNotHit()
    {
        var (rt, scene) = Build(s =>
        {
            var room = s.Create("room");
            Shapes.Box(s, "near", new Vector3(0, 0, 3), Vector3.One).Transform.SetParent(room.Transform);
            Shapes.Box(s, "far", new Vector3(0, 0, 8), Vector3.One);
        });
        var physics = scene.Physics;
        // Casts a fresh ray at each call, so the same question can be asked after each change;
        // null stands for a miss.
        string? Hit() => physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.Object.Name : null;

        Assert.Equal("near", Hit());
        // Only the parent is switched, and no step follows: the child's collider must drop out of
        // the very next ray.
        scene.FindByName("room")!.SetActive(false);
        Assert.Equal("far", Hit());
        scene.FindByName("room")!.SetActive(true);
        Assert.Equal("near", Hit());

        // Destroying the parent has to take "near" with it. Here a step does run before the ray is
        // cast.
        scene.Destroy(scene.FindByName("room"));
        rt.Step(Worlds.Dt);
        Assert.Equal("far", Hit());
        scene.Destroy(scene.FindByName("far"));
        rt.Step(Worlds.Dt);
        Assert.Null(Hit());
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance applies to each axis by itself, so a vector off by the full amount on all
    /// three still passes. A NaN component compares false and fails.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and closeness does not carry from pair
    /// to pair, so a constant is what keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
