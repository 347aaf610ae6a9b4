using System.Numerics;
using Fireline.Engine.Animation;
using Raylib_cs;
using Model = Fireline.Engine.Animation.Model;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Draws glowing parts (<see cref="ModelPart.Glow"/>: flashes, sparks, tracers) after everything solid and
/// see-through: unlit, at their own colour whatever the map's light, blended by their alpha, tested against depth but
/// writing none, so a flash behind a wall stays hidden and none hides another. (Adding their light onto the ground
/// instead washed them out to white on the bright maps.) They are few and small, so their triangles go through
/// rlgl's own batch with the vertices placed here, from coarse unit shapes.
/// </summary>
sealed class GlowPainter
{
    struct GlowPart
    {
        public Matrix4x4 Unit;
        public PartShape Shape;
        public Color Color;
    }

    /// <summary>Every unit shape fits in the unit cube, whose half diagonal this is.</summary>
    const float UnitBound = 0.8661f;

    static readonly Vector3[] Box = UnitBox();
    static readonly Vector3[] Ball = UnitSphere(8, 5);
    static readonly Vector3[] Tube = UnitCylinder(8);

    GlowPart[] queued = new GlowPart[64];
    int count;

    /// <summary>Glowing parts drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Takes a glowing part to be drawn by the next <see cref="Draw"/>, unless the view misses it.</summary>
    public void Queue(ModelPart part, in Matrix4x4 joint, in Matrix4x4 world, Color color, in Frustum frustum)
    {
        var unit = Model.ShapeMatrix(part, joint) * world;
        float reach = MathF.Max(unit.M11 * unit.M11 + unit.M12 * unit.M12 + unit.M13 * unit.M13,
            MathF.Max(unit.M21 * unit.M21 + unit.M22 * unit.M22 + unit.M23 * unit.M23, unit.M31 * unit.M31 + unit.M32 * unit.M32 + unit.M33 * unit.M33));
        if (!frustum.Sees(unit.Translation, UnitBound * MathF.Sqrt(reach))) return;
        if (count == queued.Length) Array.Resize(ref queued, count * 2);
        queued[count++] = new GlowPart { Unit = unit, Shape = part.Shape, Color = color };
    }

    /// <summary>Draws what was queued, both sides of every face, and empties the queue; call inside the 3D pass with the depth mask off.</summary>
    public void Draw()
    {
        Drawn = count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref queued[i];
            var shape = p.Shape switch
            {
                PartShape.Box => Box,
                PartShape.Cylinder => Tube,
                _ => Ball,
            };
            Rlgl.CheckRenderBatchLimit(shape.Length);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            foreach (var v in shape)
            {
                var w = Vector3.Transform(v, p.Unit);
                Rlgl.Vertex3f(w.X, w.Y, w.Z);
            }
            Rlgl.End();
        }
        count = 0;
    }

    static Vector3[] UnitBox()
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        int[] faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        var v = new Vector3[36];
        for (int f = 0; f < 6; f++)
        {
            int a = faces[4 * f], b = faces[4 * f + 1], c = faces[4 * f + 2], d = faces[4 * f + 3];
            Quad(v, 6 * f, corners[a], corners[b], corners[c], corners[d]);
        }
        return v;
    }

    static Vector3[] UnitSphere(int slices, int stacks)
    {
        var v = new Vector3[slices * stacks * 6];
        int n = 0;
        for (int j = 0; j < stacks; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                Quad(v, n, OnSphere(i, j, slices, stacks), OnSphere(i + 1, j, slices, stacks), OnSphere(i + 1, j + 1, slices, stacks), OnSphere(i, j + 1, slices, stacks));
                n += 6;
            }
        }
        return v;
    }

    static Vector3 OnSphere(int i, int j, int slices, int stacks)
    {
        float yaw = i * MathF.Tau / slices, pitch = MathF.PI * j / stacks;
        return 0.5f * new Vector3(MathF.Sin(pitch) * MathF.Cos(yaw), MathF.Cos(pitch), MathF.Sin(pitch) * MathF.Sin(yaw));
    }

    static Vector3[] UnitCylinder(int sides)
    {
        var v = new Vector3[sides * 12];
        int n = 0;
        for (int i = 0; i < sides; i++)
        {
            var a = Rim(i, sides);
            var b = Rim(i + 1, sides);
            Quad(v, n, a with { Y = -0.5f }, b with { Y = -0.5f }, b with { Y = 0.5f }, a with { Y = 0.5f });
            n += 6;
            v[n++] = new Vector3(0, 0.5f, 0);
            v[n++] = a with { Y = 0.5f };
            v[n++] = b with { Y = 0.5f };
            v[n++] = new Vector3(0, -0.5f, 0);
            v[n++] = b with { Y = -0.5f };
            v[n++] = a with { Y = -0.5f };
        }
        return v;
    }

    static Vector3 Rim(int i, int sides) => new(0.5f * MathF.Cos(i * MathF.Tau / sides), 0, 0.5f * MathF.Sin(i * MathF.Tau / sides));

    static void Quad(Vector3[] into, int at, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        into[at] = a;
        into[at + 1] = b;
        into[at + 2] = c;
        into[at + 3] = a;
        into[at + 4] = c;
        into[at + 5] = d;
    }
}
