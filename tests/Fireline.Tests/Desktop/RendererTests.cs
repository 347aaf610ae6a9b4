/*
 * Draws small scenes with the real renderer and checks the colours that reach the screen, plus
 * button colours and memory use. Most tests pass a scene builder to Render, which creates a
 * runtime, steps it, draws one frame and returns a Frame of pixels to probe by position or colour.
 * Render returns null when no window can be opened, so callers must check for that before probing.
 * The tests share one window through the class fixture. The button tests call UiPainter.ButtonLook
 * directly and need no window.
 */
using System.Numerics;
using Fireline.Desktop.Rendering;
using Fireline.Engine.Animation;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Fireline.Engine.Core.Camera;
using Image = Fireline.Engine.UI.Image;
using Model = Fireline.Engine.Animation.Model;
using Ray = Fireline.Engine.Core.Ray;

namespace Fireline.Tests.Desktop;

/// <summary>
/// The renderer drawing scenes built here, in a small window of this process, read back pixel by pixel.
/// Without a display each test checks that the display check gives its reason instead.
/// </summary>
public sealed class RendererTests(TestWindow window) : IClassFixture<TestWindow>
{
    /// <summary>
    /// The scripted input, the pixel array and the probes take their size from these two, so they
    /// must match the window that the fixture opens.
    /// </summary>
    const int Width = TestWindow.Width;
    const int Height = TestWindow.Height;

    /// <summary>
    /// The palette is spread out so that a colour match is unambiguous. The closest pair, red and
    /// brown, differs by 110 + 50 + 10 = 170 over the three channels, far above the tolerance of 24
    /// in Frame.Is. Keep that gap when adding a colour.
    /// </summary>
    static readonly Rgba White = new(255, 255, 255);
    static readonly Rgba Red = new(230, 20, 20);
    static readonly Rgba Blue = new(20, 20, 230);
    static readonly Rgba Green = new(20, 200, 20);
    static readonly Rgba Yellow = new(240, 220, 10);
    static readonly Rgba Magenta = new(220, 20, 220);
    static readonly Rgba Cyan = new(10, 210, 220);
    static readonly Rgba Brown = new(120, 70, 30);
    static readonly Rgba Ink = new(0, 0, 0);

    sealed class Frame(Color[] pixels)
    {
        /// <summary>
        /// Pixels lie row by row from the top left, with y growing downwards.
        /// </summary>
        public Color At(int x, int y) => pixels[y * Width + x];

        public bool Is(int x, int y, Rgba c)
        {
            var p = At(x, y);
            // The tolerance is shared by the three channels: 8 off in each still matches, 25 off
            // in one does not. Alpha is ignored.
            return Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) <= 24;
        }

