using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;
using Fireline.Game.Content;

namespace Fireline.Game.Opponents;

/// <summary>
/// How the opponents look and move. Enemy soldiers wear blood red with black helmets, vests and shoulder pads, a red
/// stripe over the helmet so they read from straight above; zombies are green-grey, hunched, long-armed, in torn and
/// stained clothes. Both are the player soldiers' size. Controllers are built once and shared by every opponent.
/// </summary>
public static class OpponentModels
{
    /// <summary>Size relative to the standard humanoid: the player's soldiers' size, about 2.5 units tall.</summary>
    public const float Scale = 1.3f;

    /// <summary>
    /// Height of an opponent's object above the ground. Its line of fire is cast from there and its bullets leave at
    /// that height, as the player's do, so cover stops both alike; the model stands on the ground below it.
    /// </summary>
    public const float PivotHeight = 1.1f;

    /// <summary>Height of the whole body, for its collider.</summary>
    public const float BodyHeight = 2.5f;

    public const float BodyRadius = 0.55f;

    /// <summary>The floating health bar's place above the object.</summary>
    public static readonly Vector3 BarOffset = new(0f, 1.95f, 0f);

    /// <summary>An enemy soldier's muzzle relative to its object: ahead and to the right, at the object's height.</summary>
    public static readonly Vector3 Muzzle = new(0.36f, 0f, 1.25f);

    static readonly Rgba EnemyRed = new(0xB4, 0x1E, 0x1E);
    static readonly Rgba EnemyBlack = new(0x1C, 0x1C, 0x20);

    static readonly Lazy<AnimatorController> soldierController = new(CreateSoldierController);
    static readonly Lazy<AnimatorController> zombieController = new(CreateZombieController);

    /// <summary>State names of the animators, for tests and tools; a zombie's carry its set's number, its swings are named after their triggers.</summary>
    public const string Idle = "idle";
    public const string Run = "run";
    public const string Death = "death";
    public const string Emerge = "emerge";
    public const string Move = "move";

    public static AnimatorController SoldierController => soldierController.Value;

    /// <summary>Every zombie's controller: a zombie fires only its own set's triggers.</summary>
    public static AnimatorController ZombieController => zombieController.Value;

    public static HumanoidLook SoldierLook { get; } = new()
    {
        Body = EnemyRed,
        Legs = EnemyBlack,
        Skin = new Rgba(0xD2, 0xA0, 0x7C),
        Scale = Scale,
        Bulk = 1.06f,
    };

    /// <summary>An enemy soldier's helmet and gun.</summary>
    public static GearLook SoldierGear { get; } = new()
    {
        HeadGear = HeadGear.Helmet,
        GearColor = EnemyBlack,
        Guns = HumanoidGuns.Right,
        GunColor = new Rgba(0x12, 0x12, 0x14),
    };

    /// <summary>Clothes of the zombies: a few worn-out shirts and trousers, picked by place so a map always looks the same.</summary>
    static readonly (Rgba Shirt, Rgba Trousers)[] ZombieClothes =
    [
        (new Rgba(0x6A, 0x72, 0x58), new Rgba(0x44, 0x46, 0x38)),
        (new Rgba(0x5C, 0x68, 0x62), new Rgba(0x3A, 0x3E, 0x3C)),
        (new Rgba(0x74, 0x6E, 0x52), new Rgba(0x4A, 0x46, 0x3A)),
        (new Rgba(0x7E, 0x86, 0x72), new Rgba(0x50, 0x52, 0x44)),
    ];

    static readonly Rgba ZombieSkin = new(0x84, 0x9C, 0x72);
    static readonly Rgba Blood = new(0x5E, 0x14, 0x12);

    public static HumanoidLook ZombieLook(int variant)
    {
        var clothes = ZombieClothes[(int)((uint)variant % (uint)ZombieClothes.Length)];
        return new HumanoidLook
        {
            Body = clothes.Shirt,
            Legs = clothes.Trousers,
            Skin = ZombieSkin,
            Scale = Scale,
            Bulk = 1.04f,
            ArmLength = 1.22f,
        };
    }

