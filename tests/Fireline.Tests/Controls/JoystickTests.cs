/*
 * Tests how the on-screen Joystick turns keys, pointer drags and a gamepad stick into one value,
 * and how its knob follows. Build puts a joystick with a knob on a canvas inside a UiHarness and
 * fills the two fields, so it must run before a test touches them. The tests then queue input on
 * the harness, step it and read the result. Values have y up and length at most 1, while positions
 * on the canvas have y down.
 */
using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Tests.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.Controls;

public sealed class JoystickTests
{
    /// <summary>
    /// One over the square root of two: two keys at right angles must give a vector of length 1,
    /// not (1, 1), or diagonal movement would be faster.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    private Joystick joystick = null!;
    private Image knob = null!;

    // The joystick's centre is at reference (400, 700), radius 100; its rect is 200 x 200.
    private UiHarness Build(int width = 1920, int height = 1080) => new(scene =>
    {
        var canvas = AddCanvas(scene, "CanvasJoystick").Owner;
        joystick = scene.Create("joystick", canvas).AddComponent<Joystick>();
        joystick.Anchor = Vector2.Zero;
        joystick.Position = new Vector2(400, 700);
        joystick.Radius = 100;
        joystick.RightKeys = Keys.D | Keys.Right;
        joystick.LeftKeys = Keys.A | Keys.Left;
        joystick.UpKeys = Keys.W | Keys.Up;
        joystick.DownKeys = Keys.S | Keys.Down;
        knob = scene.Create("knob", joystick.Owner).AddComponent<Image>();
        knob.Size = new Vector2(80, 80);
        joystick.Knob = knob;
    }, width, height);

    /// <summary>
    /// The rows also cover opposite keys, which cancel to zero, and Space, which is bound to no
    /// direction and must change nothing.
    /// </summary>
    [Theory]
    [InlineData(Keys.W, 0f, 1f)]
    [InlineData(Keys.A | Keys.W, -Diagonal, Diagonal)]
    [InlineData(Keys.None, 0f, 0f)]
    [InlineData(Keys.Up | Keys.Right, Diagonal, Diagonal)]
    [InlineData(Keys.Down, 0f, -1f)]
    [InlineData(Keys.Left, -1f, 0f)]
    [InlineData(Keys.A | Keys.D, 0f, 0f)]
    [InlineData(Keys.S | Keys.D | Keys.Space, Diagonal, -Diagonal)]
    public void HeldKeys_DriveTheValues(Keys held, float horizontal, float vertical)
    {
        using var h = Build();

        h.Input.KeyDown(held);
        h.Step();

        Assert.Equal(horizontal, joystick.Horizontal, 5);
        Assert.Equal(vertical, joystick.Vertical, 5);
        Assert.Equal(horizontal * 100, knob.Position.X, 3);
        // The sign flips because the knob is placed with y down: holding W gives a vertical of 1
        // and a knob at y = -100.
        Assert.Equal(-vertical * 100, knob.Position.Y, 3);

        h.Input.KeyUp(held);
        h.Step();
        Assert.Equal(Vector2.Zero, joystick.Value);
    }

    // Offsets from the centre in reference pixels, y down.
    [Theory]
    [InlineData(1920, 1080, 50f, 0f, 0.5f, 0f)]
    [InlineData(1920, 1080, 300f, 0f, 1f, 0f)]
    [InlineData(1920, 1080, 0f, -50f, 0f, 0.5f)]
    [InlineData(1920, 1080, 60f, 80f, 0.6f, -0.8f)]
    [InlineData(1920, 1080, -300f, 400f, -0.6f, -0.8f)]
    [InlineData(1280, 720, 50f, 0f, 0.5f, 0f)]
    [InlineData(1280, 720, 0f, -250f, 0f, 1f)]
    public void Drag_ReportsTheOffsetOverTheRadius_ClampedToIt(int width, int height, float dx, float dy, float horizontal, float vertical)
    {
        using var h = Build(width, height);

        // h.Window converts reference pixels to window pixels, so the same reference offset must
        // give the same value at both window sizes. An offset of (-300, 400) has length 500 and is
        // cut to the radius, (-60, 80), which reads as (-0.6, -0.8) once y is turned up.
        h.Input.Press(h.Window(400, 700)).MoveTo(h.Window(400 + dx, 700 + dy));
        h.StepQueued();

        Assert.True(joystick.IsDragged);
        Assert.Equal(horizontal, joystick.Horizontal, 4);
        Assert.Equal(vertical, joystick.Vertical, 4);
        Assert.Equal(horizontal * 100, knob.Position.X, 3);

        h.Input.Release();
        h.Step();
        Assert.False(joystick.IsDragged);
        Assert.Equal(Vector2.Zero, joystick.Value);
        Assert.Equal(Vector2.Zero, knob.Position);
    }

