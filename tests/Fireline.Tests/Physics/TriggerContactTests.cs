/*
 * Checks when trigger contacts are reported, to whom and in what order. ContactLog components
 * write "receiver<-other" lines into one list per test, and the tests compare that list, order
 * included, after stepping the runtime. The slower tests place objects by hand between steps,
 * while the bullet tests let a Mover carry a small trigger so far in a frame that contacts must be
 * found along its path. Others change the scene from inside a callback or between frames, to fix
 * what happens to contacts still waiting to be reported.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// A long frame makes bullets leap: at 100 units per second one covers 5 units between two
    /// frames.
    /// </summary>
    const float SlowDt = 1f / 20f;

    /// <summary>
    /// The probe starts far outside the zone and is moved in by the test between two steps. The
    /// whole log is compared, so the order is part of the rule: the trigger hears first, then the
    /// solid collider, and only then do the two objects tick.
    /// </summary>
    [Fact]
    public void Enter_IsReportedToBothSides_BeforeThatFramesTicks()
    {
        var log = new List<string>();
        SceneObject probe = null!;
        var rt = Worlds.Create(scene =>
        {
            Shapes.Sphere(scene, "zone", Vector3.Zero, 1f, trigger: true).AddComponent(new ContactLog { Log = log, LogTicks = true });
            probe = Shapes.Box(scene, "probe", new Vector3(10, 0, 0), Vector3.One);
            probe.AddComponent(new ContactLog { Log = log, LogTicks = true });
        });
        rt.Steps(2);
        // Drops the ticks of the opening frames, leaving just the frame under test.
        log.Clear();

        probe.Transform.Position = new Vector3(0.5f, 0, 0);
        rt.Step(Worlds.Dt);

        Assert.Equal(["zone<-probe", "probe<-zone", "tick:zone", "tick:probe"], log);
    }

    // A collider of a rigid body moves through the grids alone, off Jitter's tree; one that leaves its body goes back
    // into the tree, and one that comes under a body leaves it again. The zone must meet it every time.
    [Fact]
    public void MovingCollider_IsMetByATrigger_OnABody_OffIt_AndOnOneAgain()
    {
        var log = new List<string>();
        SceneObject carrier = null!, walker = null!;
        var rt = Worlds.Create(scene =>
        {
            Shapes.Sphere(scene, "zone", Vector3.Zero, 1f, trigger: true).AddComponent(new ContactLog { Log = log });
            carrier = scene.Create("carrier");
            carrier.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            walker = Shapes.Capsule(scene, "walker", new Vector3(10, 0, 0), 0.5f, 2f);
            walker.Transform.SetParent(carrier.Transform);
        });
        rt.Steps(2);

        void WalkThrough()
        {
            // In steps, so the zone is met where the walker stands and not only along a sweep.
            foreach (float x in (float[])[6f, 3f, 0.8f, 3f, 10f])
            {
                walker.Transform.Position = new Vector3(x, 0, 0);
                rt.Step(Worlds.Dt);
            }
        }

        WalkThrough();
        Assert.Equal(["zone<-walker"], log);
        // Confirms that the walker really belonged to the carrier's body during the first walk.
        // Without that, the three walks could all test the same situation.
        Assert.Same(carrier.GetComponent<RigidBody>(), walker.GetComponent<Collider>()!.AttachedRigidBody);

        log.Clear();
        walker.Transform.SetParent(null);
        // A frame runs after each change of parent, so the collider has changed sides before the
        // walk begins.
        rt.Step(Worlds.Dt);
        WalkThrough();
        Assert.Equal(["zone<-walker"], log);

        log.Clear();
        walker.Transform.SetParent(carrier.Transform);
        rt.Step(Worlds.Dt);
        WalkThrough();
        Assert.Equal(["zone<-walker"], log);
    }

    /// <summary>
    /// Contact lasts from the first overlapping frame to the first separate one, and just its start
    /// is reported. Only the zone keeps a log here, so one enter is one line.
    /// </summary>
    [Fact]
    public void Pair_EntersOnce_WhileOverlapping_AndAgainAfterSeparating()
    {
        var log = new List<string>();
        SceneObject probe = null!;
        var rt = Worlds.Create(scene =>
        {
            Shapes.Box(scene, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent(new ContactLog { Log = log });
            probe = Shapes.Sphere(scene, "probe", new Vector3(0, 0, 10), 0.25f);
        });
        rt.Steps(2);

        probe.Transform.Position = Vector3.Zero;
        rt.Steps(1);
        Assert.Equal(["zone<-probe"], log);

        // Moving about inside, frame after frame, is still the same contact.
        for (int i = 0; i < 5; i++)
        {
            // The probe goes no further than x = 0.4 and its radius is 0.25, so it stays within
            // the zone's half width of 1 throughout.
            probe.Transform.Position = new Vector3(0.1f * i, 0, 0);
            rt.Steps(1);
        }
        Assert.Single(log);

        probe.Transform.Position = new Vector3(0, 0, 10);
        // This frame apart is what ends the contact; without it the move to z = 0.5 would be more
        // movement inside.
        rt.Steps(1);
        probe.Transform.Position = new Vector3(0, 0, 0.5f);
        rt.Steps(1);
        Assert.Equal(["zone<-probe", "zone<-probe"], log);
    }

    /// <summary>
    /// Either sphere could discover the other, since both are triggers and their centres are 0.5
    /// apart with radii adding up to 1. Still, each side must hear of the pair once, over three
    /// frames.
    /// </summary>
    [Fact]
    public void TwoTriggers_ReportOnePairOnce()
    {
        var log = new List<string>();
        Worlds.Create(scene =>
        {
            Shapes.Sphere(scene, "a", Vector3.Zero, 0.5f, trigger: true).AddComponent(new ContactLog { Log = log });
            Shapes.Sphere(scene, "b", new Vector3(0.5f, 0, 0), 0.5f, trigger: true).AddComponent(new ContactLog { Log = log });
        }).Steps(3);

        Assert.Equal(["a<-b", "b<-a"], log);
    }

    /// <summary>
    /// Two separate reasons for silence. Wall and crate overlap, but neither is a trigger. The
    /// sensor is a trigger and surrounds the soldier's capsule, but both belong to the soldier's
    /// rigid body. The soldier stands at x = 5, out of reach of the other two, so no third pair can
    /// blur the result.
    /// </summary>
    [Fact]
    public void SolidColliders_DoNotReportToEachOther_NorDoCollidersOfOneBody()
    {
        var log = new List<string>();
        Worlds.Create(scene =>
        {
            Shapes.Box(scene, "wall", Vector3.Zero, Vector3.One).AddComponent(new ContactLog { Log = log });
            Shapes.Box(scene, "crate", new Vector3(0.2f, 0, 0), Vector3.One).AddComponent(new ContactLog { Log = log });

            var soldier = Shapes.Capsule(scene, "soldier", new Vector3(5, 1, 0), 0.5f, 2f);
            soldier.AddComponent<RigidBody>();
            soldier.AddComponent(new ContactLog { Log = log });
            var sensor = scene.Create("sensor", soldier);
            sensor.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
            sensor.AddComponent(new ContactLog { Log = log });
        }).Steps(3);

        Assert.Empty(log);
    }

    public enum Target { Capsule, Wall }

    // Each frame moves the bullet further than the target is thick, and no frame ends with the bullet inside it:
    // only a sweep along the path can see the contact.
    [Theory]
    [InlineData(Target.Capsule, 100f, 0f, 0f, true)]
    [InlineData(Target.Capsule, 100f, 35f, 0f, true)]
    [InlineData(Target.Capsule, 100f, -80f, 0.3f, true)]
    [InlineData(Target.Capsule, 40f, 0f, 0f, true)]
    [InlineData(Target.Capsule, 200f, 60f, -0.5f, true)]
    [InlineData(Target.Capsule, 100f, 0f, 0.7f, false)]
    [InlineData(Target.Capsule, 200f, 45f, -0.8f, false)]
    [InlineData(Target.Wall, 100f, 0f, 0f, true)]
    [InlineData(Target.Wall, 100f, 60f, 2f, true)]
    [InlineData(Target.Wall, 40f, -30f, -3f, true)]
    [InlineData(Target.Wall, 200f, 20f, 0f, true)]
    [InlineData(Target.Wall, 100f, 0f, 5.2f, false)]
    public void FastBullet_TouchesWhatItCrossesBetweenFrames(Target target, float speed, float yaw, float sideOffset, bool expectHit)
    {
        var log = new List<string>();
        var rotation = Rotations.Yaw(yaw);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float perFrame = speed * SlowDt;
        // The side offset is measured across the line of flight. The capsule's radius and the
        // bullet's add up to 0.55, so 0.5 still touches while 0.7 passes. Head on, the wall
        // reaches 5 to the side, so 5.2 passes it as well.
        var aimPoint = new Vector3(0, 1, 0) + right * sideOffset;
        // Starting 1.46 frames back keeps the stops clear of the aim point. At 100 units per
        // second a frame covers 5, so the bullet stands at -7.3, -2.3 and 2.7 along its path, with
        // the target crossed between two stops.
        var start = aimPoint - forward * (perFrame * 1.46f);
        var rt = Worlds.Create(scene =>
        {
            var hit = target == Target.Capsule
                ? Shapes.Capsule(scene, "target", new Vector3(0, 1, 0), 0.5f, 2f)
                : Shapes.Box(scene, "target", new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 0.3f));
            hit.AddComponent(new ContactLog { Log = log });
            Shapes.Bullet(scene, "bullet", start, rotation, speed, log);
        });

        rt.Steps(5, SlowDt);

        // The bullet is the trigger of the pair and hears first. One line for each side also shows
        // that the sweep does not report the contact again in later frames.
        if (expectHit) Assert.Equal(["bullet<-target", "target<-bullet"], log);
        else Assert.Empty(log);
    }

    /// <summary>
    /// The first leap takes the bullet from z = -1 to z = 4, past all four panels, which stand at z
    /// = 0.5, 1.5, 2.5 and 3.5. Boxes and capsules alternate, so the order must hold across kinds
    /// of shape as well.
    /// </summary>
    [Fact]
    public void BulletCrossingSeveralThingsInOneFrame_ReportsThemNearestFirst()
    {
        var log = new List<string>();
        var rt = Worlds.Create(scene =>
        {
            // Created out of order, so neither creation nor tree order gives the order along the path.
            foreach (int n in (int[])[3, 1, 4, 2])
            {
                var panel = n % 2 == 0
                    ? Shapes.Box(scene, "p" + n, new Vector3(n * 0.1f, 1, n - 0.5f), new Vector3(4, 2, 0.2f))
                    : Shapes.Capsule(scene, "p" + n, new Vector3(n * 0.1f, 1, n - 0.5f), 0.3f, 2f);
                panel.AddComponent(new ContactLog { Log = log });
            }
            Shapes.Bullet(scene, "bullet", new Vector3(0, 1, -1), Quaternion.Identity, 100f);
        });

        rt.Steps(3, SlowDt);

        Assert.Equal(["p1<-bullet", "p2<-bullet", "p3<-bullet", "p4<-bullet"], log);
    }

    public enum Reaction { DestroyBullet, DeactivateFar, DestroyFar }

    /// <summary>
    /// One leap from z = -1 to z = 4 crosses both capsules, so the contact with "far" belongs to
    /// the same frame as the one with "near". The callback on "near" runs first and removes one
    /// side of that second contact, which must then be reported to neither.
    /// </summary>
    [Theory]
    [InlineData(Reaction.DestroyBullet)]
    [InlineData(Reaction.DeactivateFar)]
    [InlineData(Reaction.DestroyFar)]
    public void CallbackThatRemovesObjects_StopsLaterReportsToThem(Reaction reaction)
    {
        var log = new List<string>();
        SceneObject bullet = null!, far = null!;
        var rt = Worlds.Create(scene =>
        {
            far = Shapes.Capsule(scene, "far", new Vector3(0, 1, 3), 0.5f, 2f);
            far.AddComponent(new ContactLog { Log = log });
            var near = Shapes.Capsule(scene, "near", new Vector3(0, 1, 1.5f), 0.5f, 2f);
            // ContactLog writes its line before it calls OnEnter, so the report to "near" is in
            // the list even when the callback destroys the bullet.
            near.AddComponent(new ContactLog
            {
                Log = log,
                OnEnter = (self, other) =>
                {
                    switch (reaction)
                    {
                        case Reaction.DestroyBullet: self.Scene.Destroy(other.Owner); break;
                        case Reaction.DeactivateFar: far.SetActive(false); break;
                        case Reaction.DestroyFar: self.Scene.Destroy(far); break;
                    }
                },
            });
            bullet = Shapes.Bullet(scene, "bullet", new Vector3(0, 1, -1), Quaternion.Identity, 100f, log);
        });

        rt.Steps(3, SlowDt);

        Assert.Equal(["bullet<-near", "near<-bullet"], log);
        // The bullet may be gone only where the callback destroyed it. In the other two cases it
        // flies on, so the silence about "far" is due to "far" being removed.
        Assert.Equal(reaction != Reaction.DestroyBullet, SceneObject.IsAlive(bullet));
    }

    /// <summary>
    /// The probe sits in the middle of the zone from the start, so only its parent being switched
    /// off keeps the contact from being reported.
    /// </summary>
    [Fact]
    public void InactiveCollider_TakesNoPart_AndEntersAgainWhenReactivated()
    {
        var log = new List<string>();
        SceneObject holder = null!;
        var rt = Worlds.Create(scene =>
        {
            Shapes.Sphere(scene, "zone", Vector3.Zero, 1f, trigger: true).AddComponent(new ContactLog { Log = log });
            holder = scene.Create("holder");
            var probe = Shapes.Box(scene, "probe", Vector3.Zero, Vector3.One);
            probe.Transform.SetParent(holder.Transform);
            holder.SetActive(false);
        });
        rt.Steps(3);
        Assert.Empty(log);

        holder.SetActive(true);
        rt.Steps(2);
        Assert.Equal(["zone<-probe"], log);

        // Off and on again within one frame still counts as leaving and coming back.
        holder.SetActive(false);
        // Both switches fall between two steps, so no frame ever runs with the probe off. The
        // second enter shows that the switching itself ends the old contact.
        holder.SetActive(true);
        rt.Steps(1);
        Assert.Equal(["zone<-probe", "zone<-probe"], log);
    }

    /// <summary>
    /// The new box is made inside the zone while that frame's contacts are being reported. It must
    /// wait for the next frame instead of joining the round already under way.
    /// </summary>
    [Fact]
    public void ObjectCreatedByACallback_JoinsAndIsReportedNextFrame()
    {
        var log = new List<string>();
        var rt = Worlds.Create(scene =>
        {
            Shapes.Sphere(scene, "zone", Vector3.Zero, 1f, trigger: true).AddComponent(new ContactLog
            {
                Log = log,
                OnEnter = (self, _) =>
                {
                    // The callback also runs when the spawned box enters, so without this check
                    // each new box would bring in another.
                    if (self.Scene.FindByName("spawned") == null) Shapes.Box(self.Scene, "spawned", Vector3.Zero, Vector3.One);
                },
            });
            Shapes.Box(scene, "first", Vector3.Zero, Vector3.One);
        });

        rt.Steps(1);
        Assert.Equal(["zone<-first"], log);
        rt.Steps(1);
        Assert.Equal(["zone<-first", "zone<-spawned"], log);
    }
}
