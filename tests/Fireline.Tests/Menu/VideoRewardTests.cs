/*
 * Checks when a completed rewarded video pays its 1500 coins and when it must not. A coin request,
 * through BtnReward or OnGetMorePointsClicked, leaves a mark on the controller; the next
 * completion pays and uses the mark up, so later completions and shop videos add nothing.
 * MenuHarness's ad service completes a video as soon as it is shown, which puts request and
 * payment in one call. ScriptedAds separates the two, so that a completion can come late or
 * without a showing.
 */
using Fireline.Engine.Ads;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

public class VideoRewardTests
{
    [Fact]
    public void FreshInstall_WatchingTheOfferedVideo_ClosesTheOffer_AndBothCoinTextsRead21500()
    {
        // With nothing prepared this is a fresh install, which begins with 20000 coins; the
        // video's 1500 make 21500.
        var m = MenuHarness.Start();
        m.Tap(m.Find("FreeCoins"));
        Assert.True(m.Score.video_ads!.ActiveSelf);
        m.Tap(m.Find("BtnReward"));
        Assert.False(m.Score.video_ads.ActiveSelf);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
        Assert.Equal("21.500", m.Score.cent!.Value);
        Assert.Equal("21.500", m.Score.cent1!.Value);
        Assert.Equal(1, m.Ads.RewardedShown);
    }

