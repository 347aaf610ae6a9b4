/*
 * Runs the menu with the house ad service's interstitials switched on and checks when the ad comes
 * up, when it can be closed and what waits behind it. Shown starts the menu first and sets
 * ShowsInterstitials afterwards, so it has to come before the press that attempts an ad.
 * InterstitialsShown counts attempts rather than ads seen: the last test skips Shown and still
 * reads 1.
 */
using Fireline.Engine.Ads;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

public class InterstitialTests
{
    static MenuHarness Shown()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Ads.ShowsInterstitials = true;
        return m;
    }

    [Fact]
    public void TheShopButton_PutsTheGamesOwnAdOnScreen_ClosableAfterThreeSeconds()
    {
        var m = Shown();
        m.Tap(m.Find("Shop"));
        m.Steps(1);
        Assert.True(m.Find("AdScreen").ActiveSelf);
        Assert.True(m.Find("InterstitialCard").ActiveSelf);
        Assert.False(m.Find("AdCard").ActiveSelf);
        var close = m.Find("CloseAd").GetComponent<Button>()!;
        Assert.False(close.Interactable);
        Assert.Equal(1, m.Ads.InterstitialsShown);

        // Too early: neither the button nor Esc closes it.
        m.Tap(close.Owner);
        m.Key(Keys.Escape);
        Assert.True(m.Find("AdScreen").ActiveSelf);
        // The shop's second attempt, a second after the press, finds this one still up and is not counted.
        m.Runtime.StepUntil(() => close.Interactable, 200);
        Assert.Equal(1, m.Ads.InterstitialsShown);
        // The 0.05 s margin is three frames of 1/60 s, so the button has to open at the delay
        // itself, not just at some time after it.
        Assert.InRange(m.Ads.InterstitialSeconds, HouseAdService.InterstitialCloseDelay, HouseAdService.InterstitialCloseDelay + 0.05f);
        m.Key(Keys.Escape);
        Assert.False(m.Find("AdScreen").ActiveSelf);
        Assert.False(m.Ads.IsShowingInterstitial);
        // The shop came up behind it.
        Assert.True(m.Score.Buy_Canvas!.ActiveSelf);
    }

    [Fact]
    public void TheRewardedVideoAfterAnInterstitial_ShowsItsOwnCard()
    {
        var m = Shown();
        m.Score.MapSelect();
        m.Runtime.StepUntil(() => m.Ads.CanCloseInterstitial, 400);
        m.Tap(m.Find("CloseAd"));
        m.Score.BackMapSelect();
        // Start leaves this at 0, where a rewarded video completes at once; five seconds keep it
        // up long enough to look at its card.
        m.Ads.RewardedSeconds = 5f;
        m.Score.ads_video();
        m.Steps(1);
        m.Tap(m.Find("BtnReward"));
        Assert.True(m.Find("AdScreen").ActiveSelf);
        Assert.True(m.Find("AdCard").ActiveSelf);
        Assert.False(m.Find("InterstitialCard").ActiveSelf);
        Assert.True(m.Find("CloseAd").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void PlayWithAnInterstitialUp_LoadsTheBattleOnlyOnceItIsClosed()
    {
        var m = Shown();
        m.Tap(m.Find("Play"));
        m.Runtime.StepUntil(() => m.Ads.CanCloseInterstitial, 400);
        // The ad can be closed by now but nobody has closed it; a further second shows that the
        // battle waits for the closing, not for the delay.
        m.Steps(60);
        // The battle was ready long ago, and waits behind the ad.
        Assert.Equal("MenuStart", m.Scene.Name);
        Assert.True(m.Ads.IsShowingInterstitial);
        m.Tap(m.Find("CloseAd"));
        m.Runtime.StepUntil(() => m.Runtime.CurrentScene!.Name != "MenuStart", 30);
        Assert.Equal(SceneIds.BattleIndex, m.Runtime.CurrentScene!.BuildIndex);
    }

    [Fact]
    public void WithInterstitialsOff_AnAttemptIsCountedAndNothingComesUp()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Tap(m.Find("Shop"));
        m.Steps(1);
        Assert.Equal(1, m.Ads.InterstitialsShown);
        Assert.False(m.Find("AdScreen").ActiveSelf);
    }
}
