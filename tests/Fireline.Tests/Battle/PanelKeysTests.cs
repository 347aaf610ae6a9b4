/*
 * Works the battle's restore panel and defeat screen by keys and gamepad alone. Key and the pad
 * presses go in through the harness's input, and the tests then follow the UI focus, the
 * controller's clbtn flag and the scene's name. Leaving the defeat screen loads the menu scene, so
 * h.Scene is read afresh after it.
 */
using Fireline.Engine.Input;

namespace Fireline.Tests.Battle;

public class PanelKeysTests
{
    /// <summary>
    /// Press and release are queued together, then three frames let the UI act on them before
    /// anything is read.
    /// </summary>
    static void Key(BattleHarness h, Keys key)
    {
        h.Input.KeyDown(key).KeyUp(key);
        h.Step(3);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("gamepad A")]
    public void TheRestorePanel_OpensFromThePauseMenu_AndItsBuyButtonIsPressedByKey(string how)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), coins: 5000);
        var c = h.Controller;
        // Lowers the life so that the purchase has something to restore up to live_tmp.
        c.live = 3;
        Key(h, Keys.Escape);
        Assert.Equal("Resume", h.Scene.Ui.Focus.Focused?.Owner.Name);
        // One step down from Resume reaches PauseHeal; a button put between them would break this
        // path.
        Key(h, Keys.Down);
        Assert.Equal("PauseHeal", h.Scene.Ui.Focus.Focused?.Owner.Name);
        Key(h, Keys.Enter);
        Assert.True(c.Panel_medical!.ActiveSelf);
        Assert.True(c.clbtn);
        Assert.Equal("Buy", h.Scene.Ui.Focus.Focused?.Owner.Name);
        if (how == "enter") Key(h, Keys.Enter);
        else
        {
            h.Input.Pad(PadButtons.A);
            h.Step(3);
        }
        Assert.Equal(c.live_tmp, c.live);
        // The purchase costs 2000 of the 5000 coins.
        Assert.Equal(3000, h.Store.Get("TOTAL CENT"));
        Assert.False(c.Panel_medical.ActiveSelf);
        Assert.False(c.clbtn);
    }

    [Fact]
    public void TheGamepadsB_ClosesTheRestorePanel_ButDoesNotOpenIt()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        // Pressed during the fight, B must not bring up the panel; the second press comes after
        // Up_Mau and must leave both the panel and the pause flag off.
        h.Input.Pad(PadButtons.B);
        h.Step(3);
        Assert.False(c.Panel_medical!.ActiveSelf);
        c.Up_Mau();
        h.Step();
        h.Input.Pad(PadButtons.B);
        h.Step(3);
        Assert.False(c.Panel_medical.ActiveSelf);
        Assert.False(c.clbtn);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("esc")]
    [InlineData("gamepad B")]
    public void OnTheDefeatScreen_HomeIsReachedByKey(string how)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        c.live = 0;
        h.StepUntil(() => c.canvaswon!.ActiveSelf, 300);
        // The screen takes presses after half a second.
        h.Step(30);
        // Enter presses the focused button, while Escape and B go back; all three must end in the
        // menu.
        switch (how)
        {
            case "enter": Key(h, Keys.Enter); break;
            case "esc": Key(h, Keys.Escape); break;
            default: h.Input.Pad(PadButtons.B); h.Step(3); break;
        }
        h.Step(2);
        Assert.Equal("MenuStart", h.Scene.Name);
    }

    [Fact]
    public void HomeWithInterstitialsShown_TheMenuComesUpUnderTheAd()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        // Must be set before leaving, as the ad comes up with the change of scene.
        h.Ads.ShowsInterstitials = true;
        var c = h.Controller;
        c.live = 0;
        h.StepUntil(() => c.canvaswon!.ActiveSelf, 300);
        h.Step(30);
        Key(h, Keys.Enter);
        h.Step(2);
        // The menu is already loaded while the ad is still showing, so it does not wait for the ad
        // to close.
        Assert.Equal("MenuStart", h.Scene.Name);
        Assert.True(h.Ads.IsShowingInterstitial);
        Assert.True(h.Scene.FindByName("AdScreen")!.ActiveSelf);
        Assert.True(h.Scene.FindByName("InterstitialCard")!.ActiveSelf);
    }
}
