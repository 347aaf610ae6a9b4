using System.Numerics;

namespace Fireline.Engine.Animation;

/// <summary>
/// The animated part of a pose, on top of a part's rest pose: <see cref="Offset"/> is added to the rest
/// position (in the parent's space, model units), <see cref="Rotation"/> follows the rest rotation, and
/// <see cref="Scale"/> scales the part and its children.
/// </summary>
public struct PartPose
{
    public Vector3 Offset;
    public Quaternion Rotation;
    public Vector3 Scale;

    public PartPose(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>The rest pose: no offset, no turn, unit scale.</summary>
    public static PartPose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>
    /// From <paramref name="a"/> at 0 to <paramref name="b"/> at 1 (<paramref name="t"/> clamped): offsets and scales
    /// blend linearly, rotations by normalized linear blend along the shorter way.
    /// </summary>
    public static PartPose Blend(in PartPose a, in PartPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new PartPose(
            Vector3.Lerp(a.Offset, b.Offset, t),
            Quaternion.Lerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.Scale, b.Scale, t));
    }
}
