/*
 * Checks how a rigid body moves as its UseGravity and IsKinematic switches change: when it falls,
 * where it comes to rest, and what a script's own moves do to it. Soldier builds the body used
 * throughout, and the tests flip its switches either while building or between steps. Expected
 * heights and speeds follow from free fall at 9.81 over frames of a sixtieth of a second. Exact
 * comparisons are used where a body must not be moved, and ranges or rounding where the simulation
 * has moved it.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>A soldier-like body: root with the rigid body, its capsule on a child, standing with its centre at <paramref name="position"/>.</summary>
    static RigidBody Soldier(Scene scene, Vector3 position)
    {
        // The capsule is 2 high and centred on the root, so a soldier at rest on ground at y = 0
        // has its root at y = 1. The switches are left at their defaults, which hold it in place
        // until a test changes them.
        var root = scene.Create("soldier");
        root.Transform.Position = position;
        var rb = root.AddComponent<RigidBody>();
        scene.Create("model", root).AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        return rb;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void OnlyAGravityBodyThatIsNotKinematic_Falls(bool useGravity, bool kinematic, bool falls)
    {
        RigidBody rb = null!;
        var rt = Worlds.Create(s =>
        {
            rb = Soldier(s, new Vector3(0, 5, 0));
            rb.UseGravity = useGravity;
            rb.IsKinematic = kinematic;
        });

        // Thirty frames make half a second.
        rt.Steps(30);

        float y = rb.Transform.Position.Y;
        if (falls)
        {
            // Half a second of free fall: 0.5 * 9.81 * 0.25, give or take the integration.
            Assert.InRange(y, 5f - 1.4f, 5f - 1.0f);
            // Half a second at 9.81 gives a speed of about 4.9 downwards.
            Assert.True(rb.Velocity.Y < -4f);
        }
        else
        {
            // Compared without tolerance: a body that does not fall must keep its position and its
            // zero velocity to the last bit.
            Assert.Equal(5f, y);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }
    }

    // Simulated bodies are kept and handed out again once their rigid body is done with them: the second corpse
    // must fall from rest and land where the first would have, whatever its shapes and wherever it is.
    // Also when the bodies were made ahead (a corpse's body reserved per opponent).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondCorpse_OnAKeptBody_FallsFromRestAndLandsAsTheFirstDid(bool reserved)
    {
        RigidBody first = null!, second = null!;
        var rt = Worlds.Create(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // The two start at different heights and places, so a pose or speed left over from the
            // first would show in the second.
            first = Soldier(s, new Vector3(0, 6, 0));
            second = Soldier(s, new Vector3(8, 4, 3));
            if (reserved) s.Physics.ReserveSimulated(second.Owner.GetComponentInChildren<CapsuleCollider>()!, 2);
        });
        rt.Steps(1);
        first.UseGravity = true;
        first.IsKinematic = false;
        // Falling from 6 to the resting height of 1 takes about one second, and two are given so
        // it can settle.
        rt.Steps(120);
        float firstRest = first.Transform.Position.Y;
        Assert.InRange(firstRest, 0.9f, 1.1f);
        rt.CurrentScene!.Destroy(first.Owner);
        // This frame lets the destruction take effect before the second corpse asks for a body.
        rt.Steps(1);

        second.UseGravity = true;
        second.IsKinematic = false;
        rt.Steps(1);
        // After one frame only gravity may have acted: no sideways speed, and about 9.81 / 60 =
        // 0.16 downwards, well inside the range.
        Assert.Equal(Vector3.Zero, second.Velocity with { Y = 0 });
        Assert.InRange(second.Velocity.Y, -0.5f, 0f);
        rt.Steps(120);

        Assert.Equal(firstRest, second.Transform.Position.Y, 3);
        Assert.Equal(8f, second.Transform.Position.X, 3);
        Assert.Equal(3f, second.Transform.Position.Z, 3);
    }

    [Fact]
    public void Corpse_StartsFallingOnlyAfterTheSwitch_PassesMovingCollidersAndTriggers_AndRestsOnTheGround()
    {
        RigidBody corpse = null!;
        var rt = Worlds.Create(s =>
        {
            // From the top down: the corpse spans y = 5 to 7, the other soldier 2 to 4, the sensor
            // 1.25 to 1.75, and the ground's top is at 0. To come to rest on the ground the corpse
            // must pass through both things between.
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            corpse = Soldier(s, new Vector3(0, 6, 0));
            var below = Soldier(s, new Vector3(0, 3, 0));
            // Soldier gives both the same name, so this one is renamed for the ray at the end to
            // find and ignore it.
            below.Owner.Name = "other soldier";
            Shapes.Box(s, "sensor", new Vector3(0, 1.5f, 0), new Vector3(3, 0.5f, 3), trigger: true);
        });
        rt.Steps(60);
        Assert.Equal(6f, corpse.Transform.Position.Y);

        corpse.UseGravity = true;
        // Gravity alone must not start the fall while the body is still kinematic.
        rt.Steps(10);
        Assert.Equal(6f, corpse.Transform.Position.Y);
        corpse.IsKinematic = false;
        // Ten frames of falling cover about 0.14 units and reach a speed of about 1.6, just enough
        // for both limits below.
        rt.Steps(10);
        Assert.True(corpse.Transform.Position.Y < 5.9f);
        Assert.True(corpse.Velocity.Y < -1f);

        rt.Steps(180);
        Assert.Equal(1f, corpse.Transform.Position.Y, 1);
        Assert.Equal(0f, corpse.Velocity.Y, 1);
        Assert.Equal(0f, corpse.Transform.Position.X, 3);
        Assert.Equal(0f, corpse.Transform.Position.Z, 3);
        // Its collider came along: a ray from above the ground meets its top (the other soldier stands inside it).
        Assert.True(rt.CurrentScene!.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, ignore: rt.CurrentScene.FindByName("other soldier")));
        Assert.Same(corpse.Owner, hit.Object);
        // The resting centre at 1 plus half the height gives a top at 2. The other soldier reaches
        // up to 4 and would be met first if it were not ignored.
        Assert.Equal(2f, hit.Point.Y, 1);
    }

    /// <summary>
    /// By the time of the move the body has fallen for 20 frames, to about 49.5. Had the
    /// simulation's pose won, the height would stay near there. Ending slightly below 100 shows
    /// both that the script's position was taken and that the fall continued from it.
    /// </summary>
    [Fact]
    public void ScriptMovingASimulatedBody_Wins_AndTheFallGoesOnFromThere()
    {
        RigidBody rb = null!;
        var rt = Worlds.Create(s =>
        {
            rb = Soldier(s, new Vector3(0, 50, 0));
            rb.UseGravity = true;
            rb.IsKinematic = false;
        });
        rt.Steps(20);

        rb.Transform.Position = new Vector3(7, 100, 0);
        rt.Steps(1);

        Assert.Equal(7f, rb.Transform.Position.X, 3);
        Assert.InRange(rb.Transform.Position.Y, 99f, 100f);
    }

    [Fact]
    public void SwitchingBackToKinematic_StopsTheFall()
    {
        RigidBody rb = null!;
        var rt = Worlds.Create(s =>
        {
            rb = Soldier(s, new Vector3(0, 50, 0));
            rb.UseGravity = true;
            rb.IsKinematic = false;
        });
        rt.Steps(20);

        rb.IsKinematic = true;
        // The height is read only after a frame has run with the switch set, and must then hold
        // exactly.
        rt.Steps(1);
        float held = rb.Transform.Position.Y;
        rt.Steps(20);

        Assert.False(rb.IsSimulated);
        Assert.Equal(held, rb.Transform.Position.Y);
    }

    [Fact]
    public void KinematicBody_ReportsTheVelocityItWasMovedAt()
    {
        RigidBody rb = null!;
        var rt = Worlds.Create(s => rb = Soldier(s, Vector3.Zero));
        rt.Steps(2);

        for (int i = 0; i < 3; i++)
        {
            rb.Transform.Position += new Vector3(0.1f, 0, -0.05f);
            rt.Steps(1);
        }

        // Velocity is distance moved over frame time: 0.1 per sixtieth of a second is 6 units per
        // second, and -0.05 is -3.
        Assert.Equal(new Vector3(6f, 0, -3f), rb.Velocity, new Vec3Tolerance(1e-2f));
    }
}
