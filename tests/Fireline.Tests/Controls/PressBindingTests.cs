/*
 * Tests PressBinding, which lets a key or the gamepad's A button press an on-screen control as a
 * pointer would. Build puts a button, a PointerLog and a binding to Space on one object, and the
 * tests compare two records: the down and up calls in the log, and the names in clicks. A click
 * needs a press and a release while the button is still interactable, so several tests break that
 * chain in the middle and expect no click.
 */
using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Tests.UI;
using static Fireline.Tests.UI.UiHarness;

namespace Fireline.Tests.Controls;

public sealed class PressBindingTests
{
    private readonly List<string> clicks = new();
    private Button fire = null!;
    private PointerLog log = null!;
    private PressBinding binding = null!;

    private UiHarness Build() => new(scene =>
    {
        fire = AddButton(AddCanvas(scene, "CanvasJoystick").Owner, "Buller", 1600, 800, 200, 200, clicks);
        log = fire.Owner.AddComponent<PointerLog>();
        // Only the key is set here. The gamepad's A button is bound by default, which the "gamepad
        // A" case below relies on.
        binding = fire.Owner.AddComponent(new PressBinding { Key = Keys.Space });
    });

    [Theory]
    [InlineData("space")]
    [InlineData("gamepad A")]
    public void KeyDownAndUp_PressAndReleaseTheBoundControl(string source)
    {
        using var h = Build();
        if (source == "space") h.Input.KeyDown(Keys.Space);
        else h.Input.GamepadADown();

        h.Step();
        long pressFrame = h.Runtime.FrameCount;
        Assert.True(fire.IsPressed);
        Assert.True(binding.IsHeld);
        Assert.Empty(clicks);

        h.Step(3);
        if (source == "space") h.Input.KeyUp(Keys.Space);
        else h.Input.GamepadAUp();
        h.Step();

        // The press is handled in the first step, three more steps hold it, and the release comes
        // in the one after: four frames later.
        Assert.Equal([("down", pressFrame), ("up", pressFrame + 4)], log.Calls);
        Assert.Equal(["Buller"], clicks);
        Assert.False(fire.IsPressed);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    [InlineData("other key bound")]
    [InlineData("gamepad switched off")]
    public void Key_DoesNothingWhenTheControlCannotBePressed(string condition)
    {
        using var h = Build();
        switch (condition)
        {
            case "hidden": fire.Owner.Transform.Parent!.Owner.SetActive(false); break;
            case "not interactable": fire.Interactable = false; break;
            case "other key bound": binding.Key = Keys.Enter; break;
            case "gamepad switched off": binding.GamepadA = false; break;
        }

        // The gamepad case presses no key, so that a Space press cannot hide whether the
        // switched-off A button still works.
        h.Input.KeyDown(condition == "gamepad switched off" ? Keys.None : Keys.Space);
        if (condition == "gamepad switched off") h.Input.GamepadADown();
        h.Input.KeyUp(Keys.Space).GamepadAUp().Idle();
        h.StepQueued();

        Assert.Empty(log.Calls);
        Assert.Empty(clicks);
        Assert.False(binding.IsHeld);
    }

    [Fact]
    public void ButtonMadeNonInteractableByItsPress_IsReleasedWithoutAClick()
    {
        using var h = Build();
        // As the fire button does: the press locks it until its press tween ends.
        fire.Owner.AddComponent<LockOnPress>().Button = fire;

        h.Input.KeyDown(Keys.Space).KeyUp(Keys.Space);
        h.StepQueued();

        // The up call still comes, so scripts see the press end, but the click is dropped because
        // the button is locked by then.
        Assert.Equal(["down", "up"], log.Names);
        Assert.Empty(clicks);
    }

    [Fact]
    public void KeyAndPointer_PressTheSameButtonIndependently()
    {
        using var h = Build();

        // The key goes up while the pointer still holds the button. That gives the key's click,
        // yet the button stays pressed until the pointer lets go and gives the second.
        h.Input.KeyDown(Keys.Space).Press(new Vector2(1700, 900)).KeyUp(Keys.Space);
        h.StepQueued();
        Assert.Equal(["Buller"], clicks);
        Assert.True(fire.IsPressed);

        h.Input.Release();
        h.Step();
        Assert.Equal(["Buller", "Buller"], clicks);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void HidingTheControlWhileTheKeyIsHeld_EndsThePressWithoutAClick()
    {
        using var h = Build();
        h.Input.KeyDown(Keys.Space);
        h.Step();
        Assert.True(binding.IsHeld);

        // Both calls happen between two frames, and the brief hiding is enough to end the press.
        // The later key release finds nothing to release, so the log holds neither an up nor a
        // click.
        fire.Owner.SetActive(false);
        fire.Owner.SetActive(true);
        h.Input.KeyUp(Keys.Space);
        h.Step(2);

        Assert.False(binding.IsHeld);
        Assert.Empty(clicks);
        Assert.Equal(["down"], log.Names);
    }

    private sealed class LockOnPress : Behaviour
    {
        public Button Button = null!;

        protected override void OnPointerDown() => Button.Interactable = false;
    }
}
