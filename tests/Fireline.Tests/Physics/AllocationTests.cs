/*
 * Checks that physics frames stop allocating managed memory once their buffers have grown. The
 * scene mixes walls, kinematic-style movers, trigger bullets and one falling body, and Frame moves
 * the objects, steps physics and casts 20 rays. A long warm-up runs first, and only the frames
 * after it are measured.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

public sealed class AllocationTests
{
    [Fact]
    public void BusyPhysicsFrames_AllocateNothingOnceWarm()
    {
        var movers = new List<SceneObject>();
        var bullets = new List<SceneObject>();
        var rt = Worlds.Create(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            for (int i = 0; i < 50; i++)
            {
                // The walls span z from 7 to 13, and every second one is turned a quarter, so both
                // orientations are met.
                var wall = Shapes.Box(s, "wall", new Vector3(-50 + 2 * i, 1.5f, 10), new Vector3(0.3f, 3, 6));
                if (i % 2 == 1) wall.Transform.Rotation = Rotations.Yaw(90f);
            }
            for (int i = 0; i < 20; i++)
            {
                var m = Shapes.Capsule(s, "soldier", new Vector3(-40 + 4 * i, 1, 0), 0.5f, 2f);
                m.AddComponent<RigidBody>();
                movers.Add(m);
            }
            for (int i = 0; i < 30; i++) bullets.Add(Shapes.Sphere(s, "bullet", new Vector3(-45 + 3 * i, 1, 5), 0.05f, trigger: true));
            // The one body explicitly left to gravity: it drops two units to the ground and
            // exercises simulated contact.
            var corpse = Shapes.Capsule(s, "corpse", new Vector3(60, 3, 0), 0.5f, 2f).AddComponent<RigidBody>();
            corpse.UseGravity = true;
            corpse.IsKinematic = false;
        });
        rt.Step(Worlds.Dt);
        var physics = rt.CurrentScene!.Physics;

        // Bullets swing through the wall row and soldiers pace, so contacts begin and end all the time.
        void Frame(int f)
        {
            for (int i = 0; i < movers.Count; i++)
                movers[i].Transform.Position = new Vector3(-40 + 4 * i + MathF.Sin(f * 0.05f + i), 1, 3 * MathF.Cos(f * 0.03f));
            for (int i = 0; i < bullets.Count; i++)
                bullets[i].Transform.Position = new Vector3(-45 + 3 * i, 1, 10 + 6 * MathF.Sin(f * 0.4f + i));
            // Physics is stepped directly, so allocations by the rest of the runtime's frame stay
            // out of the count.
            physics.Step(Worlds.Dt);
            for (int r = 0; r < 20; r++)
                physics.Raycast(movers[r].Transform.Position, new Vector3(MathF.Sin(r), 0, 1), out _, 45f);
        }

        // Frame numbers continue into the measured loop, so the motion goes on without a jump that
        // could cause unusual contacts.
        for (int f = 0; f < 1500; f++) Frame(f);
        // The counter covers this thread only and is cumulative, so a collection in between cannot
        // lower it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1500; f < 2100; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
