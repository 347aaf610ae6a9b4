using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

/// <summary>
/// Every enemy soldier asks each tick whether the first thing along its facing is the player. Those rays must find
/// exactly what testing every collider's shape finds (the same collider, distance and normal, so the same verdict)
/// in a ring of soldiers round the player, with long walls inside the crowd and all round the map, the ground under
/// all of it; also rays that graze a capsule, run along cell edges, start inside a body or far outside the crowd,
/// and rays cast while the player is gone. The soldiers' own query (the object only) must name the same object.
/// </summary>
public sealed class LineOfFireTests
{
    const int Soldiers = 240;
    const float Pivot = 1.1f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LinesOfFireThroughACrowd_FindWhatTestingEveryShapeFinds(int seed)
    {
        var random = new Random(seed);
        var rt = Worlds.Create(s => Battle(s, new Random(seed)));
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var player = scene.FindByName("player")!;
        var soldiers = new List<SceneObject>();
        foreach (var o in scene.Objects)
            if (o.Name.StartsWith("soldier", StringComparison.Ordinal)) soldiers.Add(o);
        int rays = 0, toPlayer = 0, blocked = 0, missed = 0;
        for (int frame = 0; frame < 24; frame++)
        {
            // The crowd closes in and mills about; the player walks, and is away for a few frames.
            foreach (var w in soldiers)
            {
                var p = w.Transform.Position;
                var step = new Vector3(Spread(random), 0, Spread(random)) * 0.3f - new Vector3(p.X, 0, p.Z) * 0.01f;
                w.Transform.Position = p + step;
            }
            player.Transform.Position = new Vector3(Spread(random) * 2f, 0, Spread(random) * 2f);
            player.SetActive(frame % 8 != 5);
            rt.Step(Worlds.Dt);

            foreach (var (origin, direction, max, ignore) in Rays(scene, soldiers, player, random))
            {
                bool found = scene.Physics.Raycast(origin, direction, out var hit, max, ignore: ignore);
                bool expected = Reference(scene.Physics, origin, direction, max, ignore, out var collider, out float distance, out var normal);
                Assert.Equal(expected, found);
                // The soldiers' own query, which works out no point or normal, names the same object.
                Assert.Same(found ? hit.Object : null, scene.Physics.RaycastObject(origin, direction, max, ignore));
                rays++;
                if (!found)
                {
                    missed++;
                    continue;
                }
                Assert.Same(collider, hit.Collider);
                Assert.Equal(distance, hit.Distance);
                Assert.Equal(normal, hit.Normal);
                Assert.Equal(Verdict(collider!), hit.Object.CompareTag("Player"));
                if (hit.Object.CompareTag("Player")) toPlayer++;
                else blocked++;
            }
        }
        // Each kind of answer must come up often enough for the comparison to mean something.
        Assert.InRange(toPlayer, rays / 20, rays);
        Assert.InRange(blocked, rays / 4, rays);
        Assert.InRange(missed, rays / 50, rays);
    }