    /// <summary>Builds an enemy soldier's model on <paramref name="owner"/>, standing on its origin.</summary>
    public static Model BuildSoldier(SceneObject owner)
    {
        var model = HumanoidGear.AddTo(owner, SoldierLook, SoldierGear);
        const float s = Scale;
        model.Add("vest", PartShape.Box, new Vector3(0.47f, 0.4f, 0.3f) * s, EnemyBlack, new Vector3(0, 0.02f, 0) * s, HumanoidRig.Torso);
        model.Add("padL", PartShape.Box, new Vector3(0.17f, 0.08f, 0.22f) * s, EnemyBlack, new Vector3(-0.3f, 0.27f, 0) * s, HumanoidRig.Torso);
        model.Add("padR", PartShape.Box, new Vector3(0.17f, 0.08f, 0.22f) * s, EnemyBlack, new Vector3(0.3f, 0.27f, 0) * s, HumanoidRig.Torso);
        // A red stripe from brow to nape: the mark that tells an enemy helmet from the player's from above.
        model.Add("stripe", PartShape.Box, new Vector3(0.07f, 0.05f, 0.3f) * s, EnemyRed, new Vector3(0, 0.155f, -0.01f) * s, HumanoidGear.Gear);
        model.Add("visor", PartShape.Box, new Vector3(0.26f, 0.05f, 0.06f) * s, new Rgba(0x30, 0x0C, 0x0C), new Vector3(0, 0.03f, 0.13f) * s, HumanoidRig.Head);
        model.Add("pouch", PartShape.Box, new Vector3(0.14f, 0.12f, 0.08f) * s, EnemyBlack.Scale(1.4f), new Vector3(-0.12f, -0.2f, 0.16f) * s, HumanoidRig.Torso);
        return model;
    }

    /// <summary>Builds a zombie's model on <paramref name="owner"/>, standing on its origin; <paramref name="variant"/> picks its clothes.</summary>
    public static Model BuildZombie(SceneObject owner, int variant)
    {
        var look = ZombieLook(variant);
        var model = HumanoidRig.AddTo(owner, look);
        const float s = Scale;

        // Hunched: the back bent and the head hanging forward in every pose.
        model.Find(HumanoidRig.Torso)!.Rotation = Rotations.FromEuler(22f, 0, 0);
        model.Find(HumanoidRig.Head)!.Rotation = Rotations.FromEuler(18f, 0, -8f);

        var shirt = look.Body;
        // Torn clothes: a hole showing the skin, a ripped hem and rags hanging off the arms.
        model.Add("hole", PartShape.Box, new Vector3(0.16f, 0.14f, 0.02f) * s, ZombieSkin.Scale(0.9f), new Vector3(0.08f, 0.05f, 0.13f) * s, HumanoidRig.Torso);
        model.Add("stain", PartShape.Box, new Vector3(0.12f, 0.18f, 0.02f) * s, Blood, new Vector3(-0.1f, -0.08f, 0.13f) * s, HumanoidRig.Torso);
        model.Add("hemL", PartShape.Box, new Vector3(0.14f, 0.12f, 0.26f) * s, shirt.Scale(0.8f), new Vector3(-0.13f, -0.32f, 0) * s, HumanoidRig.Torso)
            .Rotation = Rotations.FromEuler(0, 0, 12f);
        model.Add("hemR", PartShape.Box, new Vector3(0.1f, 0.18f, 0.25f) * s, shirt.Scale(0.75f), new Vector3(0.15f, -0.34f, 0.01f) * s, HumanoidRig.Torso)
            .Rotation = Rotations.FromEuler(0, 0, -9f);
        model.Add("ragL", PartShape.Box, new Vector3(0.05f, 0.2f, 0.1f) * s, shirt.Scale(0.7f), new Vector3(-0.05f, -0.3f, 0) * s, HumanoidRig.ArmL)
            .Rotation = Rotations.FromEuler(10f, 0, 15f);
        model.Add("ragR", PartShape.Box, new Vector3(0.05f, 0.16f, 0.09f) * s, shirt.Scale(0.7f), new Vector3(0.05f, -0.25f, 0) * s, HumanoidRig.ArmR)
            .Rotation = Rotations.FromEuler(-8f, 0, -12f);
        model.Add("wound", PartShape.Box, new Vector3(0.08f, 0.05f, 0.02f) * s, Blood, new Vector3(0.05f, 0.06f, 0.135f) * s, HumanoidRig.Head);
        model.Add("eyes", PartShape.Box, new Vector3(0.16f, 0.03f, 0.02f) * s, new Rgba(0xE8, 0xE0, 0x60), new Vector3(0, 0.02f, 0.135f) * s, HumanoidRig.Head);
        model.Add("hair", PartShape.Sphere, new Vector3(0.2f, 0.1f, 0.2f) * s, new Rgba(0x2E, 0x2A, 0x22), new Vector3(-0.03f, 0.11f, -0.04f) * s, HumanoidRig.Head);
        return model;
    }

