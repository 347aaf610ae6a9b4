/*
 * Tests the jointed soldier model that HumanoidGear.AddTo builds and the clips that move it. Rig
 * makes a model in the scene prepared by the constructor, and PoseAt writes one sampled moment of
 * a clip into its parts and returns the joint matrices. VerticalExtent and Pointing then reduce
 * those matrices to heights and directions that can be asserted. Forward is +z, up is +y and the
 * ground is y = 0. The last test leaves PoseAt aside and lets an Animator drive the clips through
 * the scene.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Content;
using static Fireline.Engine.Animation.HumanoidRig;
using static Fireline.Game.Content.HumanoidGear;

namespace Fireline.Tests.Content;

public sealed class HumanoidTests
{
    readonly Scene scene;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees objects another one made.
    /// The scene is read only after the load and one 60 Hz step; CurrentScene is nullable and must
    /// be set by then.
    /// </summary>
    public HumanoidTests()
    {
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = [new SceneDefinition("t", _ => { })], Store = ProgressStore.InMemory() });
        runtime.LoadScene(0);
        runtime.Step(1f / 60);
        scene = runtime.CurrentScene!;
    }

    Model Rig(HumanoidLook look, GearLook? gear = null) => HumanoidGear.AddTo(scene.Create("soldier"), look, gear ?? new GearLook());

    /// <summary>Poses every part as the clip has it at this time, as an animator playing only this clip would.</summary>
    static ReadOnlySpan<Matrix4x4> PoseAt(Model model, Clip clip, float time)
    {
        // Each part is overwritten, so nothing of an earlier pose remains on the model. The model
        // itself is changed, though: a test that compares two poses copies the first result with
        // ToArray, or reduces it to a vector, before posing the same model again.
        foreach (var part in model.Parts)
        {
            var pose = clip.Sample(part.Name, time);
            part.PoseOffset = pose.Offset;
            part.PoseRotation = pose.Rotation;
            part.PoseScale = pose.Scale;
        }
        return model.JointMatrices();
    }

    /// <summary>Lowest and highest y of a part's shape in model space, from the corners of its box.</summary>
    static (float Min, float Max) VerticalExtent(Model model, string name, ReadOnlySpan<Matrix4x4> joints)
    {
        int i = model.IndexOf(name);
        var shape = Model.ShapeMatrix(model.Parts[i], joints[i]);
        // Starting at the opposite extremes makes the first corner replace both values.
        float min = float.MaxValue, max = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c choose the side on each axis of a unit cube centred on the
            // origin: c = 5 (binary 101) gives (0.5, -0.5, 0.5). All eight corners are needed
            // because a rotated box can have its lowest point at any of them.
            var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
            float y = Vector3.Transform(corner, shape).Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        return (min, max);
    }

    /// <summary>
    /// Direction in which a limb extends from its joint, taken as the joint's local -y.
    /// TransformNormal leaves the translation out and Normalize removes the length that scale would
    /// add, so a component can be compared with fixed limits.
    /// </summary>
    static Vector3 Pointing(Model model, string limb, ReadOnlySpan<Matrix4x4> joints) =>
        Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY, joints[model.IndexOf(limb)]));

    [Theory]
    [InlineData(HumanoidGuns.None, HeadGear.None, new string[0])]
    [InlineData(HumanoidGuns.Right, HeadGear.Helmet, new[] { Gun, Gear })]
    [InlineData(HumanoidGuns.Both, HeadGear.Cap, new[] { Gun, GunL, Gear, Brim })]
    [InlineData(HumanoidGuns.None, HeadGear.Beret, new[] { Gear })]
    public void Build_AddsTheRigPartsAndTheChosenExtras(HumanoidGuns guns, HeadGear gear, string[] extras)
    {
        var model = Rig(new HumanoidLook(), new GearLook { Guns = guns, HeadGear = gear });

        string[] core = [Hips, LegL, LegR, Torso, Head, ArmL, ArmR, HandL, HandR];
        // Both sides are sorted because the order of building does not matter here; a missing,
        // extra or doubled part still fails.
        Assert.Equal(core.Concat(extras).Order(), model.Parts.Select(p => p.Name).Order());
        // Parent is an index into Parts, and a negative one marks a root. The hips must be the
        // only root, so that moving them carries the whole body.
        Assert.Equal([Hips], model.Parts.Where(p => p.Parent < 0).Select(p => p.Name));
        Assert.Equal(Torso, model.Parts[model.Find(ArmR)!.Parent].Name);
        Assert.Equal(Hips, model.Parts[model.Find(LegL)!.Parent].Name);
        // Without guns there is no Gun part to find, so the parent is checked only for the armed
        // cases.
        if (guns != HumanoidGuns.None) Assert.Equal(HandR, model.Parts[model.Find(Gun)!.Parent].Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.6f)]
    [InlineData(0.5f)]
    public void Build_StandsOnTheGround_AndScalesItsHeight(float scale)
    {
        // Bulk differs from the scale on purpose: the heights expected below contain only the
        // scale, so widening the body must not lift it or make it taller.
        var model = Rig(new HumanoidLook { Scale = scale, Bulk = 1.3f });
        var joints = model.JointMatrices();

        Assert.Equal(0f, VerticalExtent(model, LegL, joints).Min, 1e-4f);
        Assert.Equal(0f, VerticalExtent(model, LegR, joints).Min, 1e-4f);
        // At scale 1.6 the top of the head must be at 1.91 * 1.6 = 3.056, and at 0.5 at 0.955.
        Assert.Equal(1.91f * scale, VerticalExtent(model, Head, joints).Max, 1e-3f);
        Assert.Equal(HipHeight * scale, joints[model.IndexOf(Hips)].Translation.Y, 1e-5f);
    }

    [Fact]
    public void Build_WithNonPositiveScale_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Rig(new HumanoidLook { Scale = 0 }));
    }

    public static TheoryData<string> ClipNames => new()
    {
        "idle", "run", "shoot", "shoot2", "death", "emerge", "zombieWalk", "zombieRun", "attackLeft", "attackRight", "attackBoth",
    };

    /// <summary>
    /// Turns a theory's name into its clip. The last arm takes "attackBoth" and also any name not
    /// listed, so a new entry in ClipNames needs an arm of its own above it.
    /// </summary>
    static Clip Build(string name) => name switch
    {
        "idle" => HumanoidClips.Idle(),
        "run" => HumanoidClips.Run(),
        "shoot" => SoldierClips.Shoot(),
        "shoot2" => SoldierClips.Shoot(0.6f, twoGuns: true),
        "death" => HumanoidClips.Death(),
        "emerge" => ZombieClips.Emerge(),
        "zombieWalk" => ZombieClips.Walk(),
        "zombieRun" => ZombieClips.Run(),
        "attackLeft" => ZombieClips.Attack(AttackSide.Left),
        "attackRight" => ZombieClips.Attack(AttackSide.Right),
        _ => ZombieClips.Attack(AttackSide.Both),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clips_NameOnlyPartsOfTheRig(string name)
    {
        // Two guns and a cap give the rig its optional parts Gun, GunL, Gear and Brim, so a clip
        // that poses one of them is not reported just because the soldier lacks that item.
        var model = Rig(new HumanoidLook(), new GearLook { Guns = HumanoidGuns.Both, HeadGear = HeadGear.Cap });

        Assert.All(Build(name).Targets, t => Assert.True(model.IndexOf(t) >= 0, $"{name} poses '{t}', which the rig lacks"));
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("run")]
    [InlineData("shoot")]
    [InlineData("shoot2")]
    [InlineData("zombieWalk")]
    [InlineData("zombieRun")]
    public void LoopingClips_EndWhereTheyBegin(string name)
    {
        var clip = Build(name);
        Assert.True(clip.Loop);
        var model = Rig(new HumanoidLook(), new GearLook { Guns = HumanoidGuns.Both });

        var start = PoseAt(model, clip, 0).ToArray();
        // The sample is taken just inside the clip, since a looping time that wrapped to 0 at the
        // full duration would compare the start with itself. The 2e-3 tolerance below allows for
        // the movement left in that last 1e-4 s.
        var end = PoseAt(model, clip, clip.Duration - 1e-4f);

        for (int i = 0; i < start.Length; i++)
            Assert.True(Vector3.Distance(start[i].Translation, end[i].Translation) < 2e-3f, $"{model.Parts[i].Name} jumps at the loop");
    }

    [Fact]
    public void Run_SwingsLegsAgainstEachOtherAndArmsAgainstLegs()
    {
        var model = Rig(new HumanoidLook());
        var joints = PoseAt(model, HumanoidClips.Run(), 0);

        // At the start of the stride the left leg is forward (+z) and the right one back; the left arm is back.
        Assert.True(Pointing(model, LegL, joints).Z > 0.5f);
        // For a unit vector, a z of 0.5 means a swing of 30 degrees out of the vertical plane; the
        // 0.3 asked of the arms is about 17 degrees.
        Assert.True(Pointing(model, LegR, joints).Z < -0.5f);
        Assert.True(Pointing(model, ArmL, joints).Z < -0.3f);
        Assert.True(Pointing(model, ArmR, joints).Z > 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shoot_PointsTheGunArmsForward_AndKicksAtEachShot(bool twoGuns)
    {
        var model = Rig(new HumanoidLook(), new GearLook { Guns = twoGuns ? HumanoidGuns.Both : HumanoidGuns.Right });
        // The left gun fires 0.2 s into the 0.6 s clip. The samples at 0.04 and 0.24 therefore lie
        // 0.04 s after each shot, and those at 0.4 and 0.5 lie where the arms have settled.
        var clip = SoldierClips.Shoot(0.6f, twoGuns, secondShot: 0.2f);

        var settled = Pointing(model, ArmR, PoseAt(model, clip, 0.4f));
        var kicked = Pointing(model, ArmR, PoseAt(model, clip, 0.04f));
        var leftKicked = Pointing(model, ArmL, PoseAt(model, clip, 0.24f));
        var leftSettled = Pointing(model, ArmL, PoseAt(model, clip, 0.5f));

        Assert.True(Vector3.Dot(settled, Vector3.UnitZ) > 0.99f);
        Assert.True(kicked.Y > settled.Y + 0.1f, "the gun arm kicks up at the shot");
        // Comparing with twoGuns checks both directions: the left arm must kick when it holds a
        // gun and must not when it only supports.
        Assert.Equal(twoGuns, leftKicked.Y > leftSettled.Y + 0.1f);
        Assert.True(leftSettled.Z > 0.7f, "the left arm reaches forward too");
    }

    [Fact]
    public void Death_EndsLyingFlatOnTheBackOnTheGround_AndHolds()
    {
        var model = Rig(new HumanoidLook { Scale = 1.2f });
        // The clip gets the same scale as the rig, because the height of the lying body is checked
        // against the ground in scaled units.
        var clip = HumanoidClips.Death(1f, scale: 1.2f);
        Assert.False(clip.Loop);

        var joints = PoseAt(model, clip, 1f);
        // When the torso lies flat its own up axis is horizontal, so the y of that axis falls to
        // about 0; the limit of 0.05 allows roughly 3 degrees.
        var torsoUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, joints[model.IndexOf(Torso)]));
        var (low, high) = VerticalExtent(model, Torso, joints);
        var headAt = joints[model.IndexOf(Head)].Translation;

        Assert.True(MathF.Abs(torsoUp.Y) < 0.05f, "the torso lies flat");
        Assert.InRange(low, -0.02f, 0.05f);
        Assert.True(high < 0.4f);
        Assert.True(headAt.Z < -0.5f, "the body falls backward");
        // Sampling at 5 s, far past the 1 s clip, must give identical matrices, so the body stays
        // down.
        Assert.Equal(PoseAt(model, clip, 1f).ToArray(), PoseAt(model, clip, 5f).ToArray());
    }

    [Fact]
    public void Emerge_RisesFromTwoBelowToRest_AndStopsShaking()
    {
        var model = Rig(new HumanoidLook());
        var clip = ZombieClips.Emerge();
        Assert.Equal(4f, clip.Duration);

        float hipsStart = PoseAt(model, clip, 0)[model.IndexOf(Hips)].Translation.Y;
        float hipsMid = PoseAt(model, clip, 1.5f)[model.IndexOf(Hips)].Translation.Y;
        // Sampled from the clip rather than the model, because pose values are relative to rest: a
        // zero offset and an identity rotation mean the rig stands exactly as built.
        var end = clip.Sample(Hips, 4f);

        Assert.Equal(HipHeight - 2f, hipsStart, 1e-5f);
        Assert.InRange(hipsMid, HipHeight - 2f, HipHeight);
        Assert.Equal(Vector3.Zero, end.Offset);
        Assert.Equal(0f, Rotations.Angle(end.Rotation, Quaternion.Identity), 1e-2f);
    }

    [Theory]
    [InlineData(AttackSide.Left, true, false)]
    [InlineData(AttackSide.Right, false, true)]
    [InlineData(AttackSide.Both, true, true)]
    public void Attack_SwingsItsArmsAndEndsAtTheReachItStartedFrom(AttackSide side, bool leftSwings, bool rightSwings)
    {
        var clip = ZombieClips.Attack(side);
        Assert.False(clip.Loop);

        foreach (var (arm, swings) in new[] { (ArmL, leftSwings), (ArmR, rightSwings) })
        {
            var start = clip.Sample(arm, 0).Rotation;
            float widest = 0;
            for (float t = 0; t <= clip.Duration; t += clip.Duration / 50)
                widest = MathF.Max(widest, Rotations.Angle(start, clip.Sample(arm, t).Rotation));

            // The two limits leave a gap: an arm meant to swing must turn more than 60 degrees
            // from its start, and one meant to hold must stay under 15. Anything between fails in
            // either case.
            Assert.Equal(swings, widest > 60f);
            Assert.True(swings || widest < 15f, $"{arm} should keep reaching");
            Assert.Equal(0f, Rotations.Angle(start, clip.Sample(arm, clip.Duration).Rotation), 1e-2f);
        }
    }

    [Fact]
    public void HumanoidClips_PlayOnARigThroughAnAnimator()
    {
        var look = new HumanoidLook();
        var soldier = scene.Create("player");
        HumanoidGear.AddTo(soldier, look, new GearLook { Guns = HumanoidGuns.Right });
        var c = new AnimatorController();
        c.AddState("idle", HumanoidClips.Idle(), "idleplayer");
        c.AddState("death", HumanoidClips.Death(), "deathplayer");
        var anim = soldier.AddComponent<Animator>();
        anim.Controller = c;

        anim.SetTrigger("deathplayer");
        // Ninety steps make 1.5 s, while the expected offset is the clip's sample at 1 s. The
        // exact match needs the animator to have left idle completely and to hold the final pose.
        for (int i = 0; i < 90; i++) scene.Animation.Advance(1f / 60);

        var hips = soldier.GetComponent<Model>()!.Find(Hips)!;
        Assert.Equal(HumanoidClips.Death().Sample(Hips, 1f).Offset, hips.PoseOffset);
        Assert.Equal("death", anim.CurrentState);
    }
}
