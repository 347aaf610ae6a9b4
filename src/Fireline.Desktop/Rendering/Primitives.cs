using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// The unit primitives every model is built from, as indexed low-poly meshes made once in a near and a far
/// version, and the lit material they are drawn with. Unit shapes: a cube of side 1, a sphere of diameter 1, a
/// cylinder of diameter 1 from y = -0.5 to 0.5, a capsule of the same height (one mesh: the shader sizes its end
/// caps). Parts are queued (<see cref="Queue"/>) and drawn by <see cref="Flush"/> in one instanced call per mesh:
/// software GL pays per call far more than per instance, and a crowd repeats the same few meshes thousands of times.
/// Parts that project small on the screen take the far version, with about half the vertices.
/// </summary>
sealed class Primitives : IDisposable
{
    // The light that varies slowly over a face is worked out per vertex, since a software rasteriser pays for every
    // pixel: the sun, ambient light between the ground's colour (faces looking down) and the sky's (faces looking up),
    // a darker foot on upright faces near the ground, rim light on figures and the fog's share. Only the lamps, whose
    // pools are smaller than the ground's faces, are lit per pixel.
    const string VertexLight = """
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 rimColor;
        uniform vec3 fog;
        uniform vec3 fogColor;
        uniform float footShade;
        #ifdef LAMPS
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLit;
        out float fragFog;
        #else
        out vec4 fragFinal;
        #endif
        void Light(vec3 world, vec3 normal, vec4 colour, float rim)
        {
            vec3 n = normalize(normal);
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float upright = 1.0 - clamp(abs(n.y), 0.0, 1.0);
            ambient *= 1.0 - footShade * upright * (1.0 - clamp(world.y * 0.6, 0.0, 1.0));
            float edge = 1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0);
            vec3 lit = colour.rgb * (ambient + lightColor * sun) + rimColor * (rim * edge * edge * edge);
            float fogged = clamp((dist - fog.x) * fog.y, 0.0, 1.0) * fog.z;
        #ifdef LAMPS
            fragLit = lit;
            fragFog = fogged;
            fragPos = world;
            fragNormal = n;
            fragColor = colour;
        #else
            // Without lamps the vertex's colour is final: one attribute for llvmpipe to set up and spread over each
            // triangle instead of five.
            fragFinal = vec4(mix(lit, fogColor, fogged), colour.a);
        #endif
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // Each instance brings its matrix and, in the matrix's bottom row (always 0 0 0 1 for a placement), its colour
    // packed into one number, its alpha, a capsule's cap ratio (1 for other shapes) and how much rim light it takes.
    // The normal matrix of a placement without shear is its own matrix with each axis divided by its squared length,
    // which costs three dot products where an inverse would cost a great deal more on a software vertex pipeline.
    const string VertexShader = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        """ + VertexLight + """
        void main()
        {
            mat4 placed = instanceTransform;
            // Packed as a whole number below 2^24, which a float holds exactly (adding a half would round white up past it).
            uint rgb = uint(placed[0][3]);
            float cap = placed[2][3];
            vec4 colour = vec4(float((rgb >> 16u) & 255u) / 255.0, float((rgb >> 8u) & 255u) / 255.0, float(rgb & 255u) / 255.0,
                placed[1][3] * vertexTexCoord.y);
            float rim = placed[3][3];
            placed[0][3] = 0.0;
            placed[1][3] = 0.0;
            placed[2][3] = 0.0;
            placed[3][3] = 1.0;
            vec3 p = vertexPosition;
            p.y = vertexTexCoord.x * (1.0 - cap) * 0.5 + p.y * cap;
            vec3 n = vec3(vertexNormal.x, vertexNormal.y / cap, vertexNormal.z);
            mat3 m = mat3(placed);
            vec3 axes = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            Light((placed * vec4(p, 1.0)).xyz, m * (n / axes), colour, rim);
        }
        """;

