using System.Numerics;

namespace Fireline.Engine.Core;

/// <summary>
/// <see cref="Rotations.LookRotation"/> for a level forward (y 0) and world up, as an agent or an opponent faces: the
/// same operations in the same order on the same floats, so the same rotation to the bit, without the vector and
/// matrix work on terms that are known zeros. A zero divided by a positive length keeps its sign, so those divisions
/// are left out, and so are divisions by a length that came out exactly 1; every other operation stays, signed zeros
/// included.
/// </summary>
internal static class FlatLook
{
    /// <summary>The rotation whose forward is (<paramref name="x"/>, 0, <paramref name="z"/>), not both zero.</summary>
    public static Quaternion Toward(float x, float z)
    {
        // forward, normalized (its y is 0 / length, a positive zero)
        float length = MathF.Sqrt(x * x + z * z);
        float fx = x / length, fz = z / length;
        // right = Cross(up, forward), normalized; up is (0, 1, 0)
        float rx = fz - 0f * 0f;
        float ry = 0f * fx - 0f * fz;
        float rz = 0f * 0f - fx;
        float rightLength = MathF.Sqrt(rx * rx + rz * rz);
        // Of a forward just normalized this is most often exactly 1, and a division by 1 changes no float.
        if (rightLength != 1f)
        {
            rx /= rightLength;
            rz /= rightLength;
        }
        // up = Cross(forward, right)
        float ux = 0f * rz - fz * ry;
        float uy = fz * rx - fx * rz;
        float uz = fx * ry - 0f * rx;
        // The rows right, up, forward, as Quaternion.CreateFromRotationMatrix reads them.
        float m11 = rx, m12 = ry, m13 = rz, m21 = ux, m22 = uy, m23 = uz, m31 = fx, m32 = 0f, m33 = fz;
        float trace = m11 + m22 + m33;
        float qx, qy, qz, qw;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            qw = s * 0.5f;
            s = 0.5f / s;
            qx = (m23 - m32) * s;
            qy = (m31 - m13) * s;
            qz = (m12 - m21) * s;
        }
        else if (m11 >= m22 && m11 >= m33)
        {
            float s = MathF.Sqrt(1f + m11 - m22 - m33);
            float inv = 0.5f / s;
            qx = 0.5f * s;
            qy = (m12 + m21) * inv;
            qz = (m13 + m31) * inv;
            qw = (m23 - m32) * inv;
        }
        else if (m22 > m33)
        {
            float s = MathF.Sqrt(1f + m22 - m11 - m33);
            float inv = 0.5f / s;
            qx = (m21 + m12) * inv;
            qy = 0.5f * s;
            qz = (m32 + m23) * inv;
            qw = (m31 - m13) * inv;
        }
        else
        {
            float s = MathF.Sqrt(1f + m33 - m11 - m22);
            float inv = 0.5f / s;
            qx = (m31 + m13) * inv;
            qy = (m32 + m23) * inv;
            qz = 0.5f * s;
            qw = (m12 - m21) * inv;
        }
        float norm = MathF.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        if (norm == 1f) return new Quaternion(qx, qy, qz, qw);
        return new Quaternion(qx / norm, qy / norm, qz / norm, qw / norm);
    }
}
