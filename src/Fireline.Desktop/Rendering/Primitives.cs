using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// The unit primitives every model is built from, as low-poly meshes made once, and the lit material they
/// are drawn with: one directional light plus ambient. Unit shapes: a cube of side 1, a sphere of
/// diameter 1, a cylinder of diameter 1 from y = -0.5 to 0.5; a capsule is a cylinder and two hemispheres.
/// Parts may be drawn at once (<see cref="Draw"/>) or queued (<see cref="Queue"/>) and drawn by
/// <see cref="Flush"/> in one instanced call per mesh: software GL pays per call far more than per triangle,
/// and a map repeats the same four meshes hundreds of times.
/// </summary>
sealed class Primitives : IDisposable
{
    // Same lighting as the per-part shader. Each instance brings its matrix, and its colour in the matrix's bottom
    // row (always 0 0 0 1 for a placement), so that one call draws parts of every colour.
    const string InstancedVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 placed = instanceTransform;
            vec4 tint = vec4(placed[0][3], placed[1][3], placed[2][3], placed[3][3]);
            placed[0][3] = 0.0;
            placed[1][3] = 0.0;
            placed[2][3] = 0.0;
            placed[3][3] = 1.0;
            fragNormal = normalize(transpose(inverse(mat3(placed))) * vertexNormal);
            fragColor = vertexColor * tint;
            gl_Position = mvp * placed * vec4(vertexPosition, 1.0);
        }
        """;

    const int CubeMesh = 0, SphereMesh = 1, CylinderMesh = 2, HemisphereMesh = 3;

    // Queued instances by mesh: transposed placements (as raylib takes them) with the colour in the bottom row.
    readonly Matrix4x4[][] queued = [new Matrix4x4[256], new Matrix4x4[64], new Matrix4x4[64], new Matrix4x4[64]];
    readonly int[] queuedCount = new int[4];

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * (ambient + lightColor * d), base.a);
        }
        """;

    // GenMeshCylinder stands on y = 0; the unit cylinder is centred.
    static readonly Matrix4x4 CentreCylinder = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    static readonly Matrix4x4 FlipDown = Matrix4x4.CreateRotationX(MathF.PI);

    readonly Mesh cube;
    readonly Mesh sphere;
    readonly Mesh cylinder;
    readonly Mesh hemisphere;
    readonly Mesh[] meshes;
    readonly Material material;
    readonly Material instanced;
    readonly bool canInstance;
    readonly int lightDirLoc = -1, lightColorLoc = -1, ambientLoc = -1;
    readonly int instLightDirLoc = -1, instLightColorLoc = -1, instAmbientLoc = -1;

    public Primitives(TextWriter log)
    {
        cube = GenMeshCube(1, 1, 1);
        sphere = GenMeshSphere(0.5f, 8, 10);
        cylinder = GenMeshCylinder(0.5f, 1, 10);
        hemisphere = GenMeshHemiSphere(0.5f, 4, 10);
        meshes = [cube, sphere, cylinder, hemisphere];
        material = LoadMaterialDefault();
        instanced = LoadMaterialDefault();
        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        if (IsShaderValid(shader))
        {
            material.Shader = shader;
            lightDirLoc = GetShaderLocation(shader, "lightDir");
            lightColorLoc = GetShaderLocation(shader, "lightColor");
            ambientLoc = GetShaderLocation(shader, "ambient");
            Lit = true;
            var inst = LoadShaderFromMemory(InstancedVertexShader, FragmentShader);
            if (IsShaderValid(inst))
            {
                // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
                unsafe { inst.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(inst, "instanceTransform"); }
                instanced.Shader = inst;
                instLightDirLoc = GetShaderLocation(inst, "lightDir");
                instLightColorLoc = GetShaderLocation(inst, "lightColor");
                instAmbientLoc = GetShaderLocation(inst, "ambient");
                canInstance = true;
            }
            else
            {
                UnloadShader(inst);
                log.WriteLine("fireline: the instanced shader did not compile; parts are drawn one by one");
            }
        }
        else
        {
            log.WriteLine("fireline: the lighting shader did not compile; models are drawn unlit");
        }
    }

    /// <summary>Vertices submitted since the last <see cref="ResetCounts"/>.</summary>
    public long Vertices { get; private set; }

    /// <summary>Mesh draw calls (one per instanced batch, or per part drawn alone) since the last <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounts()
    {
        Vertices = 0;
        DrawCalls = 0;
    }

    /// <summary>False when the lit shader could not be built and raylib's flat one is used.</summary>
    public bool Lit { get; }

    public void SetLighting(SceneLighting lighting)
    {
        if (!Lit) return;
        var dir = lighting.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        SetShaderValue(material.Shader, lightDirLoc, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(material.Shader, lightColorLoc, Channels(lighting.LightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(material.Shader, ambientLoc, Channels(lighting.Ambient), ShaderUniformDataType.Vec3);
        if (!canInstance) return;
        SetShaderValue(instanced.Shader, instLightDirLoc, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(instanced.Shader, instLightColorLoc, Channels(lighting.LightColor), ShaderUniformDataType.Vec3);
        SetShaderValue(instanced.Shader, instAmbientLoc, Channels(lighting.Ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>As <see cref="Draw"/>, but drawn at the next <see cref="Flush"/>, with the other parts of the same mesh and colour.</summary>
    public void Queue(PartShape shape, in Matrix4x4 unit, float capRatio, Color color)
    {
        if (!canInstance)
        {
            Draw(shape, unit, capRatio, color);
            return;
        }
        switch (shape)
        {
            case PartShape.Box:
                Add(CubeMesh, color, unit);
                break;
            case PartShape.Sphere:
                Add(SphereMesh, color, unit);
                break;
            case PartShape.Cylinder:
                Add(CylinderMesh, color, CentreCylinder * unit);
                break;
            case PartShape.Capsule:
                CapsulePieces(unit, capRatio, out var tube, out var top, out var bottom);
                if (capRatio < 1f) Add(CylinderMesh, color, tube);
                Add(HemisphereMesh, color, top);
                Add(HemisphereMesh, color, bottom);
                break;
        }
    }

    void Add(int mesh, Color color, in Matrix4x4 placed)
    {
        Vertices += meshes[mesh].VertexCount;
        ref var list = ref queued[mesh];
        ref int count = ref queuedCount[mesh];
        if (count == list.Length) Array.Resize(ref list, count * 2);
        var m = Matrix4x4.Transpose(placed);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        list[count++] = m;
    }

    /// <summary>Draws every queued part, one call per mesh.</summary>
    public void Flush()
    {
        for (int mesh = 0; mesh < queued.Length; mesh++)
        {
            int count = queuedCount[mesh];
            if (count == 0) continue;
            DrawMeshInstanced(meshes[mesh], instanced, queued[mesh], count);
            DrawCalls++;
            queuedCount[mesh] = 0;
        }
    }

    /// <summary>
    /// Draws a part's primitive. <paramref name="unit"/> places the unit shape in the world;
    /// <paramref name="capRatio"/> (capsules only) is the height of both end caps together over the full height.
    /// </summary>
    public unsafe void Draw(PartShape shape, in Matrix4x4 unit, float capRatio, Color color)
    {
        Vertices += shape switch
        {
            PartShape.Box => cube.VertexCount,
            PartShape.Sphere => sphere.VertexCount,
            PartShape.Cylinder => cylinder.VertexCount,
            _ => (capRatio < 1f ? cylinder.VertexCount : 0) + 2 * hemisphere.VertexCount,
        };
        DrawCalls += shape == PartShape.Capsule ? 3 : 1;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        switch (shape)
        {
            case PartShape.Box:
                DrawMesh(cube, material, Matrix4x4.Transpose(unit));
                break;
            case PartShape.Sphere:
                DrawMesh(sphere, material, Matrix4x4.Transpose(unit));
                break;
            case PartShape.Cylinder:
                DrawMesh(cylinder, material, Matrix4x4.Transpose(CentreCylinder * unit));
                break;
            case PartShape.Capsule:
                DrawCapsule(unit, capRatio);
                break;
        }
    }

    /// <summary>
    /// The caps are scaled in the unit shape's space by the cap ratio, so after the part's size they are
    /// round (as high as the capsule is wide) and only the tube between them stretches.
    /// </summary>
    void DrawCapsule(in Matrix4x4 unit, float capRatio)
    {
        CapsulePieces(unit, capRatio, out var tube, out var top, out var bottom);
        if (capRatio < 1f) DrawMesh(cylinder, material, Matrix4x4.Transpose(tube));
        DrawMesh(hemisphere, material, Matrix4x4.Transpose(top));
        DrawMesh(hemisphere, material, Matrix4x4.Transpose(bottom));
    }

    static void CapsulePieces(in Matrix4x4 unit, float capRatio, out Matrix4x4 tube, out Matrix4x4 top, out Matrix4x4 bottom)
    {
        float length = 1f - capRatio;
        tube = CentreCylinder * Matrix4x4.CreateScale(1, length, 1) * unit;
        var capScale = Matrix4x4.CreateScale(1, capRatio, 1);
        top = capScale * Matrix4x4.CreateTranslation(0, length / 2, 0) * unit;
        bottom = FlipDown * capScale * Matrix4x4.CreateTranslation(0, -length / 2, 0) * unit;
    }

    static Vector3 Channels(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        UnloadMesh(cube);
        UnloadMesh(sphere);
        UnloadMesh(cylinder);
        UnloadMesh(hemisphere);
        // Each also unloads the shader it holds.
        UnloadMaterial(material);
        UnloadMaterial(instanced);
    }
}
