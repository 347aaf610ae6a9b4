/*
 * Checks which control receives a pointer press and release, and when the pair becomes a click.
 * Each test builds its scene in the UiHarness callback, which has run by the time the constructor
 * returns, so controls captured there are set before any input. Input calls queue scripted frames,
 * and nothing reaches the UI until StepQueued or Step plays them. Results are then read from the
 * click list, from a PointerLog on a control's object and from the state of the controls and the
 * UI system.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The listener that AddButton attaches appends the button's name here, so both the order and
    /// the repeats of clicks show up in an assert. xUnit creates a new instance of the class for
    /// each case, so the list starts empty.
    /// </summary>
    private readonly List<string> clicks = new();

    [Theory]
    [InlineData("higher sort order")]
    [InlineData("higher sort order created first")]
    [InlineData("equal sort order, later canvas")]
    [InlineData("later sibling")]
    [InlineData("child over its parent")]
    public void Tap_OnOverlappingButtons_ClicksOnlyTheTopMost(string arrangement)
    {
        using var h = new UiHarness(scene =>
        {
            switch (arrangement)
            {
                // The first two cases differ only in creation order, which shows that sort order
                // outranks it; the third makes the sort orders equal, so creation order has to
                // decide.
                case "higher sort order":
                    AddButton(AddCanvas(scene, "low", 0).Owner, "other", 100, 100, 200, 100, clicks);
                    AddButton(AddCanvas(scene, "high", 5).Owner, "top", 100, 100, 200, 100, clicks);
                    break;
                case "higher sort order created first":
                    AddButton(AddCanvas(scene, "high", 5).Owner, "top", 100, 100, 200, 100, clicks);
                    AddButton(AddCanvas(scene, "low", 0).Owner, "other", 100, 100, 200, 100, clicks);
                    break;
                case "equal sort order, later canvas":
                    AddButton(AddCanvas(scene, "first", 3).Owner, "other", 100, 100, 200, 100, clicks);
                    AddButton(AddCanvas(scene, "second", 3).Owner, "top", 100, 100, 200, 100, clicks);
                    break;
                case "later sibling":
                    var canvas = AddCanvas(scene, "c").Owner;
                    AddButton(canvas, "other", 100, 100, 200, 100, clicks);
                    // Spans x 150..350 and y 120..220, so it overlaps its sibling only in part and
                    // the tap has to land in the shared area.
                    AddButton(canvas, "top", 150, 120, 200, 100, clicks);
                    break;
                case "child over its parent":
                    var parent = AddButton(AddCanvas(scene, "c").Owner, "other", 100, 100, 200, 100, clicks);
                    // The offset counts from the parent's corner: 100 + 50 and 100 + 20 put the
                    // child at x 150..250, y 120..170, wholly inside the parent.
                    AddButton(parent.Owner, "top", 50, 20, 100, 50, clicks);
                    break;
            }
        });

        // This point lies inside both buttons in each arrangement, so a wrong order shows as
        // "other" and a tap delivered to both as two entries.
        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();

        Assert.Equal(["top"], clicks);
    }

    /// <summary>
    /// A disabled button still blocks: the tap neither clicks it, nor reaches behaviours on its
    /// object, nor falls through to the button below.
    /// </summary>
    [Fact]
    public void Tap_OnNonInteractableButton_ClicksNothingAndCoversTheButtonBeneath()
    {
        Button top = null!;
        PointerLog log = null!;
        using var h = new UiHarness(scene =>
        {
            AddButton(AddCanvas(scene, "under", 0).Owner, "under", 100, 100, 200, 100, clicks);
            top = AddButton(AddCanvas(scene, "over", 1).Owner, "top", 100, 100, 200, 100, clicks);
            log = top.Owner.AddComponent<PointerLog>();
            top.Interactable = false;
        });
        Assert.True(top.ShowsGreyed);

        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();
        Assert.Empty(clicks);
        Assert.Empty(log.Calls);
        Assert.False(top.IsPressed);

        // Repeating the same tap after enabling proves that only Interactable held the calls back.
        // The log was empty until now, so the single "down" and "up" both belong to this second
        // tap.
        top.Interactable = true;
        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();
        Assert.Equal(["top"], clicks);
        Assert.Equal(["down", "up"], log.Names);
    }

    // A and B are two buttons side by side; "-" is empty canvas. The path is press, moves..., release.
    [Theory]
    [InlineData("A A", "A")]
    [InlineData("A B", "")]
    [InlineData("B A", "")]
    [InlineData("- A", "")]
    [InlineData("A - A", "A")]
    [InlineData("A B A", "A")]
    public void Click_NeedsPressAndReleaseOnTheSameButton(string path, string expected)
    {
        using var h = new UiHarness(scene =>
        {
            var canvas = AddCanvas(scene, "c").Owner;
            AddButton(canvas, "A", 100, 100, 200, 100, clicks);
            AddButton(canvas, "B", 400, 100, 200, 100, clicks);
        });
        // Each point is the centre of its button, while (800, 600) lies outside both rectangles.
        var points = new Dictionary<string, Vector2> { ["A"] = new(200, 150), ["B"] = new(500, 150), ["-"] = new(800, 600) };
        var steps = path.Split(' ');

        h.Input.Press(points[steps[0]]);
        // The press takes the first step and each further step is a move, so the release happens
        // wherever the last move ended. "A B A" leaves A and comes back, and still clicks because
        // only the two ends count.
        foreach (var move in steps.Skip(1)) h.Input.MoveTo(points[move]);
        h.Input.Release();
        h.StepQueued();

        // Joining the names lets one string cover each outcome: "" means no click, and a doubled
        // click would read "AA".
        Assert.Equal(expected, string.Concat(clicks));
    }

    /// <summary>
    /// The pressed object owns the pointer until release: A gets its "up" although the pointer is
    /// over B by then, and B, which was never pressed, gets nothing.
    /// </summary>
    [Fact]
    public void Release_AwayFromThePressedControl_StillReachesItsBehaviours()
    {
        PointerLog a = null!, b = null!;
        using var h = new UiHarness(scene =>
        {
            var canvas = AddCanvas(scene, "c").Owner;
            a = AddButton(canvas, "A", 100, 100, 200, 100, clicks).Owner.AddComponent<PointerLog>();
            b = AddButton(canvas, "B", 400, 100, 200, 100, clicks).Owner.AddComponent<PointerLog>();
        });

        h.Input.Press(new Vector2(200, 150)).MoveTo(new Vector2(500, 150)).Release();
        h.StepQueued();

        Assert.Equal(["down", "up"], a.Names);
        Assert.Empty(b.Calls);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Stands for a gameplay script that polls input in Update, outside the UI's own calls. It
    /// stores the frame number of each press and what the UI reported at that moment, as two lists
    /// filled in step.
    /// </summary>
    private sealed class SceneTapReader : Behaviour
    {
        public List<long> PointerDownFrames { get; } = new();

        public List<bool> OverControl { get; } = new();

        protected override void Update()
        {
            if (!Runtime.Input.PointerDown) return;
            PointerDownFrames.Add(Runtime.FrameCount);
            // Read during the press frame itself, so the expected true holds only if
            // PointerOverControl already reflects this frame's pointer when Update runs.
            OverControl.Add(Scene.Ui.PointerOverControl);
        }
    }

    [Fact]
    public void Tap_OnAButton_IsAlsoSeenByTheScenesScripts()
    {
        SceneTapReader reader = null!;
        PointerLog log = null!;
        var clickFrames = new List<long>();
        using var h = new UiHarness(scene =>
        {
            reader = scene.Create("player").AddComponent<SceneTapReader>();
            var button = AddButton(AddCanvas(scene, "c").Owner, "fire", 100, 100, 200, 100, clicks);
            log = button.Owner.AddComponent<PointerLog>();
            button.AddListener(() => clickFrames.Add(scene.Runtime.FrameCount));
        });

        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();

        // Assert.Single returns the only element, so this also proves the script saw one press.
        // The frame it saw becomes the reference for the UI's calls: Tap releases one frame later,
        // and the click comes with the release.
        long pressFrame = Assert.Single(reader.PointerDownFrames);
        Assert.Equal([true], reader.OverControl);
        Assert.Equal([("down", pressFrame), ("up", pressFrame + 1)], log.Calls);
        Assert.Equal([pressFrame + 1], clickFrames);
    }

    [Fact]
    public void Tap_OnAHiddenPanelsButton_GoesToWhatIsBeneath()
    {
        SceneObject panel = null!;
        using var h = new UiHarness(scene =>
        {
            AddButton(AddCanvas(scene, "menu", 0).Owner, "menu", 100, 100, 200, 100, clicks);
            panel = AddImage(AddCanvas(scene, "popup", 1).Owner, "panel", 0, 0, 800, 600).Owner;
            AddButton(panel, "panel button", 100, 100, 200, 100, clicks);
            // Only the panel is switched off; its button is never touched, so the test relies on
            // an inactive parent taking its children out of hit testing.
            panel.SetActive(false);
        });

        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();
        Assert.Equal(["menu"], clicks);

        // The list is not cleared, so the next assert expects the earlier "menu" followed by the
        // panel's button, now on top through its canvas's sort order of 1.
        panel.SetActive(true);
        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();
        Assert.Equal(["menu", "panel button"], clicks);
    }

    [Fact]
    public void Tap_OnButtonsDecoration_ClicksTheButton()
    {
        using var h = new UiHarness(scene =>
        {
            var button = AddButton(AddCanvas(scene, "c").Owner, "map 3", 100, 100, 200, 200, clicks);
            // The icon covers x 150..250, y 150..250 and is made a raycast target so that the tap
            // at (200, 200) hits it and not the button's own image. The click must then find its
            // way up to the parent button.
            AddImage(button.Owner, "icon", 50, 50, 100, 100).RaycastTarget = true;
        });

        h.Input.Tap(new Vector2(200, 200));
        h.StepQueued();

        Assert.Equal(["map 3"], clicks);
        // The element under the pointer stays the icon itself, even though the click went to its
        // parent.
        Assert.True(h.Ui.ElementUnderPointer is { Owner.Name: "icon" });
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Image_ReceivesPointerCallsOnlyAsARaycastTarget(bool raycastTarget, bool coversButtonBeneath)
    {
        PointerLog log = null!;
        using var h = new UiHarness(scene =>
        {
            var canvas = AddCanvas(scene, "c").Owner;
            AddButton(canvas, "beneath", 100, 100, 200, 100, clicks);
            // Same rectangle as the button and a later sibling, so it lies on top; whether it
            // takes the tap depends on RaycastTarget alone.
            var image = AddImage(canvas, "joystick graphic", 100, 100, 200, 100);
            image.RaycastTarget = raycastTarget;
            log = image.Owner.AddComponent<PointerLog>();
        });

        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();

        Assert.Equal(raycastTarget ? ["down", "up"] : [], log.Names);
        Assert.Equal(coversButtonBeneath ? [] : ["beneath"], clicks);
    }

    [Fact]
    public void Button_IsPressedFromPressUntilRelease()
    {
        Button button = null!;
        using var h = new UiHarness(scene => button = AddButton(AddCanvas(scene, "c").Owner, "b", 100, 100, 200, 100, clicks));

        h.Input.Press(new Vector2(200, 150)).MoveTo(new Vector2(900, 900));
        // Single steps, unlike StepQueued, let the test look at the button between input frames.
        // It has to stay pressed with the pointer at (900, 900), far outside its x 100..300, y
        // 100..200.
        h.Step();
        Assert.True(button.IsPressed);
        h.Step();
        Assert.True(button.IsPressed);
        h.Input.Release();
        h.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_IsAClick()
    {
        PointerLog log = null!;
        using var h = new UiHarness(scene =>
            log = AddButton(AddCanvas(scene, "c").Owner, "b", 100, 100, 200, 100, clicks).Owner.AddComponent<PointerLog>());

        // Press and release arrive in one input frame, so a single step must deliver down, up and
        // the click, and leave no object marked as pressed.
        h.Input.TapWithinFrame(new Vector2(200, 150));
        h.Step();

        Assert.Equal(["b"], clicks);
        Assert.Equal(["down", "up"], log.Names);
        Assert.Null(h.Ui.PressedObject);
    }

    // Reference rect: x 300..500, y 200..300; right-anchored rows sit 300 px from the right edge instead.
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(2560, 1080, true)]
    public void ScreenCanvas_ScalesTheReferenceLayoutToTheWindow(int width, int height, bool anchoredRight)
    {
        using var h = new UiHarness(scene =>
        {
            var button = AddButton(AddCanvas(scene, "c").Owner, "b", 300, 200, 200, 100, clicks);
            if (!anchoredRight) return;
            var image = button.Owner.GetComponent<Image>()!;
            image.Anchor = new Vector2(1, 0);
            // With the anchor on the right edge and the pivot at the top left, -500 puts the left
            // edge 500 px from the right; the 200 px width leaves the 300 px gap.
            image.Position = new Vector2(-500, 200);
        }, width, height);
        // The layout is 1080 reference pixels high and its width follows the window's shape: 1280
        // x 720 gives 1280 / (720 / 1080) = 1920, and 2560 x 1080 gives 2560. The right-anchored
        // button then starts at 1420 or 2060.
        float referenceWidth = width / (height / 1080f);
        float left = anchoredRight ? referenceWidth - 500 : 300;

        // Two near misses, 5 px left of the button and 5 px below its bottom edge at 300, then two
        // hits 5 px inside opposite corners. Together they pin down position and size, which one
        // tap in the middle would not.
        h.Input.Tap(h.Window(left - 5, 250));
        h.Input.Tap(h.Window(left + 100, 305));
        h.StepQueued();
        Assert.Empty(clicks);

        h.Input.Tap(h.Window(left + 5, 205));
        h.Input.Tap(h.Window(left + 195, 295));
        h.StepQueued();
        Assert.Equal(["b", "b"], clicks);
    }

    [Theory]
    [InlineData(1.3f, 75f, true)]
    [InlineData(1f, 75f, false)]
    [InlineData(0.5f, 110f, false)]
    [InlineData(0.5f, 160f, true)]
    public void Tap_UsesTheButtonsScaledRect(float scale, float tapX, bool clicked)
    {
        using var h = new UiHarness(scene =>
        {
            var button = AddButton(AddCanvas(scene, "c").Owner, "fire", 100, 100, 200, 100, clicks);
            button.Transform.LocalScale = new Vector3(scale, scale, 1);
            // Scaling works around the pivot, so it moves to the centre, and the position moves
            // with it to keep the unscaled rectangle at x 100..300. Scale 1.3 then gives 70..330,
            // which takes a tap at 75, and 0.5 gives 150..250, which misses 110 and takes 160.
            button.Owner.GetComponent<Image>()!.Pivot = new Vector2(0.5f, 0.5f);
            button.Owner.GetComponent<Image>()!.Position = new Vector2(200, 150);
        });

        h.Input.Tap(new Vector2(tapX, 150));
        h.StepQueued();

        Assert.Equal(clicked ? ["fire"] : [], clicks);
    }

    [Fact]
    public void ClickListener_ThatHidesThePanel_LeavesLaterTapsToWhatIsBeneath()
    {
        SceneObject panel = null!;
        using var h = new UiHarness(scene =>
        {
            AddButton(AddCanvas(scene, "battle", 0).Owner, "restore opener", 100, 100, 200, 100, clicks);
            panel = AddImage(AddCanvas(scene, "restore", 1).Owner, "panel", 0, 0, 800, 600).Owner;
            var close = AddButton(panel, "close", 100, 100, 200, 100, clicks);
            // Added after the listener that records the name, and the panel it hides is the parent
            // of the button being clicked.
            close.AddListener(() => panel.SetActive(false));
        });

        // Both taps are queued before any frame runs, so the second press follows straight after
        // the release that hid the panel and must be routed by the new state.
        h.Input.Tap(new Vector2(200, 150));
        h.Input.Tap(new Vector2(200, 150));
        h.StepQueued();

        Assert.Equal(["close", "restore opener"], clicks);
        Assert.False(panel.ActiveSelf);
    }
}