    /// <summary>Stone of a grave's headstone, and the darker cross cut into it.</summary>
    static readonly Rgba Stone = new(0x9C, 0x9E, 0xA4);
    static readonly Rgba StoneCross = new(0x46, 0x48, 0x50);

    /// <summary>Where along the grave (its local +z, the head end) the headstone stands.</summary>
    public const float HeadstoneAt = 1.45f;

    /// <summary>
    /// The grave a zombie lies in, left where it rose: a mound of dug earth with a few clods and, at its head, a
    /// headstone with a cross, tall enough to read as a grave from the battle camera (a bare mound looked like a
    /// stone on the ground, and bullets and the fire button reach the zombie in it). Never solid.
    /// </summary>
    public static Model BuildGrave(SceneObject owner, Rgba ground)
    {
        var model = owner.AddComponent<Model>();
        var earth = Rgba.Lerp(ground, new Rgba(0x4A, 0x3A, 0x2A), 0.7f);
        model.Add("mound", PartShape.Sphere, new Vector3(1.7f, 0.55f, 2.5f), earth, new Vector3(0, 0.04f, 0));
        model.Add("clodA", PartShape.Box, new Vector3(0.3f, 0.16f, 0.26f), earth.Scale(0.85f), new Vector3(0.8f, 0.05f, 0.6f))
            .Rotation = Rotations.Yaw(25f);
        model.Add("clodB", PartShape.Box, new Vector3(0.24f, 0.13f, 0.3f), earth.Scale(1.12f), new Vector3(-0.75f, 0.04f, -0.7f))
            .Rotation = Rotations.Yaw(-40f);
        model.Add("clodC", PartShape.Box, new Vector3(0.2f, 0.1f, 0.2f), earth.Scale(0.92f), new Vector3(-0.6f, 0.04f, 0.95f))
            .Rotation = Rotations.Yaw(10f);

        // The headstone: a slab with a rounded top (a short cylinder lying across it) and a cross cut into both faces,
        // since a grave may lie any way round to the camera.
        model.Add("stone", PartShape.Box, new Vector3(1.0f, 1.0f, 0.26f), Stone, new Vector3(0, 0.5f, HeadstoneAt));
        model.Add(new ModelPart("stoneTop", PartShape.Cylinder, new Vector3(1.0f, 0.26f, 1.0f), Stone.Scale(1.08f))
        {
            Position = new Vector3(0, 1.0f, HeadstoneAt),
            Rotation = Rotations.FromEuler(90f, 0f, 0f),
        });
        foreach (float face in (ReadOnlySpan<float>)[-0.14f, 0.14f])
        {
            string side = face < 0 ? "Front" : "Back";
            model.Add("crossPost" + side, PartShape.Box, new Vector3(0.12f, 0.7f, 0.04f), StoneCross, new Vector3(0, 0.85f, HeadstoneAt + face));
            model.Add("crossBar" + side, PartShape.Box, new Vector3(0.46f, 0.12f, 0.04f), StoneCross, new Vector3(0, 0.98f, HeadstoneAt + face));
        }
        return model;
    }

    /// <summary>An enemy soldier stands ready with its gun up, runs, and falls backward.</summary>
    static AnimatorController CreateSoldierController()
    {
        var c = new AnimatorController();
        c.AddState(Idle, HumanoidClips.Idle(period: 2.2f, armPitch: -78f, scale: Scale), ControllEnemy.IdleTrigger);
        c.AddState(Run, HumanoidClips.Run(period: 0.62f, scale: Scale), ControllEnemy.RunTrigger).FadeIn = 0.1f;
        c.AddState(Death, HumanoidClips.Death(duration: 0.9f, scale: Scale), ControllEnemy.DeathTrigger).FadeIn = 0.08f;
        c.DefaultState = Idle;
        return c;
    }