    // Parts merged into one mesh come already placed in the world, with their colour per vertex. Opaque batches use
    // the colour's alpha, always full for them, for the share of the batch's rim light a part takes (figures all of
    // it, map parts none); a see-through batch (the shadows), marked by a negative rim, keeps its alpha.
    const string MergedVertexShader = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform float batchRim;
        """ + VertexLight + """
        void main()
        {
            bool seeThrough = batchRim < 0.0;
            vec4 colour = vec4(vertexColor.rgb, seeThrough ? vertexColor.a : 1.0);
            Light(vertexPosition, vertexNormal, colour, seeThrough ? 0.0 : batchRim * vertexColor.a);
        }
        """;

    const string FragmentShader = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLit;
        in float fragFog;
        uniform vec3 fogColor;
        uniform vec4 lampPos[4];
        uniform vec3 lampColor[4];
        uniform int lampCount;
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragLit;
            if (lampCount > 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 lamps = vec3(0.0);
                for (int i = 0; i < lampCount; i++)
                {
                    vec3 d = lampPos[i].xyz - fragPos;
                    float fall = clamp(1.0 - dot(d, d) / (lampPos[i].w * lampPos[i].w), 0.0, 1.0);
                    float facing = max(dot(n, normalize(d)), 0.0) * 0.6 + 0.4;
                    lamps += lampColor[i] * (fall * fall * facing);
                }
                c += fragColor.rgb * lamps;
            }
            finalColor = vec4(mix(c, fogColor, fragFog), fragColor.a);
        }
        """;

    const string PlainFragmentShader = """
        in vec4 fragFinal;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragFinal;
        }
        """;

    /// <summary>A shader of the lit pair, with the lamps lit per pixel or without lamps (all per vertex).</summary>
    static Shader LitShader(string vertex, bool lamps) => lamps
        ? LoadShaderFromMemory("#version 330\n#define LAMPS\n" + vertex, "#version 330\n" + FragmentShader)
        : LoadShaderFromMemory("#version 330\n" + vertex, "#version 330\n" + PlainFragmentShader);

    /// <summary>Meshes by index: the near version of a shape is followed by its far one.</summary>
    const int CubeMesh = 0, CubeFar = 1, SphereNear = 2, SphereFar = 3, CylinderNear = 4, CylinderFar = 5, CapsuleNear = 6, CapsuleFar = 7, DiscMesh = 8, CapsuleTiny = 9, SphereMid = 10;

    const int MeshCount = 11;

    /// <summary>
    /// Below this size on screen, in pixels, a rounded part takes its far mesh. The near meshes are for close-ups
    /// (the menu's soldier); from the battle camera a figure is about 30 pixels tall and every limb takes the far one.
    /// </summary>
    const float FarBelowPixels = 40f;

    /// <summary>
    /// Below this size a figure's capsule (a limb a few pixels thick) takes a three-sided one: its roundness does not
    /// show, and a crowd of a thousand has thousands of limbs this small.
    /// </summary>
    const float TinyBelowPixels = 14f;

    /// <summary>
    /// Map parts smaller than this on the screen are merged with the figures rather than instanced: a crowd's graves
    /// are thousands of small parts, and llvmpipe pays about two microseconds per instance. Walls and ground, few and
    /// large, stay instanced.
    /// </summary>
    const float SceneryMergeBelowPixels = 64f;

    /// <summary>The same for the map's parts, which stand still and are looked at longer: a bush keeps its roundness.</summary>
    const float SceneryFarBelowPixels = 16f;

    /// <summary>Below this size a figure's box takes the cube with shared corners; larger boxes (walls) keep hard faces.</summary>
    const float SoftBoxBelowPixels = 16f;

    /// <summary>A map's cylinder keeps its roundness to a larger size than this (a headstone's rounded top is a short one).</summary>
    const float SceneryCylinderFarBelowPixels = 40f;

    /// <summary>The same for the map's boxes: a grave's clods and the bars of its cross.</summary>
    const float SceneryBoxSoftBelowPixels = 12f;

    /// <summary>
    /// Below this size a sphere past its far size takes a middle mesh of 26 vertices rather than 62: a grave's mound
    /// from the battle camera, of which a crowd of zombies leaves hundreds.
    /// </summary>
    const float SphereMidBelowPixels = 120f;

    const int MaxLamps = 4;

    // Queued instances by mesh, then again by mesh for mirrored placements (whose faces turn the other way):
    // transposed placements (as raylib takes them) with the extras in the bottom row.
    readonly Matrix4x4[][] queued = new Matrix4x4[2 * MeshCount][];
    readonly int[] queuedCount = new int[2 * MeshCount];
    readonly Matrix4x4[] single = new Matrix4x4[1];

    readonly MeshData[] shapes = new MeshData[MeshCount];
    readonly Mesh[] meshes = new Mesh[MeshCount];
    Material material;
    Material mergedMaterial;
    readonly Shader defaultShader;
    readonly Shader[] built = [];
    readonly MergedBatch? figures;
    readonly MergedBatch? shadows;
    readonly bool canInstance;
    readonly LitUniforms[] uniforms = [];

