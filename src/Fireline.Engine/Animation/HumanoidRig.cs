using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Animation;

/// <summary>The look and build of a humanoid model; see <see cref="HumanoidRig.Build"/>.</summary>
public sealed record HumanoidLook
{
    /// <summary>Shirt and sleeves.</summary>
    public Rgba Body { get; init; } = new(86, 107, 61);

    /// <summary>Trousers and hips.</summary>
    public Rgba Legs { get; init; } = new(58, 62, 48);

    /// <summary>Head and hands.</summary>
    public Rgba Skin { get; init; } = new(224, 182, 146);

    /// <summary>Uniform size: 1 is about 1.9 units tall.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Width and depth of the torso, hips and limbs relative to the standard build.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Arm length relative to the standard build.</summary>
    public float ArmLength { get; init; } = 1f;
}

/// <summary>
/// Builds humanoid models in the rig convention that <see cref="HumanoidClips"/> animates: "hips" is the only root
/// part (standing at <see cref="HipHeight"/> above the model's origin, which is on the ground between the feet);
/// "legL"/"legR" hang from it; "torso" sits on it and carries "head" and the arms "armL"/"armR", each with a hand
/// "handL"/"handR". Whatever a model wears or holds is added on top with <see cref="AddPart"/>, hung from these
/// parts. Limbs hang along their joint's -y, so a pitch of -90 degrees raises an arm to point forward (+z).
/// Left is -x, as the model faces +z.
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "hips";
    public const string Torso = "torso";
    public const string Head = "head";
    public const string ArmL = "armL";
    public const string ArmR = "armR";
    public const string HandL = "handL";
    public const string HandR = "handR";
    public const string LegL = "legL";
    public const string LegR = "legR";

    /// <summary>Height of the hips joint above the ground at scale 1, in model units.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>Length of an arm from shoulder to wrist at scale 1 and standard arm length.</summary>
    public const float ArmSpan = 0.6f;

    /// <summary>Adds the parts of a humanoid to <paramref name="model"/> (which should have none yet) and returns it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">scale, bulk or arm length is not positive.</exception>
    public static Model Build(Model model, HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(look);
        CheckPositive(look.Scale, nameof(look.Scale));
        CheckPositive(look.Bulk, nameof(look.Bulk));
        CheckPositive(look.ArmLength, nameof(look.ArmLength));

        float s = look.Scale;
        float b = look.Bulk;
        float arm = ArmSpan * look.ArmLength;
        float legLength = HipHeight - 0.03f;

        Part(model, Hips, PartShape.Box, new(0.34f * b, 0.2f, 0.22f * b), look.Legs, new(0, HipHeight, 0), null, true, s);
        Part(model, LegL, PartShape.Capsule, new(0.15f * b, legLength, 0.15f * b), look.Legs, new(-0.09f * b, -0.03f, 0), Hips, false, s);
        Part(model, LegR, PartShape.Capsule, new(0.15f * b, legLength, 0.15f * b), look.Legs, new(0.09f * b, -0.03f, 0), Hips, false, s);
        Part(model, Torso, PartShape.Box, new(0.42f * b, 0.55f, 0.25f * b), look.Body, new(0, 0.37f, 0), Hips, true, s);
        Part(model, Head, PartShape.Sphere, new(0.28f, 0.28f, 0.28f), look.Skin, new(0, 0.45f, 0), Torso, true, s);

        float shoulderX = 0.21f * b + 0.065f;
        Part(model, ArmL, PartShape.Capsule, new(0.12f * b, arm, 0.12f * b), look.Body, new(-shoulderX, 0.22f, 0), Torso, false, s);
        Part(model, ArmR, PartShape.Capsule, new(0.12f * b, arm, 0.12f * b), look.Body, new(shoulderX, 0.22f, 0), Torso, false, s);
        Part(model, HandL, PartShape.Sphere, new(0.11f, 0.11f, 0.11f), look.Skin, new(0, -arm, 0), ArmL, true, s);
        Part(model, HandR, PartShape.Sphere, new(0.11f, 0.11f, 0.11f), look.Skin, new(0, -arm, 0), ArmR, true, s);

        model.ShadowRadius = 0.35f * b * s;
        return model;
    }

    /// <summary>Adds a model to <paramref name="owner"/> and builds a humanoid into it.</summary>
    public static Model AddTo(SceneObject owner, HumanoidLook look) => Build(owner.AddComponent<Model>(), look);

    /// <summary>
    /// Adds a part authored for scale 1 (its size and position relative to <paramref name="parent"/>), multiplied by
    /// <paramref name="scale"/>, which should match the model's <see cref="HumanoidLook.Scale"/>.
    /// </summary>
    public static ModelPart AddPart(Model model, string name, PartShape shape, Vector3 size, Rgba color, Vector3 position, string? parent, bool centered, float scale)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.Add(Scaled(new ModelPart(name, shape, size, color) { Position = position, Centered = centered }, scale), parent);
    }

    static void Part(Model model, string name, PartShape shape, Vector3 size, Rgba color, Vector3 position, string? parent, bool centered, float scale) =>
        AddPart(model, name, shape, size, color, position, parent, centered, scale);

    static ModelPart Scaled(ModelPart p, float scale)
    {
        p.Size *= scale;
        p.Position *= scale;
        return p;
    }

    static void CheckPositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(name, value, "must be a positive number");
    }
}
