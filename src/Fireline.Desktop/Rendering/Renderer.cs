using System.Diagnostics;
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Fireline.Engine.Core.Camera;
using Model = Fireline.Engine.Animation.Model;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Draws a scene as its main camera sees it: the clear colour, opaque model parts, ground shadows,
/// see-through parts far to near, glowing parts, world canvases, then the screen canvases on top. Parts and shadows
/// outside the camera's view volume are skipped.
/// The engine's world is left-handed (y up, +z into the screen, +x right), so the engine's own view and
/// projection matrices are loaded into rlgl rather than a raylib camera. That mirrors the winding of
/// raylib's meshes, so opaque parts are drawn without culling and blended ones cull GL's front faces.
/// </summary>
public sealed class Renderer : IDisposable
{
    /// <summary>Colour of the round shadow under a model.</summary>
    public static readonly Color ShadowColor = new(0, 0, 0, 80);

    /// <summary>Height of shadow discs above the ground, enough not to flicker against it.</summary>
    const float ShadowLift = 0.015f;

    /// <summary>Every unit shape fits in the unit cube, whose half diagonal this is.</summary>
    const float UnitBound = 0.8661f;

    // rlgl's cull modes.
    const int CullFront = 0;
    const int CullBack = 1;

    struct SeeThroughPart
    {
        public Matrix4x4 Unit;
        public PartShape Shape;
        public float CapRatio;
        public float Pixels;
        public Color Color;
        public float Depth;
    }

    // BeginMode3D needs a camera; its matrices are replaced at once by the engine camera's.
    static readonly Camera3D ModeCamera = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    static readonly Comparison<SeeThroughPart> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    readonly Primitives primitives;
    readonly FontCache fonts;
    readonly TextCache texts = new();
    readonly UiPainter ui;
    readonly GlowPainter glows = new();
    SeeThroughPart[] seeThrough = new SeeThroughPart[64];
    int seeThroughCount;
    Frustum frustum;
    Vector3 eye;
    float pixelsPerUnit;

    /// <summary>Parts whose bounds span fewer pixels than this are not drawn at all.</summary>
    const float SmallestPixels = 5f;

    /// <summary>
    /// The same for a figure's parts: its small gear (pads, pouches, stripes) is a pixel or two at the battle camera's
    /// distance and does not change how the figure reads, while a crowd of a thousand pays for every vertex of it.
    /// </summary>
    const float SmallestFigurePixels = 7f;

    public Renderer(TextWriter log)
    {
        primitives = new Primitives(log);
        fonts = new FontCache();
        ui = new UiPainter(fonts, texts);
    }

    /// <summary>The cheap look for weak machines: no fog, rim light or lamps, and the far meshes everywhere.</summary>
    public bool Low
    {
        get => primitives.Low;
        set => primitives.Low = value;
    }

    /// <summary>The UI font, also used by the debug overlay.</summary>
    internal FontCache Fonts => fonts;

    /// <summary>Model parts drawn in the last frame.</summary>
    public int PartsDrawn { get; private set; }

    /// <summary>Vertices the last frame submitted for models and their shadows.</summary>
    public long VerticesDrawn { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's 3D pass: models, shadows, see-through parts, world canvases' quads.</summary>
    public long WorldTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's texts over the world and screen canvases.</summary>
    public long UiTicks { get; private set; }

    /// <summary>Mesh draw calls of the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Models with a ground shadow (the soldiers and opponents) drawn in the last frame.</summary>
    public int MoversDrawn { get; private set; }

    /// <summary>Vertices the last frame submitted for the parts of <see cref="MoversDrawn"/>.</summary>
    public long MoverVerticesDrawn { get; private set; }

    /// <summary>Draws the scene into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene? scene)
    {
        PartsDrawn = 0;
        MoversDrawn = 0;
        MoverVerticesDrawn = 0;
        primitives.ResetCounts();
        if (scene == null)
        {
            ClearBackground(Color.Black);
            return;
        }
        texts.Follow(scene);
        ClearBackground(scene.Lighting.Background.ToColor());
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        var camera = scene.MainCamera;
        long t0 = Stopwatch.GetTimestamp();
        if (camera != null && camera.IsActive)
        {
            Draw3D(scene, camera, screen);
            WorldTicks = Stopwatch.GetTimestamp() - t0;
            ui.DrawWorldTexts(scene, camera, screen);
        }
        else WorldTicks = 0;
        ui.DrawScreenCanvases(scene, screen);
        UiTicks = Stopwatch.GetTimestamp() - t0 - WorldTicks;
    }

    void Draw3D(Scene scene, EngineCamera camera, Vector2 screen)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(screen.X / MathF.Max(screen.Y, 1));
        frustum = new Frustum(view * projection);
        BeginMode3D(ModeCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        pixelsPerUnit = screen.Y / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        eye = camera.Transform.Position;
        primitives.Begin(scene.Lighting, eye);

        seeThroughCount = 0;
        var models = scene.Animation.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.IsActive) DrawModel(m, view);
        }
        primitives.Flush(cullFarSides: true);

