using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using static Fireline.Engine.Animation.HumanoidRig;

namespace Fireline.Game.Content;

/// <summary>The soldiers' own clips on the humanoid rig, beside the rig's standing, running and falling ones.</summary>
public static class SoldierClips
{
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
