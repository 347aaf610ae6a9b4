/*
 * Checks that routing input through the UI allocates no managed memory once it has warmed up. The
 * test builds a scene with a fire button, a joystick and a scrolling list, then feeds hand-made
 * frames straight to RoutePointer, so the rest of a runtime step is not measured. Cycle plays one
 * fixed round of input, first unmeasured and then between two readings of the thread's allocation
 * counter. The later asserts show that the input really reached the controls, since routing that
 * did nothing would also allocate nothing.
 */
using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class RoutingAllocationTests
{
    /// <summary>
    /// Plain integer counters, because a log that grows a list, as PointerLog does, would itself
    /// allocate during the measured cycles.
    /// </summary>
    private sealed class PressCounter : Behaviour
    {
        public int Downs;
        public int Ups;

        protected override void OnPointerDown() => Downs++;

        protected override void OnPointerUp() => Ups++;
    }

    [Fact]
    public void RoutingTapsDragsKeysFocusAndTicks_AllocatesNothing()
    {
        int clicks = 0;
        var values = 0f;
        // Both are assigned inside the build callback, which the UiHarness constructor runs in its
        // first step, so they are set before any use below.
        PressCounter counter = null!;
        Joystick joystick = null!;
        using var h = new UiHarness(scene =>
        {
            var hud = AddCanvas(scene, "hud").Owner;
            var fire = AddImage(hud, "fire", 1600, 800, 200, 200).Owner.AddComponent<Button>();
            fire.AddListener(() => clicks++);
            counter = fire.Owner.AddComponent<PressCounter>();
            fire.Owner.AddComponent(new PressBinding { Key = Keys.Space });
            joystick = scene.Create("joystick", hud).AddComponent<Joystick>();
            joystick.Anchor = Vector2.Zero;
            joystick.RightKeys = Keys.D | Keys.Right;
            joystick.LeftKeys = Keys.A | Keys.Left;
            joystick.UpKeys = Keys.W | Keys.Up;
            joystick.DownKeys = Keys.S | Keys.Down;
            joystick.Position = new Vector2(300, 800);
            joystick.Knob = scene.Create("knob", joystick.Owner).AddComponent<Image>();

            var maps = AddCanvas(scene, "maps", 1).Owner;
            var viewport = AddImage(maps, "viewport", 100, 100, 1000, 400);
            var content = AddImage(viewport.Owner, "content", 0, 0, 10, 10);
            for (int i = 0; i < 20; i++) AddImage(content.Owner, $"map {i}", 0, 0, 200, 200).Owner.AddComponent<Button>();
            var scrollbar = AddImage(maps, "track", 100, 550, 1000, 40).Owner.AddComponent<Scrollbar>();
            scrollbar.OnValueChanged.AddListener(v => values += v);
            var view = viewport.Owner.AddComponent<ScrollView>();
            view.Content = content;
            view.Scrollbar = scrollbar;
            view.Inertia = true;
        });
        var frame = new FrameInput { ScreenWidth = 1280, ScreenHeight = 720 };
        // Converts reference points to pixels of the 1280x720 frame: the fire button's centre
        // (1700, 900) becomes about (1133, 600).
        float s = 720f / 1080f;

        void Route(bool down, bool held, bool up, float x, float y, Keys keys = Keys.None, Keys pressed = Keys.None)
        {
            frame.PointerDown = down;
            frame.PointerHeld = held;
            frame.PointerUp = up;
            frame.PointerPosition = new Vector2(x * s, y * s);
            frame.KeysHeld = keys;
            frame.KeysPressed = pressed;
            h.Ui.RoutePointer(frame);
        }

        void Cycle()
        {
            Route(true, true, false, 1700, 900);
            Route(false, false, true, 1700, 900);
            Route(true, true, false, 600, 300);
            // Eight moves, from x 590 down to 310, drag the list left before the release at 300.
            for (int x = 590; x > 300; x -= 40) Route(false, true, false, x, 300);
            Route(false, false, true, 300, 300);
            Route(true, true, false, 300, 800);
            Route(false, true, false, 350, 760, Keys.W | Keys.A, Keys.W | Keys.A);
            Route(false, false, true, 350, 760);
            Route(true, true, false, 200, 570);
            Route(false, true, false, 900, 570);
            // Space goes down in the frame that releases the scrollbar, giving the fire button its
            // second click of the cycle.
            Route(false, false, true, 900, 570, Keys.Space, Keys.Space);
            Route(false, false, false, 900, 570);
            // The focus walks and presses the map buttons (the fire button has its own key, so it is skipped).
            Route(false, false, false, 900, 570, Keys.Tab, Keys.Tab);
            Route(false, false, false, 900, 570, Keys.None, Keys.Right);
            Route(false, false, false, 900, 570, Keys.Enter, Keys.Enter);
            // Ends with no key or pointer held, so the next cycle's presses count as new ones.
            Route(false, false, false, 900, 570);
        }

        // Unmeasured rounds let one-time costs, such as first calls and growing buffers, happen
        // before the counter is read.
        for (int n = 0; n < 5; n++) Cycle();
        int clicksBefore = clicks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 50; n++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 50 cycles with two fire clicks each, one by pointer and one by Space, make 100; the map
        // buttons have no listener.
        Assert.Equal(clicksBefore + 100, clicks);
        Assert.Equal(counter.Downs, counter.Ups);
        Assert.True(values > 0f);
        Assert.Equal(Vector2.Zero, joystick.Value);
    }
}
