/*
 * Opens the shop from the menu, waits out its entry ad, closes the ad by mouse, keyboard or
 * gamepad, and then reads which soldier is on show.
 */
using Fireline.Engine.Input;
using Fireline.Tests.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Shop;

/// <summary>The shop opens on the selected soldier however its entry ad was closed.</summary>
public class ShopEntryAdTests
{
    [Theory]
    [InlineData("click", 1)]
    [InlineData("enter", 1)]
    [InlineData("click", 2)]
    [InlineData("gamepad A", 2)]
    public void ClosingTheEntryAd_LeavesTheSelectedSoldierOnShow(string how, int soldier)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("PLAYER 1", 1), ("PLAYER 2", 1), ("SELECT SOLIDER", soldier)));
        m.Ads.ShowsInterstitials = true;
        m.Tap(m.Find("Shop"));
        Assert.True(m.Ads.IsShowingInterstitial);
        // The closing input is sent once the ad says it can be closed; 400 frames is the limit of
        // the wait.
        m.Runtime.StepUntil(() => m.Ads.CanCloseInterstitial, 400);
        m.Steps(2);
        switch (how)
        {
            case "click": m.Tap(m.Find("CloseAd")); break;
            case "enter": m.Key(Keys.Enter); break;
            default: m.Input.Pad(PadButtons.A); m.Steps(2); break;
        }
        Assert.False(m.Ads.IsShowingInterstitial);
        // The soldier is read after the frames a screen change takes.
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.Equal(soldier, m.SoldierOnShow());
    }
}