    /// <summary>Where the lighting uniforms sit in one of the lit shaders: instanced and merged, without and with lamps.</summary>
    readonly struct LitUniforms(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int LightDir = GetShaderLocation(shader, "lightDir");
        public readonly int LightColor = GetShaderLocation(shader, "lightColor");
        public readonly int Sky = GetShaderLocation(shader, "skyAmbient");
        public readonly int Ground = GetShaderLocation(shader, "groundAmbient");
        public readonly int View = GetShaderLocation(shader, "viewPos");
        public readonly int Rim = GetShaderLocation(shader, "rimColor");
        public readonly int FogColor = GetShaderLocation(shader, "fogColor");
        public readonly int Fog = GetShaderLocation(shader, "fog");
        public readonly int Foot = GetShaderLocation(shader, "footShade");
        public readonly int LampPos = GetShaderLocation(shader, "lampPos");
        public readonly int LampColor = GetShaderLocation(shader, "lampColor");
        public readonly int LampCount = GetShaderLocation(shader, "lampCount");
        public readonly int BatchRim = GetShaderLocation(shader, "batchRim");
    }
    readonly Vector4[] lampPos = new Vector4[MaxLamps];
    readonly Vector3[] lampColor = new Vector3[MaxLamps];
    bool allFar;
    float rimStrength;

    public Primitives(TextWriter log)
    {
        shapes[CubeMesh] = UnitMeshes.Cube();
        shapes[CubeFar] = UnitMeshes.SoftCube();
        shapes[SphereNear] = UnitMeshes.Sphere(10, 7);
        shapes[SphereFar] = UnitMeshes.Sphere(4, 2);
        shapes[CylinderNear] = UnitMeshes.Cylinder(10);
        shapes[CylinderFar] = UnitMeshes.Cylinder(6);
        shapes[CapsuleNear] = UnitMeshes.Capsule(10, 3);
        shapes[CapsuleFar] = UnitMeshes.Capsule(4, 1);
        shapes[DiscMesh] = UnitMeshes.SoftDisc(8);
        shapes[CapsuleTiny] = UnitMeshes.Capsule(3, 1);
        shapes[SphereMid] = UnitMeshes.Sphere(8, 4);
        for (int i = 0; i < MeshCount; i++) meshes[i] = shapes[i].Upload();
        for (int i = 0; i < queued.Length; i++) queued[i] = new Matrix4x4[i < MeshCount ? 64 : 4];

        material = LoadMaterialDefault();
        mergedMaterial = LoadMaterialDefault();
        defaultShader = material.Shader;
        // Without lamps (most maps) the simpler pair is drawn; night maps take the pair that lights the lamps per pixel.
        built = [LitShader(VertexShader, false), LitShader(MergedVertexShader, false), LitShader(VertexShader, true), LitShader(MergedVertexShader, true)];
        if (!Array.TrueForAll(built, b => IsShaderValid(b)))
        {
            foreach (var b in built) UnloadShader(b);
            log.WriteLine("fireline: the lighting shader did not compile; models are drawn unlit, one by one");
            return;
        }
        // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
        unsafe
        {
            built[0].Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(built[0], "instanceTransform");
            built[2].Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(built[2], "instanceTransform");
        }
        material.Shader = built[0];
        mergedMaterial.Shader = built[1];
        uniforms = new LitUniforms[built.Length];
        for (int i = 0; i < built.Length; i++) uniforms[i] = new LitUniforms(built[i]);
        figures = new MergedBatch(mergedMaterial);
        shadows = new MergedBatch(mergedMaterial) { Rim = -1 };
        canInstance = true;
    }

    /// <summary>False when the lit shader could not be built and raylib's flat one is used.</summary>
    public bool Lit => canInstance;

    /// <summary>Vertices submitted since the last <see cref="ResetCounts"/>.</summary>
    public long Vertices { get; private set; }

    /// <summary>Mesh draw calls (one per instanced batch or merged mesh, or per part drawn alone) since the last <see cref="ResetCounts"/>.</summary>
    public int DrawCalls => drawCalls + (figures?.DrawCalls ?? 0) + (shadows?.DrawCalls ?? 0);

    int drawCalls;

    /// <summary>The cheap look: no fog, rim light or darkened feet, one lamp at most, and every rounded part on its far mesh.</summary>
    public bool Low { get; set; }

    public void ResetCounts()
    {
        Vertices = 0;
        drawCalls = 0;
        figures?.ResetCounts();
        shadows?.ResetCounts();
    }

