using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Content;

/// <summary>What a soldier wears on its head.</summary>
public enum HeadGear
{
    None,
    Helmet,
    Cap,
    Beret,
}

/// <summary>Which hands hold a gun.</summary>
public enum HumanoidGuns
{
    None,
    Right,
    Both,
}

/// <summary>What a humanoid wears on its head and holds in its hands; see <see cref="HumanoidGear.Add"/>.</summary>
public sealed record GearLook
{
    public HeadGear HeadGear { get; init; } = HeadGear.None;

    public Rgba GearColor { get; init; } = new(70, 84, 52);

    public HumanoidGuns Guns { get; init; } = HumanoidGuns.None;

    public Rgba GunColor { get; init; } = new(40, 40, 44);
}

/// <summary>
/// Head gear and guns on a humanoid rig: "gear" (with a cap's "brim") on the head, "gun" in the right hand and
/// "gunL" in the left one.
/// </summary>
public static class HumanoidGear
{
    public const string Gear = "gear";
    public const string Brim = "brim";
    public const string Gun = "gun";
    public const string GunL = "gunL";

    /// <summary>Builds a humanoid into a new model on <paramref name="owner"/> and dresses it in <paramref name="gear"/>.</summary>
    public static Model AddTo(SceneObject owner, HumanoidLook look, GearLook gear) =>
        Add(HumanoidRig.AddTo(owner, look), gear, look.Scale);

    /// <summary>Adds the parts of <paramref name="gear"/> to a rig built at <paramref name="scale"/> and returns the model.</summary>
    public static Model Add(Model model, GearLook gear, float scale)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(gear);
        float s = scale;
        switch (gear.HeadGear)
        {
            case HeadGear.Helmet:
                HumanoidRig.AddPart(model, Gear, PartShape.Sphere, new(0.32f, 0.32f, 0.32f), gear.GearColor, new(0, 0.05f, -0.01f), HumanoidRig.Head, true, s);
                break;
            case HeadGear.Cap:
                HumanoidRig.AddPart(model, Gear, PartShape.Cylinder, new(0.29f, 0.08f, 0.29f), gear.GearColor, new(0, 0.1f, 0), HumanoidRig.Head, true, s);
                HumanoidRig.AddPart(model, Brim, PartShape.Box, new(0.22f, 0.025f, 0.14f), gear.GearColor, new(0, 0.08f, 0.16f), HumanoidRig.Head, true, s);
                break;
            case HeadGear.Beret:
                HumanoidRig.AddPart(model, Gear, PartShape.Cylinder, new(0.31f, 0.06f, 0.31f), gear.GearColor, new(0.03f, 0.12f, 0), HumanoidRig.Head, true, s)
                    .Rotation = Rotations.FromEuler(0, 0, -12f);
                break;
        }
        var gunSize = new Vector3(0.07f, 0.45f, 0.12f);
        var inHand = new Vector3(0, 0, 0.05f);
        if (gear.Guns != HumanoidGuns.None) HumanoidRig.AddPart(model, Gun, PartShape.Box, gunSize, gear.GunColor, inHand, HumanoidRig.HandR, false, s);
        if (gear.Guns == HumanoidGuns.Both) HumanoidRig.AddPart(model, GunL, PartShape.Box, gunSize, gear.GunColor, inHand, HumanoidRig.HandL, false, s);
        return model;
    }
}