        // Shadows and see-through parts blend over what is behind them without hiding each other. Their far
        // sides are culled, or each would be blended twice and look more opaque than its alpha.
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CullFarSides(mirrored: false);
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.IsActive && m.ShadowRadius > 0) DrawShadow(m);
        }
        primitives.Flush();
        var parts = seeThrough.AsSpan(0, seeThroughCount);
        parts.Sort(FarFirst);
        foreach (ref readonly var p in parts)
        {
            bool mirrored = p.Unit.GetDeterminant() < 0;
            CullFarSides(mirrored);
            primitives.Draw(p.Shape, p.Unit, p.CapRatio, p.Color, p.Pixels);
            if (mirrored) CullFarSides(mirrored: false);
        }
        Rlgl.DisableBackfaceCulling();
        glows.Draw();
        UiPainter.DrawWorldImages(scene);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        EndMode3D();
        // raylib's own state for the 2D pass.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        VerticesDrawn = primitives.Vertices;
        DrawCalls = primitives.DrawCalls;
    }

    /// <summary>
    /// The engine's mirrored view turns raylib's outward faces clockwise on screen, which GL calls back
    /// faces; so the far sides are GL's front faces, unless the part's own matrix mirrors it once more.
    /// </summary>
    static void CullFarSides(bool mirrored) => Rlgl.SetCullFace(mirrored ? CullBack : CullFront);

    void DrawModel(Model model, in Matrix4x4 view)
    {
        var t = model.Transform;
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var joints = model.JointMatrices();
        var parts = model.Parts;
        bool figure = model.ShadowRadius > 0;
        long verticesBefore = primitives.Vertices;
        int partsBefore = PartsDrawn;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Visible) continue;
            var color = part.Color.Times(model.Tint);
            if (color.A == 0) continue;
            if (part.Glow)
            {
                glows.Queue(part, joints[i], world, color, frustum);
                continue;
            }
            float capRatio = 0;
            if (part.Shape == PartShape.Capsule)
            {
                if (part.Size.Y <= 0) continue;
                capRatio = MathF.Min(1f, MathF.Abs(part.Size.X) / part.Size.Y);
            }
            var unit = Model.ShapeMatrix(part, joints[i]) * world;
            float radius = UnitBound * LargestAxis(unit);
            if (!frustum.Sees(unit.Translation, radius)) continue;
            // Its size on the screen: what is too small to see is not drawn, what is small takes the far mesh.
            float pixels = 2 * radius * pixelsPerUnit / MathF.Max(Vector3.Distance(unit.Translation, eye), 1e-3f);
            if (pixels < (figure ? SmallestFigurePixels : SmallestPixels)) continue;
            PartsDrawn++;
            if (color.A == 255)
            {
                primitives.Queue(part.Shape, unit, capRatio, color, pixels, figure);
                continue;
            }
            if (seeThroughCount == seeThrough.Length) Array.Resize(ref seeThrough, seeThrough.Length * 2);
            seeThrough[seeThroughCount++] = new SeeThroughPart
            {
                Unit = unit,
                Shape = part.Shape,
                CapRatio = capRatio,
                Pixels = pixels,
                Color = color,
                Depth = Vector3.Transform(unit.Translation, view).Z,
            };
        }
        if (figure && PartsDrawn > partsBefore)
        {
            MoversDrawn++;
            MoverVerticesDrawn += primitives.Vertices - verticesBefore;
        }
    }

    /// <summary>How far the matrix stretches its longest axis: its rows are the images of the unit axes.</summary>
    static float LargestAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    void DrawShadow(Model model)
    {
        var p = model.Transform.Position;
        if (!frustum.Sees(new Vector3(p.X, ShadowLift, p.Z), model.ShadowRadius)) return;
        // A soft blob, a little wider than the figure, since its rim fades out.
        float d = model.ShadowRadius * 2.6f;
        var disc = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, ShadowLift, p.Z);
        primitives.QueueShadow(disc, ShadowColor);
    }

    public void Dispose()
    {
        fonts.Dispose();
        primitives.Dispose();
    }
}