    /// <summary>The light of the frame and where it is seen from.</summary>
    public void Begin(SceneLighting lighting, Vector3 eye)
    {
        allFar = Low;
        rimStrength = Low ? 0 : lighting.Rim;
        if (figures != null) figures.Rim = rimStrength;
        if (!canInstance) return;
        var dir = lighting.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        var sky = Channels(lighting.Ambient);
        var ground = lighting.GroundAmbient is { } g ? Channels(g) : sky;
        bool fog = !Low && lighting.FogEnd > lighting.FogStart && lighting.FogAmount > 0;
        var fogRange = fog ? new Vector3(lighting.FogStart, 1f / (lighting.FogEnd - lighting.FogStart), lighting.FogAmount) : Vector3.Zero;
        // The cheap look keeps the one nearest lamp, so a night map is still lit where it is played.
        int lamps = Math.Min(NearestLamps(lighting.Lamps, eye), Low ? 1 : MaxLamps);
        // The pair without lamps where none is near: every pixel then costs one interpolated colour.
        int pair = lamps > 0 ? 2 : 0;
        material.Shader = built[pair];
        mergedMaterial.Shader = built[pair + 1];
        int rimAt = uniforms[pair + 1].BatchRim;
        figures?.Use(built[pair + 1], rimAt);
        shadows?.Use(built[pair + 1], rimAt);
        for (int k = pair; k < pair + 2; k++)
        {
            var u = uniforms[k];
            var shader = u.Shader;
            SetShaderValue(shader, u.LightDir, dir, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.LightColor, Channels(lighting.LightColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.Sky, sky, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.Ground, ground, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.View, eye, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.Rim, Channels(lighting.RimColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.FogColor, Channels(lighting.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.Fog, fogRange, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, u.Foot, Low ? 0f : lighting.FootShade, ShaderUniformDataType.Float);
            SetShaderValue(shader, u.LampCount, lamps, ShaderUniformDataType.Int);
            if (lamps == 0) continue;
            SetShaderValueV(shader, u.LampPos, lampPos, ShaderUniformDataType.Vec4, lamps);
            SetShaderValueV(shader, u.LampColor, lampColor, ShaderUniformDataType.Vec3, lamps);
        }
    }

    /// <summary>Picks the lamps nearest the eye (on the ground plane), at most four, into the uniform arrays.</summary>
    int NearestLamps(List<Lamp> lamps, Vector3 from)
    {
        Span<float> best = stackalloc float[MaxLamps];
        int count = 0;
        for (int i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            if (lamp.Radius <= 0) continue;
            var at = lamp.WorldPosition;
            float dx = at.X - from.X, dz = at.Z - from.Z;
            float d = dx * dx + dz * dz;
            int slot = count < MaxLamps ? count++ : MaxLamps;
            if (slot == MaxLamps)
            {
                // Full: replace the farthest kept lamp if this one is nearer.
                int far = 0;
                for (int k = 1; k < MaxLamps; k++)
                    if (best[k] > best[far]) far = k;
                if (best[far] <= d) continue;
                slot = far;
            }
            best[slot] = d;
            lampPos[slot] = new Vector4(at, lamp.Radius);
            lampColor[slot] = Channels(lamp.Color);
        }
        // The nearest first, for a caller that keeps only one.
        int nearest = 0;
        for (int k = 1; k < count; k++)
            if (best[k] < best[nearest]) nearest = k;
        (lampPos[0], lampPos[nearest]) = (lampPos[nearest], lampPos[0]);
        (lampColor[0], lampColor[nearest]) = (lampColor[nearest], lampColor[0]);
        return count;
    }

    /// <summary>
    /// As <see cref="Draw"/>, but drawn at the next <see cref="Flush"/> with the other parts of the same mesh.
    /// <paramref name="pixels"/> is the part's size on the screen, to pick its mesh; <paramref name="figure"/> gives it rim light.
    /// </summary>
    public void Queue(PartShape shape, in Matrix4x4 unit, float capRatio, Color color, float pixels, bool figure)
    {
        int mesh = MeshFor(shape, pixels, figure);
        if (!canInstance)
        {
            DrawAlone(mesh, unit, color);
            return;
        }
        float cap = shape == PartShape.Capsule ? capRatio : 1f;
        if (figures != null && (figure || pixels < SceneryMergeBelowPixels))
        {
            Vertices += shapes[mesh].VertexCount;
            // Opaque: the alpha says how much rim light the part takes.
            color.A = figure ? (byte)255 : (byte)0;
            figures.Add(shapes[mesh], unit, MathF.Max(cap, 1e-3f), color);
            return;
        }
        if (unit.GetDeterminant() < 0) mesh += MeshCount;
        Add(mesh, Pack(unit, color, cap, figure ? rimStrength : 0f));
    }

    /// <summary>A soft round shadow: a disc of diameter 1 placed by <paramref name="placed"/>, queued with the rest.</summary>
    public void QueueShadow(in Matrix4x4 placed, Color color)
    {
        if (shadows == null) return;
        Vertices += shapes[DiscMesh].VertexCount;
        shadows.Add(shapes[DiscMesh], placed, 1f, color);
    }

    int MeshFor(PartShape shape, float pixels, bool figure)
    {
        if (shape == PartShape.Box) return pixels < (figure ? SoftBoxBelowPixels : SceneryBoxSoftBelowPixels) ? CubeFar : CubeMesh;
        if (shape == PartShape.Capsule && figure && pixels < TinyBelowPixels) return CapsuleTiny;
        bool far = allFar || pixels < (figure ? FarBelowPixels : shape == PartShape.Cylinder ? SceneryCylinderFarBelowPixels : SceneryFarBelowPixels);
        int near = shape switch
        {
            PartShape.Sphere => SphereNear,
            PartShape.Cylinder => CylinderNear,
            _ => CapsuleNear,
        };
        if (far) return near + 1;
        return near == SphereNear && !Low && pixels < SphereMidBelowPixels ? SphereMid : near;
    }

    static Matrix4x4 Pack(in Matrix4x4 placed, Color color, float capRatio, float rim)
    {
        var m = Matrix4x4.Transpose(placed);
        m.M41 = color.R * 65536 + color.G * 256 + color.B;
        m.M42 = color.A / 255f;
        m.M43 = MathF.Max(capRatio, 1e-3f);
        m.M44 = rim;
        return m;
    }

    void Add(int mesh, in Matrix4x4 packed)
    {
        Vertices += meshes[mesh % MeshCount].VertexCount;
        ref var list = ref queued[mesh];
        ref int count = ref queuedCount[mesh];
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = packed;
    }

    /// <summary>
    /// Draws every queued part, one call per mesh (and one more per mesh for mirrored parts, if any). With
    /// <paramref name="cullFarSides"/> the faces turned away from the eye are skipped before they are filled, which
    /// halves the triangles a software rasteriser sets up; the culling state is left on.
    /// </summary>
    public void Flush(bool cullFarSides = false)
    {
        if (cullFarSides)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        for (int i = 0; i < queued.Length; i++)
        {
            int count = queuedCount[i];
            if (count == 0) continue;
            if (cullFarSides && i >= MeshCount) Rlgl.SetCullFace(CullBack);
            DrawMeshInstanced(meshes[i % MeshCount], material, queued[i], count);
            drawCalls++;
            queuedCount[i] = 0;
        }
        if (cullFarSides) Rlgl.SetCullFace(CullFront);
        figures?.Flush();
        shadows?.Flush();
    }

    // rlgl's cull modes. The engine's view mirrors the world, so the faces turned away are the ones GL calls front.
    const int CullFront = 0;
    const int CullBack = 1;

    /// <summary>
    /// Draws a part's primitive at once (see-through parts, which must be drawn in order). <paramref name="unit"/>
    /// places the unit shape in the world; <paramref name="capRatio"/> (capsules only) is the height of both end caps
    /// together over the full height.
    /// </summary>
    public void Draw(PartShape shape, in Matrix4x4 unit, float capRatio, Color color, float pixels)
    {
        int mesh = MeshFor(shape, pixels, figure: false);
        if (!canInstance)
        {
            DrawAlone(mesh, unit, color);
            return;
        }
        single[0] = Pack(unit, color, shape == PartShape.Capsule ? capRatio : 1f, 0f);
        Vertices += meshes[mesh].VertexCount;
        DrawMeshInstanced(meshes[mesh], material, single, 1);
        drawCalls++;
    }

    /// <summary>Without the lit shader: raylib's flat one, one call per part (capsules show as stretched spheres).</summary>
    unsafe void DrawAlone(int mesh, in Matrix4x4 unit, Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Vertices += meshes[mesh].VertexCount;
        DrawMesh(meshes[mesh], material, Matrix4x4.Transpose(unit));
        drawCalls++;
    }

    static Vector3 Channels(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var mesh in meshes) UnloadMesh(mesh);
        figures?.Dispose();
        shadows?.Dispose();
        // The materials keep raylib's default shader, so unloading them leaves the lit shaders to be unloaded here.
        material.Shader = defaultShader;
        mergedMaterial.Shader = defaultShader;
        foreach (var shader in built) UnloadShader(shader);
        UnloadMaterial(material);
        UnloadMaterial(mergedMaterial);
    }
}
