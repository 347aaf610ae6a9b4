using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Many small parts copied, already placed in the world, into one mesh that is drawn in a single call. Software GL
/// pays about two microseconds for every instance of an instanced draw whatever its size, so a crowd of a thousand
/// figures of twenty parts each cost 35 ms in instances alone; placed here on the CPU, vertex by vertex, the same
/// parts cost a few milliseconds. The mesh holds up to 65,535 vertices (raylib's indices are 16-bit); when it fills
/// it is drawn and filled again.
/// </summary>
sealed unsafe class MergedBatch : IDisposable
{
    const int MaxVertices = ushort.MaxValue;
    const int MaxIndices = MaxVertices * 6;

    readonly Material material;
    Mesh mesh;
    readonly Vector3* positions;
    readonly Vector3* normals;
    readonly Vector2* marks;
    readonly Color* colors;
    readonly ushort* indices;
    int vertexCount, indexCount;

    /// <summary>Draws with <paramref name="material"/>, whose shader reads world positions and the vertices' own colours.</summary>
    public MergedBatch(Material material)
    {
        this.material = material;
        mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        positions = (Vector3*)mesh.Vertices;
        normals = (Vector3*)mesh.Normals;
        marks = (Vector2*)mesh.TexCoords;
        colors = (Color*)mesh.Colors;
        indices = mesh.Indices;
    }

    /// <summary>Vertices handed to GL so far.</summary>
    public long Vertices { get; private set; }

    /// <summary>Draw calls made so far.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounts()
    {
        Vertices = 0;
        DrawCalls = 0;
    }

    /// <summary>
    /// Adds <paramref name="shape"/> placed by <paramref name="placed"/>. A capsule's ends are squashed by
    /// <paramref name="capRatio"/> as the instanced shader does (1 for other shapes); <paramref name="rim"/> is its rim light.
    /// </summary>
    public void Add(MeshData shape, in Matrix4x4 placed, float capRatio, Color color, float rim)
    {
        int n = shape.VertexCount;
        var source = shape.Indices;
        if (vertexCount + n > MaxVertices || indexCount + source.Length > MaxIndices) Flush();

        // The placement's rows are the images of the unit axes. The normal matrix of a placement without shear is the
        // same rows each over its squared length (a capsule's squashed ends divide the y one further).
        var ax = new Vector3(placed.M11, placed.M12, placed.M13);
        var ay = new Vector3(placed.M21, placed.M22, placed.M23);
        var az = new Vector3(placed.M31, placed.M32, placed.M33);
        var origin = new Vector3(placed.M41, placed.M42, placed.M43);
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / (MathF.Max(ay.LengthSquared(), 1e-12f) * capRatio);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);
        float tube = (1f - capRatio) * 0.5f;
        var p = shape.Positions;
        var nm = shape.Normals;
        var mk = shape.Marks;
        int first = vertexCount;
        var mark = new Vector2(rim, 0);
        var pos = positions + first;
        var nor = normals + first;
        var mar = marks + first;
        var col = colors + first;
        for (int i = 0; i < p.Length && i < nm.Length && i < mk.Length; i++)
        {
            var v = p[i];
            var m = mk[i];
            var n0 = nm[i];
            pos[i] = origin + ax * v.X + ay * (m.X * tube + v.Y * capRatio) + az * v.Z;
            nor[i] = nx * n0.X + ny * n0.Y + nz * n0.Z;
            mar[i] = mark;
            var c = color;
            if (m.Y < 1f) c.A = (byte)(c.A * m.Y);
            col[i] = c;
        }
        // A mirroring placement turns the faces inside out: its triangles are wound the other way round.
        var dst = indices + indexCount;
        ushort b = (ushort)first;
        if (Vector3.Dot(Vector3.Cross(ax, ay), az) >= 0)
        {
            for (int i = 0; i < source.Length; i++) dst[i] = (ushort)(b + source[i]);
        }
        else
        {
            for (int i = 0; i + 2 < source.Length; i += 3)
            {
                dst[i] = (ushort)(b + source[i]);
                dst[i + 1] = (ushort)(b + source[i + 2]);
                dst[i + 2] = (ushort)(b + source[i + 1]);
            }
        }
        indexCount += source.Length;
        vertexCount += n;
    }

    /// <summary>Draws what was added and empties the batch.</summary>
    public void Flush()
    {
        if (indexCount == 0) return;
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, positions, vertexCount * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, normals, vertexCount * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, marks, vertexCount * sizeof(Vector2), 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, colors, vertexCount * sizeof(Color), 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, indices, indexCount * sizeof(ushort), 0);
        var used = mesh;
        used.TriangleCount = indexCount / 3;
        used.VertexCount = vertexCount;
        DrawMesh(used, material, Matrix4x4.Identity);
        Vertices += vertexCount;
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose() => UnloadMesh(mesh);
}
