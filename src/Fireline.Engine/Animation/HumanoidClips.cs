using Fireline.Engine.Tween;
using static Fireline.Engine.Animation.HumanoidRig;

namespace Fireline.Engine.Animation;

/// <summary>
/// Procedural clips for models built by <see cref="HumanoidRig"/>. Angles are degrees on the rig's joints (a
/// negative pitch swings a limb forward, a positive pitch leans the torso forward); offsets are authored for
/// scale 1 and multiplied by the <c>scale</c> argument, which should match the model's
/// <see cref="HumanoidLook.Scale"/>. Each call builds a new clip: build once and share it between animators.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Standing and breathing, looping: a slow bob of the torso, arms at <paramref name="armPitch"/> (about -80 for arms held out forward).</summary>
    public static Clip Idle(float period = 2.4f, float armPitch = -15f, float scale = 1f)
    {
        float p = period, h = p / 2;
        return new Clip("idle", p, loop: true)
            .Offset(Torso, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(h, 0, 0.012f * scale, 0), new Key(p, 0, 0, 0))
            .Rotation(Head, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(h, 3, 0, 0), new Key(p, 0, 0, 0))
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, armPitch, 0, -4), new Key(h, armPitch - 3, 0, -6), new Key(p, armPitch, 0, -4))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, armPitch, 0, 4), new Key(h, armPitch - 3, 0, 6), new Key(p, armPitch, 0, 4));
    }

    /// <summary>Running, looping: legs swing ±<paramref name="legSwing"/>, arms ±<paramref name="armSwing"/> against them, the hips bob twice a stride.</summary>
    public static Clip Run(float period = 0.6f, float legSwing = 35f, float armSwing = 30f, float scale = 1f)
    {
        float p = period, h = p / 2, q = p / 4;
        float bob = 0.05f * scale;
        return new Clip("run", p, loop: true)
            .Rotation(LegL, Ease.InOutQuad, new Key(0, -legSwing, 0, 0), new Key(h, legSwing, 0, 0), new Key(p, -legSwing, 0, 0))
            .Rotation(LegR, Ease.InOutQuad, new Key(0, legSwing, 0, 0), new Key(h, -legSwing, 0, 0), new Key(p, legSwing, 0, 0))
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, armSwing, 0, -3), new Key(h, -armSwing, 0, -3), new Key(p, armSwing, 0, -3))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, -armSwing, 0, 3), new Key(h, armSwing, 0, 3), new Key(p, -armSwing, 0, 3))
            .Offset(Hips, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(q, 0, bob, 0), new Key(h, 0, 0, 0), new Key(h + q, 0, bob, 0), new Key(p, 0, 0, 0))
            .Rotation(Torso, new Key(0, 8, 0, 0));
    }

    /// <summary>
    /// Falling backward, held: the hips (and so the whole body) tip over to lie flat on the back and drop to the
    /// ground in the first 70% of <paramref name="duration"/>, bounce slightly and settle; the arms fling over the head.
    /// </summary>
    public static Clip Death(float duration = 1f, float scale = 1f)
    {
        float d = duration;
        float drop = (HipHeight - 0.14f) * scale;
        return new Clip("death", d, loop: false)
            .Rotation(Hips, new Key(0, 0, 0, 0), new Key(0.3f * d, -12, 0, 0), new Key(0.5f * d, -38, 0, 0),
                new Key(0.7f * d, -90, 0, 0), new Key(0.82f * d, -83, 0, 0), new Key(d, -90, 0, 0))
            .Offset(Hips, new Key(0, 0, 0, 0), new Key(0.3f * d, 0, -0.05f * scale, 0), new Key(0.5f * d, 0, -0.25f * scale, 0),
                new Key(0.7f * d, 0, -drop, 0), new Key(0.82f * d, 0, -drop + 0.04f * scale, 0), new Key(d, 0, -drop, 0))
            .Rotation(ArmL, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.4f * d, -70, 0, -20), new Key(0.8f * d, -150, 0, -30))
            .Rotation(ArmR, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.4f * d, -70, 0, 20), new Key(0.8f * d, -150, 0, 30))
            .Rotation(LegL, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.6f * d, -20, 0, -8), new Key(d, -15, 0, -8))
            .Rotation(LegR, Ease.OutQuad, new Key(0, 0, 0, 0), new Key(0.6f * d, -10, 0, 8), new Key(d, -8, 0, 8))
            .Rotation(Head, new Key(0, 0, 0, 0), new Key(0.7f * d, 20, 0, 0));
    }
}
