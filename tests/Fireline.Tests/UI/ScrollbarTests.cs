/*
 * Checks how a Scrollbar turns drags and assigned values into a value between 0 and 1 and places
 * its handle to match. BuildScrollbar makes the same track and handle for each test, and listeners
 * are attached after the build so they record only what the test causes.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class ScrollbarTests
{
    // Track x 100..1100 at y 500..540, handle a fifth of it (200 px), so the handle's left edge travels 800 px.
    private static Scrollbar BuildScrollbar(Scene scene)
    {
        var track = AddImage(AddCanvas(scene, "c").Owner, "track", 100, 500, 1000, 40);
        var handle = AddImage(track.Owner, "handle", 0, 0, 10, 10);
        var scrollbar = track.Owner.AddComponent<Scrollbar>();
        scrollbar.HandleSize = 0.2f;
        scrollbar.Handle = handle;
        return scrollbar;
    }

    /// <summary>
    /// A press on the handle keeps its grab point: 250 to 450 moves it 200 of 800 px, or 0.25. A
    /// press beside it centres the handle on the pointer: at 700 its left edge goes to 600, and 500
    /// / 800 is 0.625. Drags past either end stop at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 0f)]
    [InlineData(200f, 600f, 0.5f)]
    [InlineData(200f, 1000f, 1f)]
    [InlineData(250f, 450f, 0.25f)]
    [InlineData(200f, 1700f, 1f)]
    [InlineData(200f, -300f, 0f)]
    [InlineData(700f, 700f, 0.625f)]
    [InlineData(700f, 500f, 0.375f)]
    public void DragFromPressPoint_SetsTheValue(float pressX, float releaseX, float expected)
    {
        Scrollbar scrollbar = null!;
        var seen = new List<float>();
        using var h = new UiHarness(scene => scrollbar = BuildScrollbar(scene));
        scrollbar.OnValueChanged.AddListener(seen.Add);

        h.Input.Drag(new Vector2(pressX, 520), new Vector2(releaseX, 530), 4);
        h.StepQueued();

        Assert.Equal(expected, scrollbar.Value, 4);
        // A bar that stays at its initial 0 may report nothing, and seen[^1] throws on an empty
        // list.
        if (expected != 0f) Assert.Equal(expected, seen[^1], 4);
        Assert.Equal(100 + expected * 800, scrollbar.Handle!.LayoutRect().X, 2);
        Assert.False(scrollbar.IsDragging);
    }

    [Fact]
    public void Value_SetByCode_IsClampedAndReportedOncePerChange()
    {
        Scrollbar scrollbar = null!;
        var seen = new List<float>();
        using var h = new UiHarness(scene => scrollbar = BuildScrollbar(scene));
        scrollbar.OnValueChanged.AddListener(seen.Add);

        scrollbar.Value = 0.25f;
        scrollbar.Value = 0.25f;
        scrollbar.Value = 7f;
        scrollbar.Value = float.NaN;

        // Four assignments give three reports: the repeated 0.25 is silent, 7 is clamped to 1 and
        // NaN becomes 0.
        Assert.Equal([0.25f, 1f, 0f], seen);
        scrollbar.Value = 0.5f;
        Assert.Equal(new RectF(500, 500, 200, 40), scrollbar.Handle!.LayoutRect());
        Assert.Equal(scrollbar.HandleRect(), scrollbar.Handle.LayoutRect());
    }

    [Fact]
    public void Drag_OnANonInteractableScrollbar_LeavesTheValue()
    {
        Scrollbar scrollbar = null!;
        using var h = new UiHarness(scene => scrollbar = BuildScrollbar(scene));
        scrollbar.Interactable = false;

        h.Input.Drag(new Vector2(200, 520), new Vector2(600, 520), 3);
        h.StepQueued();
        Assert.Equal(0f, scrollbar.Value);

        // The same drag now reaches 400 / 800 = 0.5, so its path was valid before as well.
        scrollbar.Interactable = true;
        h.Input.Drag(new Vector2(200, 520), new Vector2(600, 520), 3);
        h.StepQueued();
        Assert.Equal(0.5f, scrollbar.Value, 4);
    }
}