    [Fact]
    public void Press_BesideTheJoystick_DoesNotDragIt()
    {
        using var h = Build();

        // The press is at x = 900, outside the rect that spans 300 to 500, and the pointer then
        // moves inside. Only a press that begins on the joystick may start a drag.
        h.Input.Press(new Vector2(900, 700)).MoveTo(new Vector2(450, 700));
        h.StepQueued();

        Assert.False(joystick.IsDragged);
        Assert.Equal(0f, joystick.Horizontal);
    }

    private sealed class JoystickReader : Behaviour
    {
        public Joystick Joystick = null!;

        public List<float> Horizontals { get; } = new();

        /// <summary>
        /// Records one value per tick, as a player script reading the joystick would see it.
        /// </summary>
        protected override void Update() => Horizontals.Add(Joystick.Horizontal);
    }

    [Fact]
    public void Values_AreReadyForTheTicksOfTheSameFrame()
    {
        JoystickReader reader = null!;
        using var h = Build();
        reader = h.Scene.Create("player").AddComponent<JoystickReader>();
        reader.Joystick = joystick;
        h.Step();

        h.Input.KeyDown(Keys.D);
        h.Input.KeyUp(Keys.D);
        h.Input.Press(h.Window(450, 700));
        h.StepQueued();

        // The first 0 comes from the plain Step; each queued input then takes one frame: D down
        // gives 1, D up 0, and the press 50 pixels right of the centre 0.5. Were the joystick
        // updated after the behaviours, each value would appear a tick late.
        Assert.Equal([0f, 1f, 0f, 0.5f], reader.Horizontals);
    }

    // Of pointer, keys and stick, the largest deflection wins.
    [Theory]
    [InlineData(0f, 0.3f, 0f, Keys.W, 0f, 1f)]
    [InlineData(50f, 0f, -0.9f, Keys.None, 0f, -0.9f)]
    [InlineData(80f, 0f, -0.6f, Keys.None, 0.8f, 0f)]
    [InlineData(0f, 0.1f, 0.05f, Keys.None, 0f, 0f)]
    [InlineData(0f, 3f, 4f, Keys.None, 0.6f, 0.8f)]
    [InlineData(0f, -0.5f, 0f, Keys.None, -0.5f, 0f)]
    public void Sources_AreCombinedByTheLargestDeflection(float pointerDx, float stickX, float stickY, Keys keys, float horizontal, float vertical)
    {
        using var h = Build();
        h.Input.GamepadStick = new Vector2(stickX, stickY);

        if (pointerDx != 0f) h.Input.Press(h.Window(400, 700)).MoveTo(h.Window(400 + pointerDx, 700));
        if (keys != Keys.None) h.Input.KeyDown(keys);
        // Rows that use only the stick queue no other input, so this gives StepQueued a frame to
        // run.
        h.Input.Idle();
        h.StepQueued();

        // The winning source is taken whole, not mixed by axis: a pointer at 0.5 against a stick
        // at (0, -0.9) gives (0, -0.9). A stick of (0.1, 0.05) is small enough to read as zero,
        // and (3, 4) is cut to length 1.
        Assert.Equal(horizontal, joystick.Horizontal, 4);
        Assert.Equal(vertical, joystick.Vertical, 4);
    }

    [Fact]
    public void PressOnTheJoystick_ReachesBehavioursOnIt()
    {
        PointerLog log = null!;
        using var h = Build();
        log = joystick.Owner.AddComponent<PointerLog>();

        h.Input.Drag(h.Window(420, 690), h.Window(900, 100), 3);
        h.StepQueued();

        Assert.Equal(["down", "up"], log.Names);
        // Three moves lie between press and release, which puts the release four frames after the
        // press. It still reaches the joystick although the pointer has ended far outside it.
        Assert.Equal(4, log.Calls[1].Frame - log.Calls[0].Frame);
    }

    [Fact]
    public void HiddenJoystick_ReportsZeroAndForgetsItsDrag()
    {
        using var h = Build();
        h.Input.Press(h.Window(400, 700)).MoveTo(h.Window(500, 700));
        h.StepQueued();
        Assert.Equal(1f, joystick.Horizontal);

        joystick.Owner.Transform.Parent!.Owner.SetActive(false);
        // Read without another step: hiding the canvas must clear the value and the drag at once.
        Assert.Equal(Vector2.Zero, joystick.Value);
        Assert.False(joystick.IsDragged);

        h.Input.KeyDown(Keys.D).MoveTo(h.Window(450, 700));
        h.StepQueued();
        Assert.Equal(Vector2.Zero, joystick.Value);

        joystick.Owner.Transform.Parent!.Owner.SetActive(true);
        h.Step();
        // The full 1 comes from D, still held since the joystick was hidden. The pointer, never
        // released and now 50 pixels from the centre, must not resume its old drag.
        Assert.Equal(1f, joystick.Horizontal);
        Assert.False(joystick.IsDragged);
    }
}
