/*
 * Runs a battle and reads the texts and panels of the HUD's KeyHints component, to check that the
 * hints follow the input device used last and the control mode the battle starts in.
 */
using Fireline.Engine.Input;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class KeyHintsTests
{
    static KeyHints HintsOf(BattleHarness h) => h.Scene.FindByName("HUD")!.GetComponent<KeyHints>()!;

    [Fact]
    public void Hints_NameTheKeys_ThenTheGamepadOnceUsed_ThenTheKeysAgain()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 0);
        var hints = HintsOf(h);
        Assert.Equal(("SPACE", "ESC", "Q: TARGET", "Q"), (hints.fire!.Value, hints.heal!.Value, hints.target!.Value, hints.tapTarget!.Value));

        // One button press and release is enough to switch the device; the same four texts are
        // read again from the same component.
        h.Input.GamepadADown().GamepadAUp();
        h.Step(2);
        Assert.Equal(("A / RT", "START", "RB: TARGET", "RB / LB"), (hints.fire.Value, hints.heal.Value, hints.target.Value, hints.tapTarget.Value));

        // Thirty frames with no input at all: the gamepad's texts last until another device is
        // used.
        h.Step(30);
        Assert.True(hints.ShowsGamepad);

        h.Input.KeyDown(Keys.W).KeyUp(Keys.W);
        h.Step(2);
        Assert.Equal(("SPACE", "ESC"), (hints.fire.Value, hints.heal.Value));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TapModePanel_ShowsOnlyInTapMode_WhereNoFireButtonIsDrawn(int controll, bool shown)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: controll);
        var hints = HintsOf(h);

        // The panel and the fire button are opposites: mode 1 shows the panel, mode 0 the button.
        Assert.Equal(shown, hints.tapPanel!.ActiveInHierarchy);
        Assert.Equal(!shown, h.Controller.Buller!.Owner.ActiveInHierarchy);
        Assert.Equal("WASD", hints.tapMove!.Value);
    }
}
