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
    private readonly List<string> _clicks = new();
    private Button _fire = null!;
    private PointerLog _log = null!;
    private PressBinding _binding = null!;

    private UiHarness Build() => new(scene =>
    {
        _fire = AddButton(AddCanvas(scene, "CanvasJoystick").Owner, "Buller", 1600, 800, 200, 200, _clicks);
        _log = _fire.Owner.AddComponent<PointerLog>();
        _binding = _fire.Owner.AddComponent(new PressBinding { Key = Keys.Space });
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
        Assert.True(_fire.IsPressed);
        Assert.True(_binding.IsHeld);
        Assert.Empty(_clicks);

        h.Step(3);
        if (source == "space") h.Input.KeyUp(Keys.Space);
        else h.Input.GamepadAUp();
        h.Step();

        Assert.Equal([("down", pressFrame), ("up", pressFrame + 4)], _log.Calls);
        Assert.Equal(["Buller"], _clicks);
        Assert.False(_fire.IsPressed);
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
            case "hidden": _fire.Owner.Transform.Parent!.Owner.SetActive(false); break;
            case "not interactable": _fire.Interactable = false; break;
            case "other key bound": _binding.Key = Keys.Enter; break;
            case "gamepad switched off": _binding.GamepadA = false; break;
        }

        h.Input.KeyDown(condition == "gamepad switched off" ? Keys.None : Keys.Space);
        if (condition == "gamepad switched off") h.Input.GamepadADown();
        h.Input.KeyUp(Keys.Space).GamepadAUp().Idle();
        h.StepQueued();

        Assert.Empty(_log.Calls);
        Assert.Empty(_clicks);
        Assert.False(_binding.IsHeld);
    }

    [Fact]
    public void ButtonMadeNonInteractableByItsPress_IsReleasedWithoutAClick()
    {
        using var h = Build();
        // As the fire button does: the press locks it until its press tween ends.
        _fire.Owner.AddComponent<LockOnPress>().Button = _fire;

        h.Input.KeyDown(Keys.Space).KeyUp(Keys.Space);
        h.StepQueued();

        Assert.Equal(["down", "up"], _log.Names);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void KeyAndPointer_PressTheSameButtonIndependently()
    {
        using var h = Build();

        h.Input.KeyDown(Keys.Space).Press(new Vector2(1700, 900)).KeyUp(Keys.Space);
        h.StepQueued();
        Assert.Equal(["Buller"], _clicks);
        Assert.True(_fire.IsPressed);

        h.Input.Release();
        h.Step();
        Assert.Equal(["Buller", "Buller"], _clicks);
        Assert.False(_fire.IsPressed);
    }

    [Fact]
    public void HidingTheControlWhileTheKeyIsHeld_EndsThePressWithoutAClick()
    {
        using var h = Build();
        h.Input.KeyDown(Keys.Space);
        h.Step();
        Assert.True(_binding.IsHeld);

        _fire.Owner.SetActive(false);
        _fire.Owner.SetActive(true);
        h.Input.KeyUp(Keys.Space);
        h.Step(2);

        Assert.False(_binding.IsHeld);
        Assert.Empty(_clicks);
        Assert.Equal(["down"], _log.Names);
    }

    private sealed class LockOnPress : Behaviour
    {
        public Button Button = null!;

        protected override void OnPointerDown() => Button.Interactable = false;
    }
}