    /// <summary>
    /// A zombie's states, both sets in one controller since each trigger names its set: set 0 shuffles, swings wide and
    /// falls backward; set 1 lurches at a run, swings fast and pitches forward on its face. A zombie starts in the
    /// emergence, played from the moment its body is first shown.
    /// </summary>
    static AnimatorController CreateZombieController()
    {
        var c = new AnimatorController();
        var emerge = c.AddState(Emerge, ZombieClips.Emerge(duration: ControllerZombie.EmergeSeconds, depth: 2.1f, scale: Scale), ControllerZombie.EmergeTrigger);
        // Out of the ground from the first frame: a fade would show the body standing first.
        emerge.FadeIn = 0f;
        c.DefaultState = Emerge;

        c.AddState(Move + 0, ZombieClips.Walk(period: 1.25f, scale: Scale), ControllerZombie.MoveTriggers[0]).FadeIn = 0.25f;
        c.AddState(Idle + 0, HumanoidClips.Idle(period: 2.8f, armPitch: ZombieClips.Reach + 8f, scale: Scale), ControllerZombie.IdleTriggers[0]).FadeIn = 0.3f;
        c.AddState(Death + 0, HumanoidClips.Death(duration: 1.1f, scale: Scale), ControllerZombie.DeathTriggers[0]).FadeIn = 0.1f;
        string[] swings = ControllerZombie.AttackTriggers[0];
        AddAttack(c, 0, ZombieClips.Attack(AttackSide.Left, duration: 1f, scale: Scale), swings[0]);
        AddAttack(c, 0, ZombieClips.Attack(AttackSide.Right, duration: 1f, scale: Scale), swings[1]);
        AddAttack(c, 0, ZombieClips.Attack(AttackSide.Both, duration: 1.15f, scale: Scale), swings[2]);

        c.AddState(Move + 1, ZombieClips.Run(period: 0.72f, scale: Scale), ControllerZombie.MoveTriggers[1]).FadeIn = 0.2f;
        c.AddState(Idle + 1, HumanoidClips.Idle(period: 1.9f, armPitch: ZombieClips.Reach + 20f, scale: Scale), ControllerZombie.IdleTriggers[1]).FadeIn = 0.25f;
        c.AddState(Death + 1, FallForward(duration: 1f, scale: Scale), ControllerZombie.DeathTriggers[1]).FadeIn = 0.1f;
        swings = ControllerZombie.AttackTriggers[1];
        AddAttack(c, 1, ZombieClips.Attack(AttackSide.Right, duration: 0.75f, scale: Scale), swings[0]);
        AddAttack(c, 1, ZombieClips.Attack(AttackSide.Both, duration: 0.85f, scale: Scale), swings[1]);
        AddAttack(c, 1, ZombieClips.Attack(AttackSide.Left, duration: 0.75f, scale: Scale), swings[2]);
        return c;
    }

    /// <summary>An attack swing that goes back to its set's move when it ends, so a zombie in reach swings again and again.</summary>
    static void AddAttack(AnimatorController c, int set, Clip clip, string trigger)
    {
        var state = c.AddState(trigger, clip, trigger);
        state.FadeIn = 0.08f;
        state.Next = Move + set;
    }

    /// <summary>
    /// Pitching forward onto the face, held: the knees give, the body tips over the hips to lie flat face down in the
    /// first 70% of <paramref name="duration"/>, the arms flop ahead.
    /// </summary>
    static Clip FallForward(float duration, float scale)
    {
        float d = duration;
        float drop = (HumanoidRig.HipHeight - 0.16f) * scale;
        return new Clip("fallForward", d, loop: false)
            .Rotation(HumanoidRig.Hips, new Key(0, 0, 0, 0), new Key(0.25f * d, 10, 0, 0), new Key(0.5f * d, 40, 0, 4),
                new Key(0.7f * d, 90, 0, 6), new Key(0.82f * d, 84, 0, 6), new Key(d, 90, 0, 6))
            .Offset(HumanoidRig.Hips, new Key(0, 0, 0, 0), new Key(0.25f * d, 0, -0.12f * scale, 0), new Key(0.5f * d, 0, -0.35f * scale, 0.1f * scale),
                new Key(0.7f * d, 0, -drop, 0.2f * scale), new Key(0.82f * d, 0, -drop + 0.04f * scale, 0.2f * scale), new Key(d, 0, -drop, 0.2f * scale))
            .Rotation(HumanoidRig.Torso, new Key(0, 0, 0, 0), new Key(0.7f * d, -15, 0, 0))
            .Rotation(HumanoidRig.ArmL, Ease.OutQuad, new Key(0, ZombieClips.Reach, 0, 0), new Key(0.5f * d, -120, 0, -15), new Key(d, -165, 0, -25))
            .Rotation(HumanoidRig.ArmR, Ease.OutQuad, new Key(0, ZombieClips.Reach, 0, 0), new Key(0.5f * d, -110, 0, 15), new Key(d, -160, 0, 25))
            .Rotation(HumanoidRig.LegL, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.4f * d, 30, 0, 0), new Key(d, 5, 0, -6))
            .Rotation(HumanoidRig.LegR, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.4f * d, 20, 0, 0), new Key(d, 8, 0, 6))
            .Rotation(HumanoidRig.Head, new Key(0, 0, 0, 0), new Key(0.7f * d, -30, 40, 0));
    }
}
