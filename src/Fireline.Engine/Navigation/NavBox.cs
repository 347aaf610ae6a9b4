using System.Numerics;
using Fireline.Engine.Physics;

namespace Fireline.Engine.Navigation;

/// <summary>
/// An oriented box in world space, as the navigation bake sees an obstacle: <see cref="Center"/> in world
/// units, <see cref="Size"/> the full extents along the box's own axes (world units, scale applied),
/// <see cref="Rotation"/> its world rotation.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    /// <summary>An unrotated box.</summary>
    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    /// <summary>The world box of a collider, from its object's current world transform.</summary>
    public static NavBox FromCollider(BoxCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var t = collider.Transform;
        var size = Vector3.Abs(collider.Size * t.LossyScale);
        return new NavBox(t.TransformPoint(collider.Center), size, t.Rotation);
    }

    /// <summary>Lowest and highest world y of the box's corners.</summary>
    public (float Bottom, float Top) VerticalRange()
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        GetCorners(corners);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in corners)
        {
            lo = MathF.Min(lo, c.Y);
            hi = MathF.Max(hi, c.Y);
        }
        return (lo, hi);
    }

    /// <summary>Writes the eight world corners into <paramref name="into"/> (length at least 8).</summary>
    public void GetCorners(Span<Vector3> into)
    {
        var half = Size * 0.5f;
        int n = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    into[n++] = Center + Vector3.Transform(new Vector3(sx * half.X, sy * half.Y, sz * half.Z), Rotation);
    }
}
