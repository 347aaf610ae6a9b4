/*
 * Drives keyboard, gamepad and pointer input through a UiHarness and checks which button has the
 * focus, whether the focus is shown, and which buttons get clicked. The tests share one scene,
 * built by Grid, and mostly act through Key, which sends a full press and steps the frames, and
 * Focused, which names the focused button. The first navigation key only shows the focus and later
 * ones move it, so many tests begin with one extra key press. Clicks are gathered in a list, so a
 * test can tell a press from a click.
 */
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class FocusNavigatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// A 2x2 grid of buttons (a b / c d) in an order that is not the reading order, and a panel that, when shown,
    /// covers the grid with its own two buttons (ok, cancel) in a scope.
    /// </summary>
    private UiHarness Grid(out SceneObject panel)
    {
        // A lambda cannot assign an out parameter, so the panel goes through this local and is
        // copied out once the harness has run the callback.
        SceneObject? p = null;
        var h = new UiHarness(scene =>
        {
            var canvas = AddCanvas(scene, "main").Owner;
            AddButton(canvas, "d", 900, 500, 200, 100, clicks);
            AddButton(canvas, "a", 200, 200, 200, 100, clicks);
            AddButton(canvas, "c", 200, 500, 200, 100, clicks);
            // Set 20 pixels lower than a, so that reading order has to treat buttons at slightly
            // different heights as one row.
            AddButton(canvas, "b", 900, 220, 200, 100, clicks);
            var veil = AddImage(canvas, "veil", 0, 0, 1920, 1080);
            veil.RaycastTarget = true;
            var scope = veil.Owner.AddComponent<FocusScope>();
            AddButton(veil.Owner, "ok", 600, 800, 200, 100, clicks);
            // The default is the second button in reading order, so a test can tell the default
            // from the first button.
            scope.Default = AddButton(veil.Owner, "cancel", 1000, 800, 200, 100, clicks);
            veil.Owner.SetActive(false);
            p = veil.Owner;
        });
        panel = p!;
        return h;
    }

    private static string? Focused(UiHarness h) => h.Ui.Focus.Focused?.Owner.Name;

    private static void Key(UiHarness h, Keys key, Keys held = Keys.None)
    {
        // The held key goes down first and comes up last, so the other key is pressed and let go
        // while it is down.
        if (held != Keys.None) h.Input.KeyDown(held);
        h.Input.KeyDown(key).KeyUp(key);
        if (held != Keys.None) h.Input.KeyUp(held);
        h.StepQueued();
    }

    [Fact]
    public void Tab_WalksTheButtonsInReadingOrder_AndWrapsRound_ShiftTabGoesBack()
    {
        using var h = Grid(out _);
        Assert.False(h.Ui.Focus.Visible);
        Key(h, Keys.Tab);
        // The first key shows where the focus is: the first button in reading order.
        Assert.Equal("a", Focused(h));
        Assert.True(h.Ui.Focus.Visible);
        var seen = new List<string?>();
        // Four steps for four buttons: the last one wraps from d back to a.
        for (int i = 0; i < 4; i++)
        {
            Key(h, Keys.Tab);
            seen.Add(Focused(h));
        }
        Assert.Equal(["b", "c", "d", "a"], seen);
        // Shift gets a frame of its own, so it is already held when Tab arrives. Going back from a
        // then wraps to d.
        h.Input.KeyDown(Keys.Shift);
        h.Step();
        h.Input.KeyDown(Keys.Tab).KeyUp(Keys.Tab).KeyUp(Keys.Shift);
        h.StepQueued();
        Assert.Equal("d", Focused(h));
    }

    [Theory]
    [InlineData("a", Keys.Right, "b")]
    [InlineData("a", Keys.Down, "c")]
    [InlineData("d", Keys.Up, "b")]
    [InlineData("d", Keys.Left, "c")]
    [InlineData("a", Keys.Up, "a")]
    [InlineData("a", Keys.Left, "a")]
    public void Arrows_MoveToTheNearestButtonThatWay_AndStopAtTheEdge(string from, Keys arrow, string to)
    {
        using var h = Grid(out _);
        // The first Tab shows the focus on a, and more Tabs walk to the starting button. The loop
        // ends only because Tab wraps through the whole grid, so the name must be one of its
        // reachable buttons.
        Key(h, Keys.Tab);
        while (Focused(h) != from) Key(h, Keys.Tab);
        Key(h, arrow);
        Assert.Equal(to, Focused(h));
    }

    [Theory]
    [InlineData(PadButtons.DPadDown, "c")]
    [InlineData(PadButtons.DPadRight, "b")]
    public void TheDPad_MovesTheFocusAsTheArrowsDo(PadButtons pad, string to)
    {
        using var h = Grid(out _);
        // As with the keys, the first press only shows the focus on a; the second one moves it.
        h.Input.Pad(pad);
        h.StepQueued();
        Assert.Equal("a", Focused(h));
        h.Input.Pad(pad);
        h.StepQueued();
        Assert.Equal(to, Focused(h));
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("gamepad A")]
    public void ThePressKeys_PressTheFocusedButton_AndClickItWhenLetGo(string how)
    {
        using var h = Grid(out _);
        Key(h, Keys.Tab);
        // Moves on to b, so that the click proves the focused button is used and not merely the
        // first one.
        Key(h, Keys.Tab);
        Assert.Equal("b", Focused(h));
        var b = h.Ui.Focus.Focused!;
        switch (how)
        {
            case "enter": h.Input.KeyDown(Keys.Enter); break;
            case "space": h.Input.KeyDown(Keys.Space); break;
            default: h.Input.PadDown(PadButtons.A); break;
        }
        // Several frames pass with the key still down: the button must stay pressed without
        // clicking, because the click belongs to the release.
        h.Step(3);
        Assert.True(b.IsPressed);
        Assert.Empty(clicks);
        if (how == "enter") h.Input.KeyUp(Keys.Enter);
        else if (how == "space") h.Input.KeyUp(Keys.Space);
        else h.Input.PadUp(PadButtons.A);
        h.Step(2);
        Assert.False(b.IsPressed);
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void EnterWithNoFocusShownYet_PressesTheDefault()
    {
        using var h = Grid(out var panel);
        panel.SetActive(true);
        h.Step();
        // No navigation key has come before this one, so nothing shows the focus yet; Enter must
        // go to the scope's default, cancel, although ok comes first in reading order.
        Key(h, Keys.Enter);
        h.Step();
        Assert.Equal(["cancel"], clicks);
    }

    [Fact]
    public void APanelInAScope_TakesTheFocus_AndGivesItBackWhereItWasWhenItCloses()
    {
        using var h = Grid(out var panel);
        Key(h, Keys.Tab);
        // Moves off a, so that the return to c at the end cannot be mistaken for a fresh start at
        // the first button.
        Key(h, Keys.Down);
        Assert.Equal("c", Focused(h));

        panel.SetActive(true);
        h.Step();
        // The shown focus lands on its default at once, and moves only between its own buttons after that: the
        // grid is covered and outside the scope.
        Assert.Equal("cancel", Focused(h));
        // The walk starts on cancel, the last of the two, so the first Tab wraps to ok and the
        // focus then alternates.
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Key(h, Keys.Tab);
            seen.Add(Focused(h));
        }
        Assert.Equal(["ok", "cancel", "ok"], seen);

        panel.SetActive(false);
        h.Step();
        Assert.Equal("c", Focused(h));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("not focusable")]
    [InlineData("own key binding")]
    [InlineData("hidden")]
    [InlineData("outside the window")]
    [InlineData("covered")]
    public void AButtonThatCannotBePressedFromItsCentre_IsSkipped(string why)
    {
        // Every case takes b out of the walk by another route while the other three buttons stay
        // reachable, so one expected sequence fits them all.
        using var h = Grid(out _);
        var b = h.Scene.FindByName("b")!;
        var button = b.GetComponent<Button>()!;
        switch (why)
        {
            case "not interactable": button.Interactable = false; break;
            case "not focusable": button.Focusable = false; break;
            case "own key binding": b.AddComponent<PressBinding>(); break;
            case "hidden": b.SetActive(false); break;
            // Past the right edge of the 1920-wide reference area.
            case "outside the window": b.GetComponent<Image>()!.Position = new System.Numerics.Vector2(2500, 220); break;
            case "covered":
                // Spans x 850..1250 and y 200..400, which takes in b's centre at (1000, 270) but
                // not d, whose top is at 500. Added last, it is drawn over b, and RaycastTarget
                // makes it block the pointer.
                var cover = AddImage(h.Scene.FindByName("main")!, "cover", 850, 200, 400, 200);
                cover.RaycastTarget = true;
                break;
        }
        h.Step();
        var seen = new List<string?>();
        // The first of the four Tabs only shows the focus on a; the next three give c, d and the
        // wrap to a.
        for (int i = 0; i < 4; i++)
        {
            Key(h, Keys.Tab);
            seen.Add(Focused(h));
        }
        Assert.Equal(["a", "c", "d", "a"], seen);
    }

    [Fact]
    public void AScopeThatKeepsLeftAndRight_LeavesThemAlone_AndUpDownWalkInReadingOrder()
    {
        using var h = Grid(out var panel);
        panel.GetComponent<FocusScope>()!.LeftRightMoveFocus = false;
        panel.SetActive(true);
        h.Step();
        // Only shows the focus, on the scope's default.
        Key(h, Keys.Down);
        Assert.Equal("cancel", Focused(h));
        // The button ok lies directly to the left, so the focus would move if the scope did not
        // keep this key.
        Key(h, Keys.Left);
        Assert.Equal("cancel", Focused(h));
        // Both buttons are in one row, so nothing lies below; Down steps to the next in reading
        // order instead and wraps from cancel to ok. Up goes back the same way.
        Key(h, Keys.Down);
        Assert.Equal("ok", Focused(h));
        Key(h, Keys.Up);
        Assert.Equal("cancel", Focused(h));
    }

    [Fact]
    public void APointerPress_HidesTheFocus_AndMovesItToThePressedButton()
    {
        using var h = Grid(out _);
        Key(h, Keys.Tab);
        Assert.True(h.Ui.Focus.Visible);
        // Inside d, which spans x 900..1100 and y 500..600.
        h.Input.Tap(h.Window(1000, 550));
        h.StepQueued();
        Assert.False(h.Ui.Focus.Visible);
        Assert.Equal("d", Focused(h));
        Assert.Equal(["d"], clicks);
        // The next key shows it there rather than moving it.
        Key(h, Keys.Tab);
        Assert.Equal("d", Focused(h));
    }

    [Fact]
    public void TheButtonUnderThePointer_IsHovered()
    {
        using var h = Grid(out _);
        h.Input.MoveTo(h.Window(300, 250));
        h.Step(2);
        Assert.Equal("a", h.Ui.Focus.Hovered?.Owner.Name);
        // In the gap between the four buttons, so the hover must clear, not stay on the last
        // button.
        h.Input.MoveTo(h.Window(600, 400));
        h.Step(2);
        Assert.Null(h.Ui.Focus.Hovered);
    }

    [Fact]
    public void TheFocusedButtonHiddenWhileItsKeyIsHeld_IsNotClicked()
    {
        using var h = Grid(out _);
        Key(h, Keys.Tab);
        var a = h.Ui.Focus.Focused!;
        h.Input.KeyDown(Keys.Enter);
        h.Step(2);
        Assert.True(a.IsPressed);
        // The button goes away between key down and key up, so the release has nothing left to
        // click and the focus must leave it.
        a.Owner.SetActive(false);
        h.Step();
        h.Input.KeyUp(Keys.Enter);
        h.Step(2);
        Assert.Empty(clicks);
        Assert.NotEqual("a", Focused(h));
    }
}
