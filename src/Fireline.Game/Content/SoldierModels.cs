using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Content;

/// <summary>
/// The player's three soldiers as low-poly humanoids with their animation states: 0 a rookie in olive with a
/// helmet and a rifle, 1 a ranger in desert tan with a cap, a vest and a pack, 2 a commando in night blue with a
/// beret and a gun in each hand. Each answers the puppet's five triggers.
/// </summary>
public static class SoldierModels
{
    /// <summary>Size of the soldiers relative to the standard humanoid (about 2.5 units tall).</summary>
    public const float Scale = 1.3f;

    /// <summary>
    /// Height of the muzzles above the ground. Lower than the shoulders, where the guns are held, so that bullets
    /// meet the lowest cover of a map (sandbags, 1.2 high); from the steep battle camera the difference hardly shows.
    /// </summary>
    public const float MuzzleHeight = 1.1f;

    public static readonly string[] Names = ["Rookie", "Ranger", "Commando"];

    public static readonly string[] Ranks = ["PRIVATE", "SERGEANT", "CAPTAIN"];

    /// <summary>Each soldier's colour on its badge, its tracers and its flashes.</summary>
    public static readonly Rgba[] Accents = [new(0xF2, 0xD2, 0x4B), new(0xFF, 0x9A, 0x3C), new(0x6C, 0xE0, 0xFF)];

    /// <summary>The right hand's muzzle in the turning part's frame, pointing along the aim.</summary>
    public static readonly Vector3 RightMuzzle = new(0.36f, MuzzleHeight, 1.45f);

    /// <summary>The left hand's muzzle of soldier 2.</summary>
    public static readonly Vector3 LeftMuzzle = new(-0.36f, MuzzleHeight, 1.45f);

    static readonly Lazy<AnimatorController> singleGun = new(() => CreateController(twoGuns: false));
    static readonly Lazy<AnimatorController> twoGuns = new(() => CreateController(twoGuns: true));

    public static HumanoidLook Look(int soldier) => soldier switch
    {
        1 => new HumanoidLook
        {
            Body = new Rgba(0xB8, 0x9A, 0x68),
            Legs = new Rgba(0x7A, 0x62, 0x40),
            Skin = new Rgba(0xC6, 0x8E, 0x62),
            Scale = Scale,
            Bulk = 1.08f,
        },
        2 => new HumanoidLook
        {
            Body = new Rgba(0x2C, 0x38, 0x52),
            Legs = new Rgba(0x1E, 0x24, 0x32),
            Skin = new Rgba(0x8E, 0x5E, 0x3E),
            Scale = Scale,
            Bulk = 1.12f,
        },
        _ => new HumanoidLook
        {
            Body = new Rgba(0x5E, 0x70, 0x3E),
            Legs = new Rgba(0x44, 0x4C, 0x30),
            Skin = new Rgba(0xE0, 0xB4, 0x8E),
            Scale = Scale,
        },
    };

    /// <summary>What soldier <paramref name="soldier"/> wears on its head and holds: soldier 2 has two guns.</summary>
    public static GearLook Gear(int soldier) => soldier switch
    {
        1 => new GearLook
        {
            HeadGear = HeadGear.Cap,
            GearColor = new Rgba(0x5E, 0x4A, 0x2C),
            Guns = HumanoidGuns.Right,
            GunColor = new Rgba(0x2A, 0x2A, 0x2E),
        },
        2 => new GearLook
        {
            HeadGear = HeadGear.Beret,
            GearColor = new Rgba(0x9A, 0x1E, 0x2A),
            Guns = HumanoidGuns.Both,
            GunColor = new Rgba(0x14, 0x14, 0x18),
        },
        _ => new GearLook
        {
            HeadGear = HeadGear.Helmet,
            GearColor = new Rgba(0x4A, 0x58, 0x34),
            Guns = HumanoidGuns.Right,
            GunColor = new Rgba(0x30, 0x30, 0x34),
        },
    };

