using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Tests.Core;

/// <summary>The level look an agent and an opponent take against the general one it stands in for.</summary>
public sealed class FlatLookTests
{
    static readonly float[] Specials = [0f, -0f, 1f, -1f, 0.5f, -0.5f, 1e-6f, -1e-6f, 3f, -3f, 1e6f, -1e6f, 1e-20f, 1e20f, float.Epsilon, -float.Epsilon];

    [Fact]
    public void Toward_GivesTheGeneralLookRotationToTheBit()
    {
        int compared = 0, backward = 0;
        void Check(float x, float z)
        {
            // The callers turn only toward a direction of some length.
            if (x * x + z * z < 1e-12f) return;
            var expected = Rotations.LookRotation(new Vector3(x, 0f, z), Vector3.UnitY);
            var flat = FlatLook.Toward(x, z);
            Assert.True(Bits(expected) == Bits(flat), $"({x}, {z}): {flat}, not {expected}");
            compared++;
            if (z < -0.5f * MathF.Sqrt(x * x + z * z)) backward++;
        }
        foreach (float x in Specials)
            foreach (float z in Specials)
                Check(x, z);
        var random = new GameRandom(29);
        for (int i = 0; i < 300000; i++)
        {
            float x = random.Range(-1f, 1f), z = random.Range(-1f, 1f);
            switch (i % 5)
            {
                case 1: x *= 1e-3f; break;
                case 2: z = random.Range(-100f, 100f); break;
                // Whole and half steps: straight along an axis, or on the diagonals.
                case 3: (x, z) = (MathF.Round(x * 4f) / 2f, MathF.Round(z * 4f) / 2f); break;
                case 4: (x, z) = (x * 1e4f, z * 1e-4f); break;
            }
            Check(x, z);
        }
        // Facing away from +z takes the other branch of the matrix's quaternion; both were compared.
        Assert.True(compared > 290000 && backward > 50000, $"{compared} compared, {backward} facing back");
    }

    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
