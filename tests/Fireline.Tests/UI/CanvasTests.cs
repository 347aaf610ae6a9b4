/*
 * Checks how a canvas maps its reference pixels into the world and which canvas gets a pointer
 * tap. A test builds its scene in the callback handed to UiHarness and keeps the objects it needs
 * in locals, then changes them and steps frames. The geometry tests call the canvas or image
 * directly and compare the numbers. The pointer tests queue a tap, step the harness, and read a
 * shared list of names that the buttons add to when clicked, so the list shows both who was hit
 * and in what order.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class CanvasTests
{
    // A health bar 200 x 40 reference pixels at 0.01 units each, at (1, 2, 3), turned 90 degrees about y:
    // its right is world -z and its up world +y.
    [Theory]
    [InlineData(100f, 20f, 1f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 1f, 1f, 2.2f, 4f)]
    [InlineData(200f, 40f, 1f, 1f, 1.8f, 2f)]
    [InlineData(200f, 0f, 1f, 1f, 2.2f, 2f)]
    [InlineData(0f, 0f, 2f, 1f, 2.4f, 5f)]
    public void WorldPoint_PlacesReferencePixelsAlongTheObjectsRightAndDown(float x, float y, float scale, float ex, float ey, float ez)
    {
        // The null! only satisfies the compiler: the harness runs the callback during its
        // construction, so bar is set before it is used below.
        Canvas bar = null!;
        using var h = new UiHarness(scene =>
        {
            bar = scene.Create("bar").AddComponent<Canvas>();
            bar.WorldSpace = true;
            bar.WorldSize = new Vector2(200, 40);
            bar.WorldUnitsPerPixel = 0.01f;
            bar.Transform.Position = new Vector3(1, 2, 3);
            bar.Transform.Rotation = Rotations.Yaw(90);
            bar.Transform.LocalScale = new Vector3(scale, scale, 1);
        });

        // Pixels count from the canvas's top left, while the object's position is its centre. So
        // (0, 0) lies 100 pixels left and 20 up of the centre: 1 unit against world -z and 0.2 up,
        // giving (1, 2.2, 4). With scale 2 both offsets double, giving (1, 2.4, 5).
        var p = bar.WorldPoint(new Vector2(x, y));

        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(ez, p.Z, 4);
    }

    [Fact]
    public void WorldQuad_FollowsTheBarWhenTheScriptTurnsIt()
    {
        Canvas bar = null!;
        Image fill = null!;
        using var h = new UiHarness(scene =>
        {
            bar = scene.Create("bar").AddComponent<Canvas>();
            bar.WorldSpace = true;
            bar.WorldSize = new Vector2(200, 40);
            fill = scene.Create("fill", bar.Owner).AddComponent<Image>();
            fill.Stretch = true;
            fill.Fill = FillMethod.Horizontal;
        });
        fill.FillAmount = 0.25f;
        // The image stretches over the 200 x 40 canvas, so a quarter filled horizontally is 50
        // wide at full height.
        var rect = fill.FilledRect(fill.LayoutRect());
        Assert.Equal(new RectF(0, 0, 50, 40), rect);

        // The rectangle is in canvas pixels, so it stays valid after the turn; only WorldQuad has
        // to see the new rotation. Its left edge is 100 pixels left of the centre and its right
        // edge 50, which puts them at x = 1 and x = 0.5.
        bar.Transform.LookAt(new Vector3(0, 0, -10));
        bar.WorldQuad(rect, out var topLeft, out var topRight, out var bottomRight, out var bottomLeft);

        // Facing -z, the bar's right is world -x.
        Assert.Equal(new Vector3(1f, 0.2f, 0f), topLeft, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0.2f, 0f), topRight, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, -0.2f, 0f), bottomRight, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1f, -0.2f, 0f), bottomLeft, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void WorldPoint_OnAScreenCanvas_Throws()
    {
        Canvas screen = null!;
        using var h = new UiHarness(scene => screen = AddCanvas(scene, "hud"));

        Assert.Throws<InvalidOperationException>(() => screen.WorldPoint(Vector2.Zero));
    }

    [Fact]
    public void WorldCanvas_IsNeverHitByThePointer()
    {
        var clicks = new List<string>();
        using var h = new UiHarness(scene =>
        {
            var bar = scene.Create("bar").AddComponent<Canvas>();
            bar.WorldSpace = true;
            // The order and the full-size button would both let this canvas win over the hud if
            // world canvases took part in hit testing.
            bar.SortOrder = 10;
            bar.WorldSize = new Vector2(1920, 1080);
            AddButton(bar.Owner, "in world", 0, 0, 1920, 1080, clicks);
            AddButton(AddCanvas(scene, "hud").Owner, "hud", 100, 100, 200, 100, clicks);
        });

        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();

        Assert.Equal(["hud"], clicks);
    }

    [Fact]
    public void CanvasThatReceivesNoPointer_IsPassedOver()
    {
        var clicks = new List<string>();
        using var h = new UiHarness(scene =>
        {
            AddButton(AddCanvas(scene, "hud").Owner, "hud", 100, 100, 200, 100, clicks);
            var markers = AddCanvas(scene, "markers", 10);
            // This flag alone must keep the tap from the marker button, which lies above the hud
            // button and covers the whole reference area.
            markers.ReceivesPointer = false;
            AddButton(markers.Owner, "marker", 0, 0, 1920, 1080, clicks);
        });

        h.Input.Tap(h.Window(200, 150));
        h.StepQueued();

        Assert.Equal(["hud"], clicks);
    }

    [Fact]
    public void CanvasTurnedIntoAWorldCanvasInPlay_IsNoLongerHit_AndAgainOnceTurnedBack()
    {
        var clicks = new List<string>();
        Canvas panel = null!;
        using var h = new UiHarness(scene =>
        {
            AddButton(AddCanvas(scene, "hud").Owner, "hud", 100, 100, 200, 100, clicks);
            panel = AddCanvas(scene, "panel", 5);
            AddButton(panel.Owner, "panel", 0, 0, 1920, 1080, clicks);
        });
        // Taps the same point each time. It lies inside both buttons, so the canvas settings in
        // force at that moment decide which one is clicked.
        void Tap()
        {
            h.Input.Tap(h.Window(200, 150));
            h.StepQueued();
        }

        Tap();
        // With the panel out of the way the tap falls through to the hud button below it. The
        // switch comes after a tap has already been handled, so a list of hit canvases kept from
        // that frame would give the wrong name.
        panel.WorldSpace = true;
        Tap();
        panel.WorldSpace = false;
        Tap();

        Assert.Equal(["panel", "hud", "panel"], clicks);
    }

    // The order is kept between frames; a canvas that changes its order later must still be drawn and hit in it.
    [Fact]
    public void SortOrderChangedAfterTheFirstFrame_ReordersDrawingAndHitTesting()
    {
        var clicks = new List<string>();
        Canvas low = null!, high = null!;
        using var h = new UiHarness(scene =>
        {
            low = AddCanvas(scene, "low", 0);
            AddButton(low.Owner, "low", 100, 100, 200, 100, clicks);
            high = AddCanvas(scene, "high", 5);
            AddButton(high.Owner, "high", 100, 100, 200, 100, clicks);
        });
        h.Input.Tap(h.Window(200, 150));
        h.StepQueued();
        // The last canvas in draw order is drawn on top, and it is also the one that took the tap.
        Assert.Same(high, h.Ui.CanvasesInDrawOrder()[^1]);

        // Raises low from 0 to 10, above high's 5, once a frame has already used the old order.
        low.SortOrder = 10;
        h.Input.Tap(h.Window(200, 150));
        h.StepQueued();

        Assert.Equal(["high", "low"], clicks);
        Assert.Equal([high, low], h.Ui.CanvasesInDrawOrder());
    }

    [Fact]
    public void DisplayRect_AppliesEachScaledParentAboutItsPivot()
    {
        Image child = null!;
        using var h = new UiHarness(scene =>
        {
            var parent = AddImage(AddCanvas(scene, "c").Owner, "joystick graphic", 0, 0, 400, 400);
            // The zero z scale must not matter, since the rectangle takes only x and y.
            parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
            parent.Pivot = new Vector2(0.5f, 0.5f);
            // With the pivot now at the middle, position (200, 200) keeps the 400 x 400 image
            // covering 0 to 400 on both axes, but its scaling is about (200, 200).
            parent.Position = new Vector2(200, 200);
            child = AddImage(parent.Owner, "knob", 0, 0, 100, 100);
            child.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        });

        Assert.Equal(new RectF(0, 0, 100, 100), child.LayoutRect());
        // The knob's own scale makes it 200 x 100 from its top left corner. The parent then halves
        // distances from (200, 200): x 0..200 becomes 100..200 and y 0..100 becomes 100..150,
        // hence 100 x 50 at (100, 100).
        Assert.Equal(new RectF(100, 100, 100, 50), child.DisplayRect());
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
