using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;
using static Fireline.Engine.Animation.HumanoidRig;

namespace Fireline.Game.Content;

/// <summary>Which arm an attack swings.</summary>
public enum AttackSide
{
    Left,
    Right,
    Both,
}

/// <summary>
/// The zombies' clips on the humanoid rig: rising from the ground, their walk and run with arms held out, and the
/// swings of an attack. Angles and scale work as in <see cref="HumanoidClips"/>.
/// </summary>
public static class ZombieClips
{
    /// <summary>Arm pitch of a zombie reaching forward.</summary>
    public const float Reach = -80f;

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
            .Rotation(ArmL, Ease.InOutQuad, new Key(0, -170, 0, -10), new Key(0.5f * d, -150, 0, -10), new Key(0.9f * d, Reach, 0, -3))
            .Rotation(ArmR, Ease.InOutQuad, new Key(0, -170, 0, 10), new Key(0.5f * d, -150, 0, 10), new Key(0.9f * d, Reach, 0, 3));
    }

    /// <summary>A zombie's stiff shuffle, looping: short straight-legged steps, swaying hips, a forward lean, arms reaching forward.</summary>
    public static Clip Walk(float period = 1.2f, float scale = 1f)
    {
        float p = period, h = p / 2, q = p / 4;
        float bob = 0.03f * scale;
        const float r = Reach;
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
    public static Clip Run(float period = 0.7f, float scale = 1f)
    {
        float p = period, h = p / 2, q = p / 4;
        float bob = 0.06f * scale;
        const float r = Reach - 5f;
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
        const float r = Reach;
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
}