    [Fact]
    public void ARequestedVideo_PaysOnce_ALaterCompletionWithoutARequestPaysNothing()
    {
        var m = MenuHarness.Start();
        m.Score.OnGetMorePointsClicked();
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
        m.Ads.ShowRewardedVideo();
        m.Ads.ShowRewardedVideo();
        // One completion from the request and two from the direct calls: all three reach the
        // service's count, but only the first found a request to pay.
        Assert.Equal(3, m.Ads.RewardedCompletions);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));

        m.Score.OnGetMorePointsClicked();
        Assert.Equal(23000, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void ACompletionBeforeAnyRequest_PaysNothing()
    {
        var m = MenuHarness.Start();
        // Opening the offer is not yet a request, so the completion below pays nothing and leaves
        // the offer open.
        m.Score.ads_video();
        m.Ads.ShowRewardedVideo();
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
        Assert.Equal("20.000", m.Score.cent!.Value);
        Assert.True(m.Score.video_ads!.ActiveSelf);
    }

    [Fact]
    public void NoConnection_ClosesTheOffer_AndShowsTheNoticeForThreeSeconds_CoinsUnchanged()
    {
        var m = MenuHarness.Start(online: false);
        m.Score.ads_video();
        m.Tap(m.Find("BtnReward"));
        Assert.False(m.Score.video_ads!.ActiveSelf);
        Assert.True(m.Score.Error_Internet!.ActiveSelf);
        Assert.Equal(0, m.Ads.RewardedShown);
        // -1 means no request is waiting: the failed press must not leave one for a later video to
        // pay.
        Assert.Equal(-1, m.Score.indexReward);

        // The press came on the tap's second frame: the notice goes 180 frames (3 s) later.
        m.Steps(179);
        Assert.True(m.Score.Error_Internet.ActiveSelf);
        m.Steps(1);
        Assert.False(m.Score.Error_Internet.ActiveSelf);
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void NoConnection_TwoPresses_TheFirstNoticeToEndHidesIt()
    {
        var m = MenuHarness.Start(online: false);
        m.Score.OnGetMorePointsClicked();
        m.Steps(90);
        m.Score.OnGetMorePointsClicked();
        // The presses are 90 frames apart and each notice runs for 180. By frame 181 the first has
        // ended and hidden the notice, though the second would have run to about 270.
        m.Steps(91);
        Assert.False(m.Score.Error_Internet!.ActiveSelf);
    }

    [Fact]
    public void ReopeningTheOffer_HidesTheNotice()
    {
        var m = MenuHarness.Start(online: false);
        m.Score.OnGetMorePointsClicked();
        m.Score.ads_video();
        Assert.False(m.Score.Error_Internet!.ActiveSelf);
        Assert.True(m.Score.video_ads!.ActiveSelf);
    }

    [Fact]
    public void AShopVideo_BeforeAnyCoinRequest_PaysNoCoins()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("SELECT SOLIDER", 0)));
        m.OpenShop();
        m.Key(Keys.A);
        m.Steps(1);
        m.Shop(1).Buy_Palyer(0);
        // The video counts towards the soldier, while the coins stay as they were because no coin
        // request was waiting.
        Assert.Equal(1, m.Store.Get("PLAYERONE"));
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void AShopVideo_AfterAPaidCoinRequest_CountsForTheSoldierButPaysNoSecondReward()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("SELECT SOLIDER", 1)));
        m.Score.OnGetMorePointsClicked();
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
        m.OpenShop();
        m.Shop(1).Buy_Palyer(0);
        Assert.Equal(1, m.Store.Get("PLAYERONE"));
        // Had the earlier request stayed marked after it was paid, this completion would have
        // brought the coins to 23000.
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void WithNoVideoReady_NothingShows_AndAVideoCompletedLaterPaysTheRequestOnce()
    {
        var ads = new ScriptedAds { Ready = false };
        var store = ProgressStore.InMemory();
        // Built without MenuHarness, which makes its own HouseAdService and takes no other.
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store, Ads = ads, Network = new FixedNetworkStatus(true) });
        rt.LoadScene("MenuStart");
        rt.Step(Worlds.Dt);
        var score = ControllerScore.scorecontroll!;
        score.ads_video();
        // No video is shown, but the request stays marked, so the first Complete below pays it and
        // closes the offer; the second finds nothing to pay.
        score.OnGetMorePointsClicked();
        Assert.Equal(0, ads.Shown);
        Assert.True(score.video_ads!.ActiveSelf);
        Assert.Equal(20000, store.Get("TOTAL CENT"));

        ads.Complete();
        Assert.Equal(21500, store.Get("TOTAL CENT"));
        Assert.False(score.video_ads.ActiveSelf);
        ads.Complete();
        Assert.Equal(21500, store.Get("TOTAL CENT"));
    }

    [Fact]
    public void ARewardNearTheLargestCount_IsHeldThereRatherThanWrapping()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("TOTAL CENT", int.MaxValue - 100)));
        m.Score.OnGetMorePointsClicked();
        // The sum would be 1400 past the largest int, and a plain addition would wrap to a
        // negative count.
        Assert.Equal(int.MaxValue, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void TheSubscription_LastsWhileTheControllerIsActive()
    {
        var m = MenuHarness.Start();
        // Marks a request by hand, so the coins depend only on whether the controller hears the
        // completion. The one missed while it is inactive leaves the mark in place for the next.
        m.Score.indexReward = 0;
        m.Score.Owner.SetActive(false);
        m.Ads.ShowRewardedVideo();
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
        m.Score.Owner.SetActive(true);
        m.Ads.ShowRewardedVideo();
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }
}

/// <summary>An advertising service whose readiness and completions the test decides.</summary>
internal sealed class ScriptedAds : IAdService
{
    public bool IsInitialized { get; private set; }

    public bool IsShowingAd => false;

    public bool Ready { get; set; } = true;

    public int Shown { get; private set; }

    public event RewardedCompleted? RewardedVideoCompleted;

    public void Initialize() => IsInitialized = true;

    public bool IsRewardedVideoReady() => Ready;

    /// <summary>
    /// Only counts the showing; no completion follows until the test calls Complete.
    /// </summary>
    public void ShowRewardedVideo() => Shown++;

    /// <summary>
    /// Raises the event whether or not a video was shown, and does nothing when nobody is
    /// subscribed.
    /// </summary>
    public void Complete() => RewardedVideoCompleted?.Invoke("test", "Default");

    public bool IsInterstitialReady() => false;

    public void ShowInterstitial() { }
}