    // Colliders that join between two rays of one frame, more than the ray grid had room for: its lists grow, and the
    // next ray must still find the walkers that were sorted into its cells before.
    [Fact]
    public void CollidersJoiningPastTheGridsRoom_LeaveTheNextRayTrue()
    {
        var rt = Worlds.Create(s =>
        {
            for (int i = 0; i < 60; i++) Shapes.Capsule(s, $"walker {i}", new Vector3(i % 10 * 2f, 1, i / 10 * 2f), 0.55f, 2.5f);
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var origin = new Vector3(-5f, 1f, 4.2f);
        Assert.True(scene.Physics.Raycast(origin, Vector3.UnitX, out var before, 100f));
        for (int i = 0; i < 12; i++) Shapes.Box(scene, $"crate {i}", new Vector3(i * 3f, 0.5f, -30f), Vector3.One);

        bool found = scene.Physics.Raycast(origin, Vector3.UnitX, out var hit, 100f);
        bool expected = Reference(scene.Physics, origin, Vector3.UnitX, 100f, null, out var collider, out float distance, out _);

        Assert.True(expected);
        Assert.Equal(expected, found);
        Assert.Same(collider, hit.Collider);
        Assert.Same(before.Collider, hit.Collider);
        Assert.Equal(distance, hit.Distance);
    }

    /// <summary>Whether the collider's hit object is the player, read as a hit reads it: the rigid body's object first.</summary>
    static bool Verdict(Collider c) => (c.AttachedRigidBody?.Owner ?? c.Owner).CompareTag("Player");

    static IEnumerable<(Vector3 Origin, Vector3 Direction, float Max, SceneObject? Ignore)> Rays(Scene scene, List<SceneObject> soldiers,
        SceneObject player, Random random)
    {
        var target = player.Transform.Position;
        foreach (var s in soldiers)
        {
            // A soldier's line of fire: from its pivot along its facing, turned flat toward the player.
            var at = s.Transform.Position;
            float yaw = MathF.Atan2(target.X - at.X, target.Z - at.Z);
            s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw + Spread(random) * 0.02f, 0, 0);
            yield return (at, s.Transform.Forward * 10f, 45 + random.Next(5), s);
        }
        scene.Physics.SyncTransforms();
        for (int k = 0; k < 40; k++)
        {
            var s = soldiers[random.Next(soldiers.Count)];
            var at = s.Transform.Position;
            // Grazing a capsule: the line passes the axis of another soldier, or of the player, at its radius.
            var other = k % 4 == 0 ? player : soldiers[random.Next(soldiers.Count)];
            var axis = other.Transform.Position with { Y = Pivot };
            var along = Vector3.Normalize(new Vector3(Spread(random), 0, Spread(random)));
            var side = new Vector3(-along.Z, 0, along.X);
            yield return (axis + side * 0.55f - along * 12f, along, 40f, null);
            // From inside a body, with the body not ignored: the ray passes out of it.
            yield return (at + new Vector3(0.1f, 0.3f, 0), new Vector3(Spread(random), 0, Spread(random)), 30f, null);
            // Straight along an axis, on lines that fall on cell edges for some of the cells the crowd is cut into.
            float edge = MathF.Round(Spread(random) * 20f) * 1.5f;
            yield return (new Vector3(edge, Pivot, -60f), Vector3.UnitZ, 120f, null);
            yield return (new Vector3(55f, Pivot, edge), -Vector3.UnitX, float.PositiveInfinity, null);
            // From far outside the crowd (beyond the map's walls), and from within it out through them.
            yield return (new Vector3(150f, Pivot, Spread(random) * 30f), new Vector3(-1f, 0, Spread(random) * 0.1f), float.PositiveInfinity, null);
            yield return (at, Vector3.Normalize(at with { Y = 0 }) * 3f + new Vector3(0, Spread(random) * 0.05f, 0), 200f, s);
            // Down and up: the ground, and the sky.
            yield return (at + Vector3.UnitY * 3f, new Vector3(Spread(random) * 0.2f, -1f, Spread(random) * 0.2f), 20f, s);
            yield return (at, Vector3.UnitY, 10f, s);
        }
    }

    static float Spread(Random random) => random.NextSingle() * 2f - 1f;

    static void Battle(Scene s, Random random)
    {
        Shapes.Box(s, "ground", new Vector3(0, -0.25f, 0), new Vector3(480, 0.5f, 480));
        // The map's walls, far longer than a cell: round the edge, and two that cut through the ring.
        Shapes.Box(s, "north", new Vector3(0, 1.5f, 99), new Vector3(200, 3, 2));
        Shapes.Box(s, "south", new Vector3(0, 1.5f, -99), new Vector3(200, 3, 2));
        Shapes.Box(s, "east", new Vector3(99, 1.5f, 0), new Vector3(2, 3, 200));
        Shapes.Box(s, "west", new Vector3(-99, 1.5f, 0), new Vector3(2, 3, 200));
        Shapes.Box(s, "long inner", new Vector3(-20, 1.5f, 14), new Vector3(30, 3, 1));
        Shapes.Box(s, "long across", new Vector3(25, 1.5f, -10), new Vector3(1, 3, 40)).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0);
        for (int i = 0; i < 10; i++)
            Shapes.Box(s, $"wall {i}", new Vector3(Spread(random) * 40, 1.5f, Spread(random) * 40), new Vector3(1 + random.NextSingle() * 4, 3, 0.5f));

        var player = s.Create("player");
        player.Tag = "Player";
        player.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.25f, 0), Radius = 0.55f, Height = 2.5f });
        player.AddComponent(new RigidBody { IsKinematic = true, UseGravity = true });

        for (int i = 0; i < Soldiers; i++)
        {
            float angle = random.NextSingle() * MathF.Tau, radius = 6f + random.NextSingle() * 40f;
            var root = s.Create($"soldier {i}");
            root.Tag = "Enemy";
            root.Transform.Position = new Vector3(MathF.Cos(angle) * radius, Pivot, MathF.Sin(angle) * radius);
            root.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.15f, 0), Radius = 0.55f, Height = 2.5f });
            root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            // Some carry a shield on a child: a box of their own rigid body, which their own line of fire passes.
            if (i % 6 == 0)
            {
                var shield = s.Create($"shield {i}", root);
                shield.Transform.LocalPosition = new Vector3(0, 0, 0.7f);
                shield.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.2f, 0.1f) });
            }
        }
    }

    /// <summary>The nearest hit of Jitter's own shape test over every solid collider, passing the ignored object and its children.</summary>
    static bool Reference(PhysicsWorld world, Vector3 origin, Vector3 direction, float max, SceneObject? ignore,
        out Collider? collider, out float distance, out Vector3 normal) =>
        CrowdRayTests.Reference(world, origin, direction, max, triggers: false, ignore, out collider, out distance, out normal);
}
