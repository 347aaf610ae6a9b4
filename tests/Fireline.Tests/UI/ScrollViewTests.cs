/*
 * Checks how a ScrollView lays out its items, turns drags into a scroll position and stays in step
 * with its Scrollbar. Build creates the same map screen for each test and stores the view and
 * scrollbar in fields, so it must run before they or ItemCentreX are used. Positions are
 * normalised: 0 centres the first item in the viewport, 1 the last.
 */
using System.Numerics;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class ScrollViewTests
{
    private readonly List<string> clicks = new();
    private ScrollView view = null!;
    private Scrollbar scrollbar = null!;

    // A map screen: viewport x 100..1100 (centre 600), y 300..700; five 200 px items 300 px apart; a scrollbar below.
    private UiHarness Build(bool inertia = false) => new(scene =>
    {
        var canvas = AddCanvas(scene, "c").Owner;
        var viewport = AddImage(canvas, "viewport", 100, 300, 1000, 400);
        var content = AddImage(viewport.Owner, "content", 0, 0, 10, 10);
        for (int i = 0; i < 5; i++)
        {
            // The items share one position on purpose: the view spreads them out, so their
            // laid-out centres come from its ItemSpacing.
            var item = AddButton(content.Owner, $"map {i}", 0, 0, 200, 200, clicks);
            item.Owner.AddComponent<PointerLog>();
        }
        scrollbar = AddImage(canvas, "track", 100, 800, 1000, 40).Owner.AddComponent<Scrollbar>();
        view = viewport.Owner.AddComponent<ScrollView>();
        view.Content = content;
        view.ItemSpacing = 300;
        view.Scrollbar = scrollbar;
        view.Inertia = inertia;
    });

    private float ItemCentreX(int i) => view.Content!.Transform.Children[i].Owner.GetComponent<Image>()!.DisplayRect().Center.X;

    [Fact]
    public void Items_AreLaidOutInARowFromTheViewportsCentre()
    {
        using var h = Build();

        Assert.Equal([600f, 900f, 1200f, 1500f, 1800f], Enumerable.Range(0, 5).Select(ItemCentreX));
        // Four gaps of 300 px between five items; the width runs from first centre to last and is
        // the divisor for each drag below.
        Assert.Equal(1200f, view.ScrollWidth);
        Assert.Equal(500f, view.Content!.Transform.Children[2].Owner.GetComponent<Image>()!.DisplayRect().Center.Y);
    }

    [Fact]
    public void Drag_MovesTheRowWithThePointerAndTheScrollbarWithIt()
    {
        using var h = Build();

        // 300 px to the left out of 1200 is 0.25, which brings item 1 from 900 to the centre at
        // 600.
        h.Input.Drag(new Vector2(650, 500), new Vector2(350, 520), 5);
        h.StepQueued();

        Assert.Equal(0.25f, view.NormalizedPosition, 4);
        Assert.Equal(0.25f, scrollbar.Value, 4);
        Assert.Equal(600f, ItemCentreX(1), 2);
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void Drag_ThatStartsOnAnItemsButton_ScrollsWithoutClicking()
    {
        using var h = Build();
        var first = view.Content!.Transform.Children[0].Owner;

        // The row follows the whole distance from the press point, 150 of 1200 px or 0.125, with
        // nothing lost to the drag threshold. Once the drag starts, the button gives up its press
        // and the release cannot click.
        h.Input.Press(new Vector2(600, 500)).MoveTo(new Vector2(580, 500)).MoveTo(new Vector2(450, 500));
        h.StepQueued();
        Assert.True(view.IsDragging);
        Assert.False(first.GetComponent<Button>()!.IsPressed);

        h.Input.Release();
        h.StepQueued();
        Assert.Empty(clicks);
        Assert.Equal(["down", "up"], first.GetComponent<PointerLog>()!.Names);
        Assert.Equal(0.125f, view.NormalizedPosition, 4);
    }

    [Fact]
    public void Move_WithinTheDragThreshold_StillClicksTheItem()
    {
        using var h = Build();

        // Moves 6 px across and 4 px down, little enough to remain a tap on item 1.
        h.Input.Drag(new Vector2(900, 500), new Vector2(906, 504), 2);
        h.StepQueued();

        Assert.Equal(["map 1"], clicks);
        Assert.Equal(0f, view.NormalizedPosition);
    }

    [Fact]
    public void ScrollbarValue_SetByCode_MovesTheRow()
    {
        using var h = Build();

        // The row is checked without a step in between, so the change has to take effect at once:
        // item 3 moves from 1500 by 0.75 * 1200 = 900 to 600.
        scrollbar.Value = 0.75f;

        Assert.Equal(0.75f, view.NormalizedPosition);
        Assert.Equal(600f, ItemCentreX(3), 2);

        h.Input.Tap(new Vector2(600, 500));
        h.StepQueued();
        Assert.Equal(["map 3"], clicks);
    }

    [Fact]
    public void Tap_OnAnItemOutsideTheViewport_IsNotHit()
    {
        using var h = Build();
        Assert.Equal(1800f, ItemCentreX(4));

        // Item 4 covers x 1700..1900, inside the 1920 px window but beyond the viewport's right
        // edge at 1100, so clipping alone keeps the tap from it.
        h.Input.Tap(new Vector2(1800, 500));
        h.StepQueued();

        Assert.Empty(clicks);
        Assert.False(h.Ui.PointerOverControl);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Release_GlidesOnOnlyWithInertia(bool inertia)
    {
        using var h = Build(inertia);

        h.Input.Drag(new Vector2(900, 500), new Vector2(750, 500), 3);
        h.StepQueued();
        float atRelease = view.NormalizedPosition;
        // Half a second is enough to see a glide begin; the 600 frames after it give the velocity
        // time to reach exactly 0.
        h.Step(30);
        float later = view.NormalizedPosition;
        h.Step(600);

        if (!inertia)
        {
            Assert.Equal(atRelease, later);
            return;
        }
        Assert.True(later > atRelease, $"expected a glide past {atRelease}, got {later}");
        Assert.True(later <= 1f);
        Assert.Equal(0f, view.Velocity);
        Assert.Equal(view.NormalizedPosition, scrollbar.Value);
    }
}
