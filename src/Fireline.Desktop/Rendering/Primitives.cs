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
/// </summary>
sealed class Primitives : IDisposable
{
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
    readonly Material material;
    readonly int lightDirLoc = -1, lightColorLoc = -1, ambientLoc = -1;

    public Primitives(TextWriter log)
    {
        cube = GenMeshCube(1, 1, 1);
        sphere = GenMeshSphere(0.5f, 8, 10);
        cylinder = GenMeshCylinder(0.5f, 1, 10);
        hemisphere = GenMeshHemiSphere(0.5f, 4, 10);
        material = LoadMaterialDefault();
        var shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        if (IsShaderValid(shader))
        {
            material.Shader = shader;
            lightDirLoc = GetShaderLocation(shader, "lightDir");
            lightColorLoc = GetShaderLocation(shader, "lightColor");
            ambientLoc = GetShaderLocation(shader, "ambient");
            Lit = true;
        }
        else
        {
            log.WriteLine("fireline: the lighting shader did not compile; models are drawn unlit");
        }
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
    }

    /// <summary>
    /// Draws a part's primitive. <paramref name="unit"/> places the unit shape in the world;
    /// <paramref name="capRatio"/> (capsules only) is the height of both end caps together over the full height.
    /// </summary>
    public unsafe void Draw(PartShape shape, in Matrix4x4 unit, float capRatio, Color color)
    {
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
        float tube = 1f - capRatio;
        if (tube > 0)
        {
            var tubeMatrix = CentreCylinder * Matrix4x4.CreateScale(1, tube, 1) * unit;
            DrawMesh(cylinder, material, Matrix4x4.Transpose(tubeMatrix));
        }
        var capScale = Matrix4x4.CreateScale(1, capRatio, 1);
        var top = capScale * Matrix4x4.CreateTranslation(0, tube / 2, 0) * unit;
        var bottom = FlipDown * capScale * Matrix4x4.CreateTranslation(0, -tube / 2, 0) * unit;
        DrawMesh(hemisphere, material, Matrix4x4.Transpose(top));
        DrawMesh(hemisphere, material, Matrix4x4.Transpose(bottom));
    }

    static Vector3 Channels(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        UnloadMesh(cube);
        UnloadMesh(sphere);
        UnloadMesh(cylinder);
        UnloadMesh(hemisphere);
        // Also unloads the lit shader it holds.
        UnloadMaterial(material);
    }
}
