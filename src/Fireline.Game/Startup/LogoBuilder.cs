/*
 * Puts together the logo scene from code: a camera, two models made of simple shapes, a sound
 * source and two lines of text. The live mosquito and its splat are separate objects, and only the
 * first starts active. StartLogo holds references to both and swaps them when the shot sounds,
 * then loads the menu. The three internal methods share nothing but the scene and the palette,
 * while the two private ones only fill the model they are given.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Content;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Startup;

/// <summary>The logo's camera, its mosquito (alive, then swatted), the script that swats it, and the title.</summary>
static class LogoBuilder
{
    static readonly Rgba Body = new(52, 44, 40);
    static readonly Rgba Stripe = new(200, 190, 170);
    static readonly Rgba Wing = new(170, 205, 230, 150);
    static readonly Rgba Blood = new(150, 18, 24);

    internal static Camera LogoCamera(Scene scene)
    {
        var camObject = scene.Create("Main Camera");
        // The camera stands on the negative Z side and looks towards positive Z, so in both models
        // a smaller Z is nearer the viewer.
        camObject.Transform.Position = new Vector3(0, 0.6f, -9f);
        camObject.Transform.LookAt(new Vector3(0, 0.4f, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        // Framed for a wide window: a tall one sees more above and below, never less at the sides.
        camera.MinimumAspect = 16f / 9f;
        return camera;
    }

    /// <summary>The mosquito in flight, its splat (hidden), and <see cref="StartLogo"/> with its sounds.</summary>
    internal static void Mosquito(Scene scene)
    {
        var live = scene.Create("live");
        live.Transform.Position = new Vector3(0, 0.6f, 0);
        BuildMosquito(live.AddComponent<Model>());
        live.AddComponent<LogoFlight>();

        var death = scene.Create("death");
        death.Transform.Position = new Vector3(0, 0.4f, 1.5f);
        BuildSplat(death.AddComponent<Model>());
        death.SetActive(false);

        // The script and its sound sit on an object of their own, which stays active when live is
        // switched off and death is switched on.
        var logo = scene.Create("StartLogo");
        var audio = logo.AddComponent<AudioSource>();
        var script = logo.AddComponent<StartLogo>();
        // StartLogo skips the step for a missing live, death or audioSource without an error, so a
        // forgotten assignment here shows only as a mosquito that stays, a splat that never
        // appears or a silent logo.
        script.live = live;
        script.death = death;
        script.audioSource = audio;
        script.mosquito_au = Sounds.Mosquito;
        script.shoot_au = Sounds.Shot;
    }

    internal static void Titles(Scene scene)
    {
        var canvasObject = scene.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        Label(scene, canvasObject, "FIRELINE", 150, Ink, new Vector2(0.5f, 0.17f), new Vector2(1200, 170), "Title");
        // Under the title only the game's own version: no maker is credited.
        Label(scene, canvasObject, "version " + GameInfo.Version, 44, InkSoft, new Vector2(0.5f, 0.88f), new Vector2(1200, 60), "Version");
    }

    static void BuildMosquito(Model m)
    {
        // The capsule's long Y axis is tipped 100 degrees about Z, which lays it 10 degrees off
        // the horizontal. The stripes name "body" as their last argument and are placed along that
        // tipped axis; the thorax and head are placed in the model's own space.
        m.Add(new ModelPart("body", PartShape.Capsule, new Vector3(0.42f, 2.1f, 0.42f), Body) { Rotation = Rotations.FromEuler(0, 0, 100f) });
        m.Add("stripe1", PartShape.Cylinder, new Vector3(0.45f, 0.08f, 0.45f), Stripe, new Vector3(0, -0.35f, 0), "body");
        m.Add("stripe2", PartShape.Cylinder, new Vector3(0.44f, 0.08f, 0.44f), Stripe, new Vector3(0, -0.6f, 0), "body");
        m.Add("thorax", PartShape.Sphere, new Vector3(0.62f), Body, new Vector3(0.95f, 0.1f, 0));
        m.Add("head", PartShape.Sphere, new Vector3(0.4f), Body, new Vector3(1.4f, 0.1f, 0));
        m.Add("eyeL", PartShape.Sphere, new Vector3(0.16f), Blood, new Vector3(1.52f, 0.2f, -0.14f));
        m.Add("eyeR", PartShape.Sphere, new Vector3(0.16f), Blood, new Vector3(1.52f, 0.2f, 0.14f));
        m.Add(new ModelPart("nose", PartShape.Cylinder, new Vector3(0.05f, 1.0f, 0.05f), Body)
        {
            Position = new Vector3(1.55f, 0.0f, 0),
            Rotation = Rotations.FromEuler(0, 0, 120f),
            Centered = false,
        });
        // Three pairs of legs, mirrored in Z by the sign of their offset and tilt. For i = 0, 1, 2
        // the root x is 0.7, 0.95, 1.2 and the splay -25, 0, 25 degrees, so the outer pairs lean
        // opposite ways.
        for (int i = 0; i < 3; i++)
        {
            float x = 0.7f + i * 0.25f;
            float splay = -25f + i * 25f;
            m.Add(new ModelPart("legL" + i, PartShape.Cylinder, new Vector3(0.04f, 1.4f, 0.04f), Body)
            {
                Position = new Vector3(x, -0.1f, -0.12f),
                Rotation = Rotations.FromEuler(-35f, 0, splay),
                Centered = false,
            });
            m.Add(new ModelPart("legR" + i, PartShape.Cylinder, new Vector3(0.04f, 1.4f, 0.04f), Body)
            {
                Position = new Vector3(x, -0.1f, 0.12f),
                Rotation = Rotations.FromEuler(35f, 0, splay),
                Centered = false,
            });
        }
        m.Add(new ModelPart("wingL", PartShape.Box, new Vector3(0.55f, 0.02f, 1.5f), Wing) { Position = new Vector3(0.8f, 0.35f, -0.2f) });
        m.Add(new ModelPart("wingR", PartShape.Box, new Vector3(0.55f, 0.02f, 1.5f), Wing) { Position = new Vector3(0.8f, 0.35f, 0.2f) });
    }

    static void BuildSplat(Model m)
    {
        // A cylinder's flat faces point along Y; a quarter turn about X points them along Z, so
        // the thin discs are seen as round blots and not edge on.
        var faceCamera = Rotations.FromEuler(-90f, 0, 0);
        m.Add(new ModelPart("splat", PartShape.Cylinder, new Vector3(2.4f, 0.05f, 2.0f), Blood) { Rotation = faceCamera });
        (float x, float y, float s)[] drops = [(1.7f, 0.6f, 0.5f), (-1.6f, -0.4f, 0.6f), (0.4f, 1.45f, 0.35f), (-0.7f, -1.3f, 0.4f), (2.3f, -0.9f, 0.25f), (-2.2f, 0.9f, 0.3f)];
        // Each drop is x, y and diameter: (1.7, 0.6, 0.5) is a disc 0.5 wide, right of and above
        // the centre.
        foreach (var (x, y, s) in drops)
            m.Add(new ModelPart("drop", PartShape.Cylinder, new Vector3(s, 0.05f, s), Blood) { Position = new Vector3(x, y, 0.01f), Rotation = faceCamera });
        // Depth keeps the layers apart: the blot's front is at Z -0.025, and this box, 0.1 deep
        // about -0.08, has its back at -0.03, just nearer the camera.
        m.Add(new ModelPart("body", PartShape.Box, new Vector3(1.6f, 0.35f, 0.1f), Body) { Position = new Vector3(0, 0, -0.08f), Rotation = Rotations.FromEuler(0, 0, 18f) });
        m.Add(new ModelPart("head", PartShape.Box, new Vector3(0.35f, 0.35f, 0.1f), Body) { Position = new Vector3(0.95f, 0.3f, -0.08f) });
        for (int i = 0; i < 6; i++)
        {
            // Legs radiate from one point at 15, 75, 135, 195, 255 and 315 degrees.
            float angle = i * 60f + 15f;
            m.Add(new ModelPart("leg" + i, PartShape.Box, new Vector3(0.05f, 1.2f, 0.05f), Body)
            {
                Position = new Vector3(0, 0, -0.1f),
                Rotation = Rotations.FromEuler(0, 0, angle),
                Centered = false,
            });
        }
        m.Add(new ModelPart("wing", PartShape.Box, new Vector3(0.5f, 1.3f, 0.02f), Wing) { Position = new Vector3(-0.9f, 0.9f, -0.12f), Rotation = Rotations.FromEuler(0, 0, -40f) });
    }
}
