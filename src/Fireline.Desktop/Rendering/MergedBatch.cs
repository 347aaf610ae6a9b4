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

    Material material;
    int rimLocation = -1;
    Mesh mesh;
    readonly Vector3* positions;
    readonly Vector3* normals;
    readonly Color* colors;
    readonly ushort* indices;
    int vertexCount, indexCount;

    /// <summary>
    /// Draws with <paramref name="material"/>, whose shader (see <see cref="Use"/>) reads world positions and the
    /// vertices' own colours.
    /// </summary>
    public MergedBatch(Material material)
    {
        this.material = material;
        mesh = new Mesh(MaxVertices, MaxIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        positions = (Vector3*)mesh.Vertices;
        normals = (Vector3*)mesh.Normals;
        colors = (Color*)mesh.Colors;
        indices = mesh.Indices;
    }

    /// <summary>
    /// Draws with <paramref name="shader"/> from now on, which takes the batch's rim light in the uniform at
    /// <paramref name="rimAt"/>. The rim light is the same for every part of a batch, so it is not a vertex attribute:
    /// each vertex is lighter to copy and to upload.
    /// </summary>
    public void Use(Shader shader, int rimAt)
    {
        material.Shader = shader;
        rimLocation = rimAt;
    }

    /// <summary>How much rim light the parts drawn at the next flush take.</summary>
    public float Rim { get; set; }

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
    /// <paramref name="capRatio"/> as the instanced shader does (1 for other shapes).
    /// </summary>
    public void Add(MeshData shape, in Matrix4x4 placed, float capRatio, Color color)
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
        // The capsule's squashing folded into the y axis, so each vertex costs four multiply-adds for its position.
        var ayTube = ay * ((1f - capRatio) * 0.5f);
        var ayCap = ay * capRatio;
        var p = shape.Positions;
        var nm = shape.Normals;
        int first = vertexCount;
        var pos = new Span<Vector3>(positions + first, n);
        var nor = new Span<Vector3>(normals + first, n);
        var col = new Span<Color>(colors + first, n);
        if (shape.Tubed)
        {
            var mk = shape.Marks;
            for (int i = 0; i < pos.Length; i++)
            {
                var v = p[i];
                pos[i] = origin + ax * v.X + ayTube * mk[i].X + ayCap * v.Y + az * v.Z;
            }
        }
        else
        {
            for (int i = 0; i < pos.Length; i++)
            {
                var v = p[i];
                pos[i] = origin + ax * v.X + ay * v.Y + az * v.Z;
            }
        }
        for (int i = 0; i < nor.Length; i++)
        {
            var n0 = nm[i];
            nor[i] = nx * n0.X + ny * n0.Y + nz * n0.Z;
        }
        col.Fill(color);
        if (!shape.Opaque)
        {
            var mk = shape.Marks;
            for (int i = 0; i < col.Length; i++)
                if (mk[i].Y < 1f) col[i].A = (byte)(color.A * mk[i].Y);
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
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, colors, vertexCount * sizeof(Color), 0);
        UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, indices, indexCount * sizeof(ushort), 0);
        var used = mesh;
        used.TriangleCount = indexCount / 3;
        used.VertexCount = vertexCount;
        float rim = Rim;
        SetShaderValue(material.Shader, rimLocation, rim, ShaderUniformDataType.Float);
        DrawMesh(used, material, Matrix4x4.Identity);
        Vertices += vertexCount;
        DrawCalls++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void Dispose() => UnloadMesh(mesh);
}
