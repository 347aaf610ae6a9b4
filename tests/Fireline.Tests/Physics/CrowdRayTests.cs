using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;
using Jitter2.LinearMath;

namespace Fireline.Tests.Physics;

/// <summary>
/// The world's rays find colliders through a grid of cells of their own. They must find exactly what testing every
/// collider's shape finds (the same collider, distance and normal) in a crowd that moves, with
/// walls turned every way, triggers, an ignored object, bodies made of several colliders, the ground under all of
/// it, and colliders that come, go, move, grow and turn into triggers between two rays of the same frame.
/// </summary>
public sealed class CrowdRayTests
{
    const int Walkers = 160;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RaysInAMovingCrowd_FindWhatTestingEveryShapeFinds(int seed)
    {
        var random = new Random(seed);
        var rt = Worlds.Create(s => Crowd(s, new Random(seed)));
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var walkers = new List<SceneObject>();
        foreach (var o in scene.Objects)
            if (o.Name.StartsWith("walker", StringComparison.Ordinal)) walkers.Add(o);
        int hits = 0, rays = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // Everyone steps a little, some far, out of their cells or not.
            foreach (var w in walkers)
            {
                float reach = random.NextSingle() < 0.1f ? 3f : 0.2f;
                var p = w.Transform.Position + new Vector3(Spread(random) * reach, 0, Spread(random) * reach);
                w.Transform.Position = new Vector3(Math.Clamp(p.X, -20, 20), p.Y, Math.Clamp(p.Z, -20, 20));
                w.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, 0, 0);
            }
            rt.Step(Worlds.Dt);
            for (int k = 0; k < 60; k++)
            {
                // Halfway through the frame's rays some colliders change without a physics phase: a few walkers (or,
                // every tenth frame, a great many), a wall and a zone move and are caught up at once, one walker is
                // switched off or on, a crate joins, a walker grows, a zone turns into a trigger or back.
                if (k == 30) Churn(scene, walkers, random, frame, many: frame % 10 == 9);
                var origin = new Vector3(Spread(random) * 24, random.NextSingle() * 3, Spread(random) * 24);
                var direction = new Vector3(Spread(random), Spread(random) * 0.3f, Spread(random));
                // Level rays, as every soldier's line of fire is, and some straight along an axis.
                if (k % 3 == 0) direction.Y = 0;
                if (k % 10 == 0) direction = k % 20 == 0 ? Vector3.UnitX : -Vector3.UnitZ;
                float max = random.NextSingle() < 0.3f ? float.PositiveInfinity : random.NextSingle() * 40f;
                bool triggers = random.NextSingle() < 0.3f;
                var ignore = random.NextSingle() < 0.5f ? walkers[random.Next(walkers.Count)] : null;
                // The cart's box only belongs to the cart once the cart has a rigid body (see Churn).
                if (ignore != null) origin = ignore.Transform.Position + Vector3.UnitY;
                if (frame > 10 && k % 7 == 0)
                {
                    // From beside the cart, at it.
                    ignore = scene.FindByName("cart");
                    origin = ignore!.Transform.Position + new Vector3(4, 1, Spread(random) * 0.5f);
                    direction = -Vector3.UnitX;
                }

                bool found = scene.Physics.Raycast(origin, direction, out var hit, max, triggers, ignore);
                bool expected = Reference(scene.Physics, origin, direction, max, triggers, ignore, out var collider, out float distance, out var normal);

                Assert.Equal(expected, found);
                rays++;
                if (!found) continue;
                hits++;
                Assert.Same(collider, hit.Collider);
                Assert.Equal(distance, hit.Distance);
                Assert.Equal(normal, hit.Normal);
            }
        }
        // Enough rays must both hit and miss for the comparison to mean something.
        Assert.InRange(hits, rays / 4, rays - rays / 10);
    }

    static float Spread(Random random) => random.NextSingle() * 2f - 1f;

    static void Churn(Scene scene, List<SceneObject> walkers, Random random, int frame, bool many)
    {
        int moved = many ? walkers.Count / 2 : 4;
        for (int i = 0; i < moved; i++)
        {
            var w = walkers[random.Next(walkers.Count)];
            w.Transform.Position += new Vector3(Spread(random) * 2, 0, Spread(random) * 2);
        }
        // Colliders without a rigid body move too: a wall slides and turns, a zone jumps.
        var wall = scene.FindByName($"wall {random.Next(24)}")!.Transform;
        wall.Position += new Vector3(Spread(random) * 3, 0, Spread(random) * 3);
        wall.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, 0, 0);
        scene.FindByName($"zone {random.Next(30)}")!.Transform.Position = new Vector3(Spread(random) * 20, 1, Spread(random) * 20);
        scene.Physics.SyncTransforms();
        var switched = walkers[random.Next(walkers.Count)];
        switched.SetActive(!switched.ActiveSelf);
        Shapes.Box(scene, $"crate {frame}", new Vector3(Spread(random) * 16, 0.5f, Spread(random) * 16), Vector3.One);
        // A collider on a child comes to belong to its parent's new rigid body: rays ignoring the parent pass it now.
        if (frame == 10) scene.FindByName("cart")!.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // From here on the colliders spread far wider than the cells were meant for.
        if (frame == 20) Shapes.Box(scene, "far crate", new Vector3(420, 0.5f, -380), Vector3.One);
        var grown = walkers[random.Next(walkers.Count)].GetComponent<CapsuleCollider>()!;
        grown.Radius = grown.Radius < 1f ? 1.2f : 0.55f;
        var zone = scene.FindByName($"zone {random.Next(30)}")!.GetComponent<SphereCollider>()!;
        zone.IsTrigger = !zone.IsTrigger;
    }

    static void Crowd(Scene s, Random random)
    {
        for (int i = 0; i < Walkers; i++)
        {
            var at = new Vector3(Spread(random) * 18, 1, Spread(random) * 18);
            var walker = Shapes.Capsule(s, $"walker {i}", at, 0.55f, 2.5f);
            walker.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            // Every fourth walker carries a second collider on a child: its head.
            if (i % 4 == 0)
            {
                var head = s.Create($"head {i}", walker);
                head.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
                head.AddComponent(new SphereCollider { Radius = 0.3f });
            }
        }
        for (int i = 0; i < 24; i++)
        {
            var wall = Shapes.Box(s, $"wall {i}", new Vector3(Spread(random) * 20, 1.5f, Spread(random) * 20),
                new Vector3(0.5f + random.NextSingle() * 6, 3, 0.3f + random.NextSingle()));
            wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, Spread(random) * 0.2f, 0);
        }
        for (int i = 0; i < 30; i++)
            Shapes.Sphere(s, $"zone {i}", new Vector3(Spread(random) * 20, 1, Spread(random) * 20), 0.5f + random.NextSingle() * 2, trigger: true);
        Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var cart = s.Create("cart");
        cart.Transform.Position = new Vector3(3, 0, -2);
        var load = s.Create("cart box", cart);
        load.Transform.LocalPosition = new Vector3(0, 1, 0);
        load.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
    }

    /// <summary>
    /// The nearest hit of Jitter's own shape test over every collider in the world, under the world's rules: triggers
    /// only when asked, the ignored object's colliders passed, a ray from inside a collider passing out of it.
    /// </summary>
    internal static bool Reference(PhysicsWorld world, Vector3 origin, Vector3 direction, float max, bool triggers, SceneObject? ignore,
        out Collider? collider, out float distance, out Vector3 normal)
    {
        var dir = Vector3.Normalize(direction);
        var o = new JVector(origin.X, origin.Y, origin.Z);
        var d = new JVector(dir.X, dir.Y, dir.Z);
        collider = null;
        distance = max;
        var n = JVector.Zero;
        foreach (var c in world.Colliders)
        {
            if (!triggers && c.IsTrigger) continue;
            if (ignore != null && (c.Owner == ignore || c.Owner.Transform.Parent?.Owner == ignore)) continue;
            if (c.shape!.RayCast(o, d, out var cn, out float l) && l > 0f && l < distance)
            {
                collider = c;
                distance = l;
                n = cn;
            }
        }
        normal = new Vector3(n.X, n.Y, n.Z);
        return collider != null;
    }
}