        /// <summary>Mean position of the pixels of this colour, and how many there are.</summary>
        public (Vector2 Centre, int Count) Find(Rgba c, int x0 = 0, int y0 = 0, int x1 = Width, int y1 = Height)
        {
            // The search covers x0 up to but not including x1, and likewise for y. Adding 0.5
            // counts each pixel at its centre, which makes the mean comparable with projected
            // points.
            var sum = Vector2.Zero;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (!Is(x, y, c)) continue;
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    n++;
                }
            // With no match the centre is NaN. Every ordered comparison with NaN is false, so a
            // test that asserts a position fails instead of passing by accident.
            return (n == 0 ? new Vector2(float.NaN) : sum / n, n);
        }
    }

    /// <summary>Builds the scene, steps one frame, draws it once in a window and reads the pixels back.</summary>
    Frame? Render(Action<Scene> build, out Runtime runtime, ScriptedInput? input = null)
    {
        input ??= new ScriptedInput();
        // The input must report the window's size before the scene runs, so that layout and
        // pointer positions agree with the picture.
        input.ScreenWidth = Width;
        input.ScreenHeight = Height;
        runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = ProgressStore.InMemory(),
            Input = input,
            Scenes = [new SceneDefinition("test", build)],
        });
        runtime.LoadScene(0);
        // The runtime is assigned and the scene loaded before this check, so the out parameter is
        // set on both paths. Without a display the test still asserts that a reason was given.
        if (!window.Ready())
        {
            Assert.False(string.IsNullOrWhiteSpace(window.Unavailable));
            return null;
        }
        // One step always runs, then more follow until the scripted input is used up, so a queued
        // key has taken effect before the frame is drawn.
        runtime.Step(1f / 60f);
        while (input.Pending > 0) runtime.Step(1f / 60f);
        using var renderer = new Renderer(TextWriter.Null);
        BeginDrawing();
        renderer.Draw(runtime.CurrentScene);
        // Raylib gathers draw calls in a batch. Without this flush the read below could miss
        // whatever is still waiting, and it must happen before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = GetImageColor(image, x, y);
        // The image lives in native memory that the garbage collector does not free.
        UnloadImage(image);
        EndDrawing();
        return new Frame(pixels);
    }

    static void FlatLight(Scene s)
    {
        s.Lighting.Background = White;
        // Full ambient and no sun: every face shows its own colour, whatever way it faces.
        s.Lighting.Ambient = White;
        s.Lighting.LightColor = Rgba.Black;
    }

    /// <summary>
    /// The size goes into the part, and the object's scale stays at 1 so that a caller can stretch
    /// it later. The model is returned so that callers can also set its shadow or add parts.
    /// </summary>
    static Model Box(Scene s, string name, Vector3 at, float size, Rgba color)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        var m = o.AddComponent<Model>();
        m.Add("box", PartShape.Box, new Vector3(size), color, Vector3.Zero);
        return m;
    }

    /// <summary>
    /// The camera keeps its default rotation, facing +z, so +x appears on the right and smaller z
    /// is nearer. It must become MainCamera for the scene to be drawn through it.
    /// </summary>
    static Camera LookingAlongZ(Scene s)
    {
        var cam = s.Create("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        s.MainCamera = cam.AddComponent<Camera>();
        return s.MainCamera;
    }

    [Fact]
    public void World_RightIsRight_UpIsUp_NearHidesFar_AndATapRayHitsWhatIsUnderIt()
    {
        Camera? camera = null;
        var frame = Render(s =>
        {
            FlatLight(s);
            camera = LookingAlongZ(s);
            Box(s, "right", new Vector3(2.5f, 0, 0), 1.2f, Red);
            Box(s, "left", new Vector3(-2.5f, 0, 0), 1.2f, Blue);
            Box(s, "up", new Vector3(0, 2.2f, 0), 1.2f, Green);
            Box(s, "near", new Vector3(0, -2.2f, -2f), 0.8f, Yellow);
            // Placed to lie behind the yellow box on screen. Its front face is 11.5 from the
            // camera and spans 0.7 / 11.5 ≈ 0.06 to 3.7 / 11.5 ≈ 0.32 below the axis, while the
            // yellow centre sits at 2.2 / 8 = 0.275, inside that span.
            Box(s, "far", new Vector3(0, -2.2f, 3f), 3f, Magenta);
        }, out var runtime);
        if (frame == null) return;

        var screen = new Vector2(Width, Height);
        var (red, redCount) = frame.Find(Red);
        var (blue, _) = frame.Find(Blue);
        var (green, _) = frame.Find(Green);
        Assert.True(redCount > 50, $"{redCount} red pixels");
        Assert.True(red.X > Width * 0.6f, $"+x box drawn at x {red.X}");
        Assert.True(blue.X < Width * 0.4f, $"-x box drawn at x {blue.X}");
        Assert.True(green.Y < Height * 0.4f, $"+y box drawn at y {green.Y}");
        Assert.InRange(red.Y, Height * 0.4f, Height * 0.6f);

        // The engine's projection agrees with the picture.
        Assert.True(camera!.WorldToScreenPoint(new Vector3(2.5f, 0, 0), screen, out var projected));
        // The mean of a box's drawn pixels is not exactly its projected centre, because
        // perspective also shows a side face. Three pixels allow for that.
        Assert.True(Vector2.Distance(projected, red) < 3f, $"projected {projected}, drawn {red}");

        // The small near box sits in front of the big far one.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, -2.2f, -2f), screen, out var nearCentre));
        Assert.True(frame.Is((int)nearCentre.X, (int)nearCentre.Y, Yellow), $"near box centre shows {frame.At((int)nearCentre.X, (int)nearCentre.Y)}");
        Assert.True(frame.Find(Magenta).Count > frame.Find(Yellow).Count);

        // This goes the opposite way from the projection above: from the drawn pixels back into
        // the world. Missing the mirrored box as well rules out a flipped x axis.
        var ray = camera.ScreenPointToRay(red, screen);
        Assert.True(HitsBox(ray, new Vector3(2.5f, 0, 0), 0.6f), $"tap at {red} sends {ray}");
        Assert.False(HitsBox(ray, new Vector3(-2.5f, 0, 0), 0.6f));
        // Keeps the runtime reachable until the last use of its camera.
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void World_SeeThroughPartsBlend_AndShadowsDarkenTheGround()
    {
        var frame = Render(s =>
        {
            FlatLight(s);
            var cam = LookingAlongZ(s);
            cam.Transform.Position = new Vector3(0, 6, -6);
            cam.Transform.LookAt(Vector3.Zero);
            var ground = Box(s, "ground", new Vector3(0, -0.5f, 0), 1f, Green);
            // The unit cube becomes a slab of 20 by 1 by 20. Its centre is at y = -0.5, so its top
            // face lies exactly at y = 0.
            ground.Owner.Transform.LocalScale = new Vector3(20, 1, 20);
            var caster = Box(s, "caster", new Vector3(0, 3f, 0), 0.3f, Red);
            caster.ShadowRadius = 1.2f;
            Box(s, "glass", new Vector3(-2.5f, 1f, 0), 1.5f, Blue.WithAlpha(128));
        }, out _);
        if (frame == null) return;

        // This is the ground's green (20, 200, 20) at about 0.69 of its brightness: 200 becomes
        // 137 and 20 becomes 14. The light colour is black here, so the shadow must not depend on
        // sunlight.
        var (shadow, shadowCount) = frame.Find(new Rgba(14, 137, 14));
        Assert.True(shadowCount > 100, $"{shadowCount} shadowed ground pixels");
        Assert.InRange(shadow.X, Width * 0.4f, Width * 0.6f);
        // Half-transparent blue over green ground: both show through.
        var (glass, glassCount) = frame.Find(new Rgba(20, 110, 125));
        Assert.True(glassCount > 100, $"{glassCount} blended pixels");
        Assert.True(glass.X < Width / 2f);
    }

    [Fact]
    public void SeeThroughBox_ShowsItsLitNearFaceBlendedOnce()
    {
        var frame = Render(s =>
        {
            s.Lighting.Background = White;
            s.Lighting.Ambient = Rgba.Black;
            s.Lighting.LightColor = White;
            // The light travels along the view: faces toward the camera are lit fully, faces away are black.
            s.Lighting.Direction = Vector3.UnitZ;
            LookingAlongZ(s);
            Box(s, "glass", Vector3.Zero, 2f, Blue.WithAlpha(128));
        }, out _);
        if (frame == null) return;

        // One layer of blue at alpha 128 over white gives 0.502 · 20 + 0.498 · 255 ≈ 137 and 0.502
        // · 230 + 127 ≈ 242. If the black far face were blended in first, the result would be
        // about (73, 73, 179), well outside the tolerance.
        var expected = new Rgba(137, 137, 242);
        Assert.True(frame.Is(Width / 2, Height / 2, expected), $"box centre shows {frame.At(Width / 2, Height / 2)}");
    }

    [Fact]
    public void ScreenCanvas_PlacesFillsSortsAndHidesLikeTheLayout()
    {
        Text? label = null;
        var frame = Render(s =>
        {
            s.Lighting.Background = White;
            var low = s.Create("low").AddComponent<Canvas>();
            low.SortOrder = 5;
            var high = s.Create("high").AddComponent<Canvas>();
            high.SortOrder = 0;

            ImageOn(s, low.Owner, "corner", Cyan, new Vector2(0, 0), new Vector2(200, 100));
            var bar = ImageOn(s, low.Owner, "bar", Red, new Vector2(0, 1), new Vector2(400, 100));
            bar.Fill = FillMethod.Horizontal;
            // A quarter of the 400 wide bar is 100 units, so the probes at 50 and 150 fall on
            // either side of the fill's edge.
            bar.FillAmount = 0.25f;
            // Drawn later than the magenta one although created first: its canvas has the higher sort order.
            ImageOn(s, low.Owner, "top", Green, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            ImageOn(s, high.Owner, "under", Magenta, new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            var hidden = ImageOn(s, low.Owner, "hidden", Blue, new Vector2(1, 0), new Vector2(300, 300));
            hidden.Owner.SetActive(false);
            var viewport = ImageOn(s, low.Owner, "viewport", Brown, new Vector2(0, 0.5f), new Vector2(200, 200));
            viewport.ClipsChildren = true;
            // The item is centred in the viewport at x = 100, so unclipped it would run from -200
            // to 400. The white probe at x = 300 lies in the part that has to be cut off.
            ImageOn(s, viewport.Owner, "item", Yellow, new Vector2(0.5f, 0.5f), new Vector2(600, 100));

            label = s.Create("label", high.Owner).AddComponent<Text>();
            label.Value = "WWWW";
            label.FontSize = 120;
            label.Color = Ink;
            label.Anchor = new Vector2(1, 1);
            label.Pivot = new Vector2(1, 1);
            label.Size = new Vector2(700, 200);
        }, out _);
        if (frame == null) return;

        // Canvas sizes are in units of a screen 1080 high. This factor turns them into window
        // pixels for every probe below.
        float s = Height / 1080f;
        Assert.True(frame.Is(4, 4, Cyan));
        Assert.True(frame.Is((int)(190 * s), (int)(90 * s), Cyan));
        Assert.False(frame.Is((int)(210 * s), (int)(110 * s), Cyan));
        int barY = Height - (int)(50 * s);
        Assert.True(frame.Is((int)(50 * s), barY, Red));
        Assert.False(frame.Is((int)(150 * s), barY, Red));
        Assert.True(frame.Is(Width / 2, Height / 2, Green));
        // The point is 130 units from the middle: outside the green square, which ends at 100, and
        // inside the magenta one, which ends at 150.
        Assert.True(frame.Is(Width / 2 + (int)(130 * s), Height / 2, Magenta));
        Assert.Equal(0, frame.Find(Blue).Count);
        // The item spans 600 reference pixels but shows only inside its 200 wide viewport.
        Assert.True(frame.Is((int)(100 * s), Height / 2, Yellow));
        Assert.True(frame.Is((int)(100 * s), Height / 2 - (int)(80 * s), Brown));
        Assert.True(frame.Is((int)(300 * s), Height / 2, White), $"clipped item shows {frame.At((int)(300 * s), Height / 2)}");

        // Centred in its box at the bottom right, vertically too.
        var box = label!.ScreenRect(new Vector2(Width, Height));
        // The search starts at the label's own box, so dark pixels elsewhere on the screen cannot
        // shift the mean.
        var (ink, inkCount) = frame.Find(Ink, (int)box.X, (int)box.Y, Width, Height);
        Assert.True(inkCount > 50, $"{inkCount} text pixels");
        Assert.InRange(ink.X, box.Center.X - 8, box.Center.X + 8);
        Assert.InRange(ink.Y, box.Center.Y - 8, box.Center.Y + 8);
    }

    [Theory]
    [InlineData(Keys.None, 0)]
    [InlineData(Keys.D, 1)]
    [InlineData(Keys.A, -1)]
    public void Joystick_ARingWithItsKnobWhereTheValuePutsIt(Keys held, int side)
    {
        Joystick? stick = null;
        var input = new ScriptedInput();
        // The key is queued before the scene exists, and Render keeps stepping until it has been
        // consumed.
        if (held != Keys.None) input.KeyDown(held);
        var frame = Render(s =>
        {
            s.Lighting.Background = Rgba.Black;
            var canvas = s.Create("canvas").AddComponent<Canvas>();
            stick = s.Create("stick", canvas.Owner).AddComponent<Joystick>();
            stick.Size = new Vector2(400, 400);
            stick.Radius = 200;
            stick.RightKeys = Keys.D;
            stick.LeftKeys = Keys.A;
        }, out _, input);
        if (frame == null) return;

        // The value is checked before the picture, so a failure tells a wrong input reading apart
        // from wrong drawing.
        Assert.Equal(side, stick!.Horizontal);
        float s = Height / 1080f;
        var centre = new Vector2(Width / 2f, Height / 2f);
        float outer = 200 * s;
        var knob = new Rgba(170, 170, 170);
        var ring = new Rgba(120, 120, 120);
        // At full deflection the knob's centre lies on the ring, one radius to the side. At rest
        // side is 0 and the same formula probes the middle.
        Assert.True(frame.Is((int)(centre.X + side * outer), (int)centre.Y + 3, knob), $"knob shows {frame.At((int)(centre.X + side * outer), (int)centre.Y + 3)}");
        Assert.True(frame.Is((int)centre.X, (int)(centre.Y - outer + 1.5f), ring), $"ring shows {frame.At((int)centre.X, (int)(centre.Y - outer + 1.5f))}");
        // A point at 0.7 of the radius below the middle is clear of both knob and ring, so the
        // stick must be an outline and not a filled disc.
        Assert.True(frame.Is((int)centre.X, (int)(centre.Y + outer * 0.7f), Rgba.Black));
    }

    /// <summary>
    /// Pressing multiplies the colour by 0.72: 200, 100, 50 become 144, 72, 36. Disabled turns it
    /// to its grey, 0.299 · 200 + 0.587 · 100 + 0.114 · 50 ≈ 124, at about half the alpha.
    /// </summary>
    [Theory]
    [InlineData(true, false, 200, 100, 50, 255)]
    [InlineData(true, true, 144, 72, 36, 255)]
    [InlineData(false, false, 124, 124, 124, 127)]
    public void Button_DarkerWhilePressed_GreyedWhenNotInteractable(bool interactable, bool press, int r, int g, int b, int a)
    {
        var input = new ScriptedInput();
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = ProgressStore.InMemory(),
            Input = input,
            Scenes = [new SceneDefinition("buttons", s =>
            {
                var canvas = s.Create("canvas").AddComponent<Canvas>();
                var o = s.Create("button", canvas.Owner);
                o.AddComponent<Image>().Size = new Vector2(300, 120);
                o.AddComponent<Button>().Interactable = interactable;
            })],
        });
        runtime.LoadScene(0);
        runtime.Step(1f / 60f);
        // The press is queued after the first step, so the second step is the one that handles it.
        // The point must fall on the button, which has no anchor set and so stays at its default
        // place.
        if (press) input.Press(new Vector2(960, 540));
        runtime.Step(1f / 60f);

        var button = runtime.CurrentScene!.FindByName("button")!.GetComponent<Button>()!;
        Assert.Equal(press, button.IsPressed);
        var look = UiPainter.ButtonLook(button, new Rgba(200, 100, 50));
        Assert.Equal((r, g, b, a), (look.R, look.G, look.B, look.A));
    }

    /// <summary>
    /// Selected moves each channel a tenth of the way to white, 200 + 5.5 ≈ 206, and hovered a
    /// fifth, 200 + 11 = 211. Selection wins over the greyed look, while hovering does not.
    /// </summary>
    [Theory]
    [InlineData("selected, not interactable", 206, 116, 70, 255)]
    [InlineData("hovered", 211, 131, 91, 255)]
    [InlineData("hovered, not interactable", 124, 124, 124, 127)]
    public void Button_SelectedIsLighterNotGreyed_HoveredIsLighter(string state, int r, int g, int b, int a)
    {
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = ProgressStore.InMemory(),
            Scenes = [new SceneDefinition("buttons", s =>
            {
                var canvas = s.Create("canvas").AddComponent<Canvas>();
                var o = s.Create("button", canvas.Owner);
                o.AddComponent<Image>().Size = new Vector2(300, 120);
                var button = o.AddComponent<Button>();
                // The row's label also sets up the case: its first word selects the state, and the
                // words "not interactable" disable the button.
                button.Interactable = !state.Contains("not interactable");
                button.Selected = state.StartsWith("selected");
            })],
        });
        runtime.LoadScene(0);
        runtime.Step(1f / 60f);
        var button = runtime.CurrentScene!.FindByName("button")!.GetComponent<Button>()!;
        var look = UiPainter.ButtonLook(button, new Rgba(200, 100, 50), hovered: state.StartsWith("hovered"));
        Assert.Equal((r, g, b, a), (look.R, look.G, look.B, look.A));
    }

    [Fact]
    public void Lamp_LightsAPoolOnADarkGround()
    {
        Camera? camera = null;
        var frame = Render(s =>
        {
            s.Lighting.Background = Ink;
            s.Lighting.Ambient = new Rgba(30, 30, 30);
            s.Lighting.LightColor = Rgba.Black;
            // The lamp is 1.5 above the ground point under it. The mirrored point at x = 3 is √(6²
            // + 1.5²) ≈ 6.2 away, beyond the radius of 4, so ambient light is all it gets.
            s.Lighting.Lamps.Add(new Lamp { Position = new Vector3(-3, 1.5f, 0), Color = new Rgba(255, 200, 120), Radius = 4f });
            camera = LookingAlongZ(s);
            camera.Transform.Position = new Vector3(0, 6, -6);
            camera.Transform.LookAt(Vector3.Zero);
            Box(s, "ground", new Vector3(0, -0.5f, 0), 1f, White).Owner.Transform.LocalScale = new Vector3(20, 1, 20);
        }, out _);
        if (frame == null) return;

        // Under the lamp the ground is warm; as far to the other side it keeps its grey.
        var screen = new Vector2(Width, Height);
        Assert.True(camera!.WorldToScreenPoint(new Vector3(-3, 0, 0), screen, out var under));
        Assert.True(camera.WorldToScreenPoint(new Vector3(3, 0, 0), screen, out var away));
        var pool = frame.At((int)under.X, (int)under.Y);
        var dark = frame.At((int)away.X, (int)away.Y);
        Assert.True(pool.R > dark.R + 80 && pool.R > pool.B, $"pool {pool}, far ground {dark}");
        // White ground under an ambient light of 30 shows 30 in each channel, and 8 is left for
        // rounding.
        Assert.True(Math.Abs(dark.R - 30) <= 8, $"far ground {dark}");
    }

    [Fact]
    public void DrawingAnUnchangedScene_AllocatesNothing()
    {
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = ProgressStore.InMemory(),
            Input = new ScriptedInput { ScreenWidth = Width, ScreenHeight = Height },
            Scenes = [new SceneDefinition("busy", s =>
            {
                LookingAlongZ(s);
                Box(s, "solid", new Vector3(1, 0, 0), 1, Red).ShadowRadius = 0.5f;
                var glass = Box(s, "glass", new Vector3(-1, 0, 0), 1, Blue.WithAlpha(100));
                // A second see-through part in the same model, so that drawing several blended
                // parts is measured too.
                glass.Add("cap", PartShape.Capsule, new Vector3(0.3f, 1.2f, 0.3f), Yellow.WithAlpha(200), new Vector3(0, 1, 0));
                var screen = s.Create("screen").AddComponent<Canvas>();
                ImageOn(s, screen.Owner, "panel", Cyan, new Vector2(0.5f, 0.5f), new Vector2(300, 100)).Roundness = 0.4f;
                var text = s.Create("label", screen.Owner).AddComponent<Text>();
                text.Value = "Coins 20.000";
                s.Create("stick", screen.Owner).AddComponent<Joystick>();
                var world = s.Create("bar").AddComponent<Canvas>();
                world.WorldSpace = true;
                var fill = ImageOn(s, world.Owner, "fill", Green, new Vector2(0, 0), new Vector2(120, 20));
                fill.Fill = FillMethod.Horizontal;
                fill.FillAmount = 0.6f;
                var hp = s.Create("hp", world.Owner).AddComponent<Text>();
                hp.Value = "60";
            })],
        });
        runtime.LoadScene(0);
        if (!window.Ready())
        {
            Assert.False(string.IsNullOrWhiteSpace(window.Unavailable));
            return;
        }
        // The scene is stepped once and never again, so the measured frames contain drawing work
        // and no game logic.
        runtime.Step(1f / 60f);
        using var renderer = new Renderer(TextWriter.Null);
        var overlay = new DebugOverlay { Visible = true };
        long before = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            // The first frames load fonts and fill caches.
            if (frame == 10) before = GC.GetAllocatedBytesForCurrentThread();
            BeginDrawing();
            renderer.Draw(runtime.CurrentScene);
            overlay.Record(runtime, 0, 0);
            overlay.Draw(runtime, renderer);
            EndDrawing();
        }
        // The counter covers this thread alone. The loop must avoid boxing, closures and new
        // strings, in the overlay as well as the renderer, or this stops being zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The two boxes and the capsule make three. The count is for the latest Draw, not a sum
        // over 30 frames, and leaves out shadows and canvas items.
        Assert.Equal(3, renderer.PartsDrawn);
    }

    /// <summary>
    /// Using the anchor as the pivot too keeps the image inside its parent: with (0, 1) its own
    /// bottom left corner sits on the parent's bottom left corner.
    /// </summary>
    static Image ImageOn(Scene s, SceneObject canvas, string name, Rgba color, Vector2 anchor, Vector2 size)
    {
        var image = s.Create(name, canvas).AddComponent<Image>();
        image.Color = color;
        image.Anchor = anchor;
        image.Pivot = anchor;
        image.Size = size;
        return image;
    }

    [Fact]
    public void GlowingParts_ShowTheirOwnColourInTheDark_AndStayHiddenBehindWhatIsSolid()
    {
        var frame = Render(s =>
        {
            // No light at all: lit parts are black, so whatever shows a colour is drawn unlit.
            s.Lighting.Background = White;
            s.Lighting.Ambient = Rgba.Black;
            s.Lighting.LightColor = Rgba.Black;
            LookingAlongZ(s);
            Box(s, "wall", new Vector3(-2f, 0, 0), 2.4f, Red);
            var flashes = s.Create("flashes").AddComponent<Model>();
            flashes.Add(new ModelPart("free", PartShape.Sphere, new Vector3(1.2f), Yellow) { Position = new Vector3(2f, 0, 0), Glow = true });
            // Fully covered by the wall as seen from the camera: its near face spans 1.5 / 12.5 =
            // 0.12 to 2.5 / 12.5 = 0.2 left of the axis, within the wall's 0.09 to 0.36. Any cyan
            // pixel would mean that glowing parts ignore depth.
            flashes.Add(new ModelPart("behind", PartShape.Box, new Vector3(1f), Cyan) { Position = new Vector3(-2f, 0, 3f), Glow = true });
            // Its back is at z = -1.75 and the wall's front at z = -1.2, so it floats clear of the
            // wall and must show.
            flashes.Add(new ModelPart("before", PartShape.Box, new Vector3(0.5f), Magenta) { Position = new Vector3(-2f, 0, -2f), Glow = true });
        }, out _);
        if (frame == null) return;

        var (free, freeCount) = frame.Find(Yellow);
        Assert.True(freeCount > 100, $"{freeCount} pixels of the glowing sphere");
        Assert.True(free.X > Width / 2f);
        Assert.Equal(0, frame.Find(Cyan).Count);
        var (before, beforeCount) = frame.Find(Magenta);
        Assert.True(beforeCount > 20, $"{beforeCount} pixels of the glow in front of the wall");
        Assert.True(before.X < Width / 2f);
    }

    /// <summary>Whether the ray passes through an axis-aligned cube (slab test).</summary>
    static bool HitsBox(Ray ray, Vector3 centre, float half)
    {
        // The ray is inside all slabs checked so far between tMin and tMax. Starting at 0 leaves
        // out cubes that lie behind the origin.
        float tMin = 0, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis] - centre[axis], d = ray.Direction[axis];
            // A ray parallel to this pair of faces never crosses them. It misses if it starts
            // outside them, and otherwise this axis sets no limit. The check also avoids a
            // division by almost zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            // Distances at which the ray meets the two faces. From z = -10 with direction 1
            // towards a cube at 0 with half 0.6, they are 9.4 and 10.6.
            float t0 = (-half - o) / d, t1 = (half - o) / d;
            // A negative direction meets the far-side face first, so the pair is put back in
            // order.
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            // The ray has left one slab before entering another, so it is never inside all three
            // at once.
            if (tMin > tMax) return false;
        }
        return true;
    }
}