    /// <summary>Builds soldier <paramref name="soldier"/> on <paramref name="owner"/>: its model and its animator.</summary>
    public static Model Build(SceneObject owner, int soldier)
    {
        var gear = Gear(soldier);
        var model = HumanoidGear.AddTo(owner, Look(soldier), gear);
        AddGear(model, soldier, gear);
        owner.AddComponent<Animator>().Controller = soldier == 2 ? twoGuns.Value : singleGun.Value;
        return model;
    }

    static void AddGear(Model model, int soldier, GearLook look)
    {
        float s = Scale;
        var accent = Accents[Math.Clamp(soldier, 0, Accents.Length - 1)];
        switch (soldier)
        {
            case 1:
                model.Add("vest", PartShape.Box, new Vector3(0.47f, 0.36f, 0.3f) * s, new Rgba(0x6A, 0x5A, 0x3A), new Vector3(0, 0.04f, 0) * s, HumanoidRig.Torso);
                model.Add("pack", PartShape.Box, new Vector3(0.34f, 0.4f, 0.18f) * s, new Rgba(0x58, 0x4A, 0x30), new Vector3(0, 0.02f, -0.21f) * s, HumanoidRig.Torso);
                model.Add("bedroll", PartShape.Cylinder, new Vector3(0.12f, 0.36f, 0.12f) * s, accent.Scale(0.7f), new Vector3(0, 0.25f, -0.22f) * s, HumanoidRig.Torso)
                    .Rotation = Rotations.FromEuler(0, 0, 90f);
                break;
            case 2:
                model.Add("padL", PartShape.Box, new Vector3(0.16f, 0.07f, 0.2f) * s, look.GearColor, new Vector3(-0.3f, 0.27f, 0) * s, HumanoidRig.Torso);
                model.Add("padR", PartShape.Box, new Vector3(0.16f, 0.07f, 0.2f) * s, look.GearColor, new Vector3(0.3f, 0.27f, 0) * s, HumanoidRig.Torso);
                model.Add("belt", PartShape.Box, new Vector3(0.46f, 0.06f, 0.28f) * s, accent.Scale(0.55f), new Vector3(0, -0.22f, 0) * s, HumanoidRig.Torso);
                break;
            default:
                model.Add("webbing", PartShape.Box, new Vector3(0.44f, 0.08f, 0.27f) * s, look.GearColor.Scale(0.8f), new Vector3(0, -0.1f, 0) * s, HumanoidRig.Torso);
                model.Add("canteen", PartShape.Cylinder, new Vector3(0.1f, 0.14f, 0.1f) * s, look.GearColor.Scale(0.7f), new Vector3(0.2f, -0.15f, -0.1f) * s, HumanoidRig.Torso);
                break;
        }
    }

    /// <summary>The five states of a soldier, reached by the puppet's triggers.</summary>
    static AnimatorController CreateController(bool twoGuns)
    {
        var c = new AnimatorController();
        c.AddState("idle", HumanoidClips.Idle(scale: Scale), SoldierTriggers.Idle);
        c.AddState("idle_0", HumanoidClips.Idle(period: 3.2f, armPitch: -30f, scale: Scale), SoldierTriggers.Idle0);
        c.AddState("run", HumanoidClips.Run(scale: Scale), SoldierTriggers.Run).FadeIn = 0.1f;
        // One kick per shot cycle: 0.4 s, or 0.6 s with soldier 2's second gun firing 0.2 s after the first.
        c.AddState("shoot", SoldierClips.Shoot(period: twoGuns ? 0.6f : 0.4f, twoGuns: twoGuns, secondShot: 0.2f, scale: Scale), SoldierTriggers.Shoot).FadeIn = 0.08f;
        c.AddState("death", HumanoidClips.Death(scale: Scale), SoldierTriggers.Death).FadeIn = 0.1f;
        c.DefaultState = "idle";
        return c;
    }
}
