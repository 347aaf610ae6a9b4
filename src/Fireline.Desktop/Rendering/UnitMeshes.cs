using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// The indexed low-poly meshes parts are drawn with, built here rather than taken from raylib's generators, which
/// repeat every vertex of every triangle (a sphere of raylib's had 480 vertices for 160 triangles; the near sphere
/// here has 63). Each mesh's first texture coordinate tells the capsule shader which end a vertex belongs to
/// (-1 bottom, +1 top, 0 neither), its second how much of the part's alpha it keeps (1 but at a soft shadow's rim).
/// </summary>
static class UnitMeshes
{
    /// <summary>A cube of side 1, centred, with a hard normal per face: 24 vertices.</summary>
    public static MeshData Cube()
    {
        var b = new Builder(24, 36);
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, ordered so the corners run the same way round on every face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.Count;
            b.Vertex((n - u - v) * 0.5f, n);
            b.Vertex((n + u - v) * 0.5f, n);
            b.Vertex((n + u + v) * 0.5f, n);
            b.Vertex((n - u + v) * 0.5f, n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }
        return b.Data();
    }

    /// <summary>
    /// A cube of side 1 with 8 shared corners and their normals pointing out of the corners: for boxes a few pixels
    /// across, where the rounding of the light does not show and a third of the vertices does.
    /// </summary>
    public static MeshData SoftCube()
    {
        var b = new Builder(8, 36);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            b.Vertex(corner, Vector3.Normalize(corner));
        }
        // Each face's corners by index bits, counter-clockwise from outside.
        b.Quad(1, 3, 7, 5);
        b.Quad(0, 4, 6, 2);
        b.Quad(2, 6, 7, 3);
        b.Quad(0, 1, 5, 4);
        b.Quad(4, 5, 7, 6);
        b.Quad(0, 2, 3, 1);
        return b.Data();
    }

    /// <summary>A sphere of diameter 1 in <paramref name="slices"/> around and <paramref name="stacks"/> from pole to pole, smooth.</summary>
    public static MeshData Sphere(int slices, int stacks)
    {
        var b = new Builder(2 + (stacks - 1) * slices, slices * stacks * 6);
        var rings = new (int First, int Count)[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float polar = MathF.PI * i / stacks;
            rings[i] = Ring(b, MathF.Cos(polar), i == 0 || i == stacks ? 0 : MathF.Sin(polar), slices, 0);
        }
        for (int i = 0; i < stacks; i++) Band(b, rings[i], rings[i + 1], slices);
        return b.Data();
    }

    /// <summary>
    /// A capsule of height 1: a sphere cut at its equator with the equator's ring doubled, the upper half marked as
    /// the top end and the lower as the bottom. The shader squashes each half to the part's end caps and pulls them
    /// apart, so the band between the two rings becomes the tube; one mesh for what took a cylinder and two
    /// hemispheres.
    /// </summary>
    public static MeshData Capsule(int slices, int halfStacks)
    {
        int rows = 2 * (halfStacks + 1);
        var b = new Builder(2 + (rows - 2) * slices, (rows - 1) * slices * 6);
        var rings = new (int First, int Count)[rows];
        for (int i = 0; i <= halfStacks; i++)
        {
            float polar = MathF.PI / 2 * i / halfStacks;
            rings[i] = Ring(b, MathF.Cos(polar), i == 0 ? 0 : MathF.Sin(polar), slices, 1);
        }
        for (int i = halfStacks; i >= 0; i--)
        {
            float polar = MathF.PI / 2 * i / halfStacks;
            rings[rows - 1 - i] = Ring(b, -MathF.Cos(polar), i == 0 ? 0 : MathF.Sin(polar), slices, -1);
        }
        for (int i = 0; i < rows - 1; i++) Band(b, rings[i], rings[i + 1], slices);
        return b.Data();
    }

    /// <summary>A cylinder of diameter 1 from y = -0.5 to 0.5: smooth sides, flat caps.</summary>
    public static MeshData Cylinder(int slices)
    {
        var b = new Builder(4 * slices + 2, slices * 12);
        var top = Ring(b, 1, 1, slices, 0, flat: true, y: 0.5f);
        var bottom = Ring(b, -1, 1, slices, 0, flat: true, y: -0.5f);
        Band(b, top, bottom, slices);
        Cap(b, 0.5f, Vector3.UnitY, slices, reversed: false);
        Cap(b, -0.5f, -Vector3.UnitY, slices, reversed: true);
        return b.Data();
    }

    /// <summary>A flat disc of diameter 1 on y = 0, opaque at its centre and fading to nothing at its rim: a soft shadow.</summary>
    public static MeshData SoftDisc(int slices)
    {
        var b = new Builder(slices + 1, slices * 3);
        b.Vertex(Vector3.Zero, Vector3.UnitY);
        for (int i = 0; i < slices; i++)
        {
            float a = MathF.Tau * i / slices;
            b.Vertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.5f, Vector3.UnitY, alpha: 0f);
        }
        for (int i = 0; i < slices; i++) b.Triangle(0, 1 + (i + 1) % slices, 1 + i);
        return b.Data();
    }

    /// <summary>
    /// A ring of <paramref name="slices"/> vertices at height <paramref name="cos"/> / 2 and radius <paramref name="sin"/> / 2,
    /// or a single vertex where the radius is 0 (a pole). Nothing here is textured, so no seam vertex is repeated.
    /// </summary>
    static (int First, int Count) Ring(Builder b, float cos, float sin, int slices, float end, bool flat = false, float y = 0)
    {
        int first = b.Count;
        if (sin == 0 && !flat)
        {
            b.Vertex(new Vector3(0, cos * 0.5f, 0), new Vector3(0, cos, 0), end);
            return (first, 1);
        }
        for (int j = 0; j < slices; j++)
        {
            float a = MathF.Tau * j / slices;
            var across = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var normal = flat ? across : across * sin + Vector3.UnitY * cos;
            var at = flat ? across * 0.5f + new Vector3(0, y, 0) : normal * 0.5f;
            b.Vertex(at, normal, end);
        }
        return (first, slices);
    }

    /// <summary>Triangles between two rings (or a pole and a ring), the first above the second.</summary>
    static void Band(Builder b, (int First, int Count) upper, (int First, int Count) lower, int slices)
    {
        for (int j = 0; j < slices; j++)
        {
            int k = (j + 1) % slices;
            int a = upper.First + (upper.Count == 1 ? 0 : j), bb = upper.First + (upper.Count == 1 ? 0 : k);
            int c = lower.First + (lower.Count == 1 ? 0 : k), d = lower.First + (lower.Count == 1 ? 0 : j);
            if (upper.Count == 1) b.Triangle(a, c, d);
            else if (lower.Count == 1) b.Triangle(a, bb, c);
            else b.Quad(a, bb, c, d);
        }
    }

    static void Cap(Builder b, float y, Vector3 normal, int slices, bool reversed)
    {
        int centre = b.Count;
        b.Vertex(new Vector3(0, y, 0), normal);
        int rim = b.Count;
        for (int j = 0; j < slices; j++)
        {
            float a = MathF.Tau * j / slices;
            b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), normal);
        }
        for (int j = 0; j < slices; j++)
        {
            int k = (j + 1) % slices;
            if (reversed) b.Triangle(centre, rim + j, rim + k);
            else b.Triangle(centre, rim + k, rim + j);
        }
    }

    /// <summary>Collects a mesh's vertices and triangles, then copies them into a raylib mesh and uploads it.</summary>
    sealed class Builder(int vertices, int indices)
    {
        readonly List<Vector3> positions = new(vertices);
        readonly List<Vector3> normals = new(vertices);
        readonly List<Vector2> marks = new(vertices);
        readonly List<ushort> triangles = new(indices);

        public int Count => positions.Count;

        public void Vertex(Vector3 at, Vector3 normal, float end = 0, float alpha = 1)
        {
            positions.Add(at);
            normals.Add(normal);
            marks.Add(new Vector2(end, alpha));
        }

        /// <summary>Corners counter-clockwise seen from outside, as raylib's generated meshes are wound.</summary>
        public void Triangle(int a, int b, int c)
        {
            triangles.Add((ushort)a);
            triangles.Add((ushort)b);
            triangles.Add((ushort)c);
        }

        /// <summary>Corners in order round the quad.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Data() => new([.. positions], [.. normals], [.. marks], [.. triangles]);
    }
}

/// <summary>
/// A unit mesh as arrays: kept on the managed side too, since figures are copied vertex by vertex into one
/// merged mesh each frame. Marks are the capsule end (x) and the alpha kept (y) of each vertex.
/// </summary>
sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] Marks, ushort[] Indices)
{
    public int VertexCount => Positions.Length;

    /// <summary>Every vertex keeps the part's full alpha (all but the soft shadow's rim).</summary>
    public bool Opaque { get; } = Array.TrueForAll(Marks, m => m.Y >= 1f);

    /// <summary>Some vertex belongs to a capsule's end, so the capsule's squashing moves it.</summary>
    public bool Tubed { get; } = Array.Exists(Marks, m => m.X != 0f);

    /// <summary>A raylib mesh of these arrays, uploaded for drawing.</summary>
    public Mesh Upload()
    {
        var mesh = new Mesh(Positions.Length, Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Positions.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Marks.CopyTo(mesh.TexCoordsAs<Vector2>());
        Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
