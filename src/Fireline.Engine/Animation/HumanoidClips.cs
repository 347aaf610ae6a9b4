using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;
using static Fireline.Engine.Animation.HumanoidRig;

namespace Fireline.Engine.Animation;

/// <summary>Which arm an attack swings.</summary>
public enum AttackSide
{
    Left,
    Right,
    Both,
}

/// <summary>
/// Procedural clips for models built by <see cref="HumanoidRig"/>. Angles are degrees on the rig's joints (a
/// negative pitch swings a limb forward, a positive pitch leans the torso forward); offsets are authored for
/// scale 1 and multiplied by the <c>scale</c> argument, which should match the model's
/// <see cref="HumanoidLook.Scale"/>. Each call builds a new clip: build once and share it between animators.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Arm pitch of a zombie reaching forward.</summary>
    public const float ZombieReach = -80f;

    /// <summary>Standing and breathing, looping: a slow bob of the torso, arms at <paramref name="armPitch"/> (-75 for a zombie).</summary>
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
    /// Aiming and firing, looping: the right arm (both with <paramref name="twoGuns"/>) points forward and kicks up
    /// at the start of each <paramref name="period"/>, as the torso jolts back; a second gun kicks
    /// <paramref name="secondShot"/> seconds later. Without a second gun the left hand supports the right.
    /// </summary>
    public static Clip Shoot(float period = 0.4f, bool twoGuns = false, float secondShot = 0.2f, float scale = 1f)
    {
        var clip = new Clip("shoot", period, loop: true)
            .Function(ArmR, (float t, ref PartPose pose) => pose.Rotation = Rotations.FromEuler(-90f - Kick(t), 0, 0));
        if (twoGuns)
        {
            clip.Function(ArmL, (float t, ref PartPose pose) => pose.Rotation = Rotations.FromEuler(-90f - Kick(Phase(t - secondShot, period)), 0, 0));
            clip.Function(Torso, (float t, ref PartPose pose) =>
                pose.Offset = new Vector3(0, 0, -0.03f * scale * MathF.Max(Kick(t), Kick(Phase(t - secondShot, period))) / KickDegrees));
        }
        else
        {
            clip.Rotation(ArmL, new Key(0, -80, 35, 0));
            clip.Function(Torso, (float t, ref PartPose pose) => pose.Offset = new Vector3(0, 0, -0.03f * scale * Kick(t) / KickDegrees));
        }
        return clip;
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

    /// <summary>
    /// Rising out of the ground, held: the whole body climbs from <paramref name="depth"/> below its rest (y from -2
    /// to 0 by default) to rest in the first 85% of <paramref name="duration"/>, shaking less and less, arms reaching
    /// up and coming down to the zombie's forward reach. Give its state a <see cref="AnimatorState.FadeIn"/> of 0 so
    /// that a model shown at the moment it starts does not blend in from standing above the ground.
    /// </summary>
    public static Clip Emerge(float duration = 4f, float depth = 2f, float scale = 1f)
    {
        float d = duration;
        float shake = 0.04f * scale;
        return new Clip("emerge", d, loop: false)
            .Offset(Hips, Ease.OutQuad, new Key(0, 0, -depth * scale, 0), new Key(0.85f * d, 0, 0, 0))
            .Function(Hips, (float t, ref PartPose pose) =>
            {
                float fade = MathF.Max(0f, 1f - t / (0.85f * d));
                pose.Offset.X += shake * fade * MathF.Sin(t * 2f * MathF.PI * 11f);
                pose.Rotation = Rotations.FromEuler(0, 0, 5f * fade * MathF.Sin(t * 2f * MathF.PI * 7f));
            })
            .Rotation(Torso, new Key(0, 15, 0, 0), new Key(d, 12, 0, 0))
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, -170, 0, -10), new Key(0.5f * d, -150, 0, -10), new Key(0.9f * d, ZombieReach, 0, -3))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, -170, 0, 10), new Key(0.5f * d, -150, 0, 10), new Key(0.9f * d, ZombieReach, 0, 3));
    }

    /// <summary>A zombie's stiff shuffle, looping: short straight-legged steps, swaying hips, a forward lean, arms reaching forward.</summary>
    public static Clip ZombieWalk(float period = 1.2f, float scale = 1f)
    {
        float p = period, h = p / 2, q = p / 4;
        float bob = 0.03f * scale;
        const float r = ZombieReach;
        return new Clip("zombieWalk", p, loop: true)
            .Rotation(LegL, new Key(0, -15, 0, 0), new Key(h, 15, 0, 0), new Key(p, -15, 0, 0))
            .Rotation(LegR, new Key(0, 15, 0, 0), new Key(h, -15, 0, 0), new Key(p, 15, 0, 0))
            .Rotation(Hips, Ease.InOutQuad, new Key(0, 0, 0, 4), new Key(h, 0, 0, -4), new Key(p, 0, 0, 4))
            .Offset(Hips, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(q, 0, bob, 0), new Key(h, 0, 0, 0), new Key(h + q, 0, bob, 0), new Key(p, 0, 0, 0))
            .Rotation(Torso, Ease.InOutQuad, new Key(0, 12, 0, -3), new Key(h, 12, 0, 3), new Key(p, 12, 0, -3))
            .Rotation(Head, Ease.InOutQuad, new Key(0, 8, 0, 12), new Key(h, 10, 0, 9), new Key(p, 8, 0, 12))
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, r, 0, -3), new Key(h, r + 5, 0, -3), new Key(p, r, 0, -3))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, r + 5, 0, 3), new Key(h, r, 0, 3), new Key(p, r + 5, 0, 3));
    }

    /// <summary>A zombie's lurching run, looping: long strides, a deep forward lean, arms reaching and flailing.</summary>
    public static Clip ZombieRun(float period = 0.7f, float scale = 1f)
    {
        float p = period, h = p / 2, q = p / 4;
        float bob = 0.06f * scale;
        const float r = ZombieReach - 5f;
        return new Clip("zombieRun", p, loop: true)
            .Rotation(LegL, Ease.InOutQuad, new Key(0, -38, 0, 0), new Key(h, 38, 0, 0), new Key(p, -38, 0, 0))
            .Rotation(LegR, Ease.InOutQuad, new Key(0, 38, 0, 0), new Key(h, -38, 0, 0), new Key(p, 38, 0, 0))
            .Offset(Hips, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(q, 0, bob, 0), new Key(h, 0, 0, 0), new Key(h + q, 0, bob, 0), new Key(p, 0, 0, 0))
            .Rotation(Torso, Ease.InOutQuad, new Key(0, 22, 4, 0), new Key(h, 22, -4, 0), new Key(p, 22, 4, 0))
            .Rotation(Head, new Key(0, 10, 0, 6))
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, r + 12, 0, -5), new Key(h, r - 12, 0, -5), new Key(p, r + 12, 0, -5))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, r - 12, 0, 5), new Key(h, r + 12, 0, 5), new Key(p, r - 12, 0, 5));
    }

    /// <summary>
    /// One swing, held at its end (give its state a <see cref="AnimatorState.Next"/> to return to the move): the
    /// striking arm winds up over the shoulder by 35% of <paramref name="duration"/>, strikes down and across by 55%
    /// as the body lunges, and comes back to the forward reach at the end. With one arm the other keeps reaching.
    /// </summary>
    public static Clip Attack(AttackSide side, float duration = 1f, float scale = 1f)
    {
        float d = duration, wind = 0.35f * d, hit = 0.55f * d;
        const float r = ZombieReach;
        // The torso twists toward the side the arm swings to: a left swing ends to the right.
        float twist = side switch { AttackSide.Left => 15f, AttackSide.Right => -15f, _ => 0f };
        var clip = new Clip(side switch { AttackSide.Left => "attackLeft", AttackSide.Right => "attackRight", _ => "attackBoth" }, d, loop: false)
            .Rotation(Torso, Ease.InOutQuad, new Key(0, 12, 0, 0), new Key(wind, -6, -twist, 0), new Key(hit, 28, twist, 0), new Key(d, 12, 0, 0))
            .Offset(Hips, Ease.InOutQuad, new Key(0, 0, 0, 0), new Key(wind, 0, 0, -0.05f * scale), new Key(hit, 0, 0, 0.15f * scale), new Key(d, 0, 0, 0));
        Swing(clip, ArmL, side != AttackSide.Right, -1f, d, wind, hit);
        Swing(clip, ArmR, side != AttackSide.Left, 1f, d, wind, hit);
        return clip;

        static void Swing(Clip clip, string arm, bool strikes, float outward, float d, float wind, float hit)
        {
            if (strikes)
                clip.Rotation(arm, Ease.InOutQuad, new Key(0, r, 0, 0), new Key(wind, -165, 0, 15 * outward), new Key(hit, -35, 0, -10 * outward), new Key(d, r, 0, 0));
            else
                clip.Rotation(arm, Ease.InOutQuad, new Key(0, r, 0, 0), new Key(hit, r + 10, 0, 0), new Key(d, r, 0, 0));
        }
    }

    const float KickDegrees = 12f;
    const float KickRise = 0.04f;
    const float KickSettle = 0.16f;

    /// <summary>Recoil pitch in degrees <paramref name="since"/> seconds after a shot: a quick rise, then an ease back.</summary>
    static float Kick(float since)
    {
        if (since < 0 || since >= KickRise + KickSettle) return 0;
        if (since < KickRise) return KickDegrees * since / KickRise;
        float u = 1f - (since - KickRise) / KickSettle;
        return KickDegrees * u * u;
    }

    static float Phase(float t, float period)
    {
        float p = t % period;
        return p < 0 ? p + period : p;
    }
}
