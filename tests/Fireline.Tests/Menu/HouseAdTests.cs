/*
 * Checks the built-in rewarded video, first as a service alone and then on the menu screen. The
 * service is driven by Advance and raises RewardedVideoCompleted once a video has run its full
 * length; closing it early raises nothing. In the menu tests the harness steps the scene, the ad
 * screen covers the menu, and the reward of 1500 coins is paid on completion. Leaving a video goes
 * through a question, StopVideo, which pauses it until it is answered.
 */
using Fireline.Engine.Ads;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Tests.Menu;

public class HouseAdTests
{
    /// <summary>
    /// With no length set, the completion is raised before ShowRewardedVideo returns, so handlers
    /// must be attached first. Before Initialize the call does nothing.
    /// </summary>
    [Fact]
    public void Service_WithoutALength_CompletesInsideTheShowCall()
    {
        var ads = new HouseAdService();
        var completions = new List<(string, string)>();
        ads.RewardedVideoCompleted += (network, location) => completions.Add((network, location));
        ads.ShowRewardedVideo();
        Assert.Empty(completions);
        ads.Initialize();
        ads.ShowRewardedVideo();
        Assert.Equal([(HouseAdService.NetworkName, HouseAdService.DefaultLocation)], completions);
        Assert.False(ads.IsPlayingRewarded);
    }

    [Fact]
    public void Service_WithALength_PlaysUntilAdvancedThatLong_OneVideoAtATime()
    {
        var ads = new HouseAdService { RewardedSeconds = 2f };
        ads.Initialize();
        int completions = 0;
        ads.RewardedVideoCompleted += (_, _) => completions++;
        ads.ShowRewardedVideo();
        Assert.True(ads.IsPlayingRewarded);
        Assert.False(ads.IsRewardedVideoReady());
        // A second request during playback is ignored and not counted as shown.
        ads.ShowRewardedVideo();
        Assert.Equal(1, ads.RewardedShown);

        // Of 2 seconds, 1.5 leaves 0.5, and the next 0.5 completes the video. The later 5 seconds
        // must not complete it again.
        ads.Advance(1.5f);
        Assert.Equal(0, completions);
        Assert.Equal(0.5f, ads.RewardedSecondsLeft, 5);
        ads.Advance(0.5f);
        Assert.Equal(1, completions);
        Assert.False(ads.IsPlayingRewarded);
        Assert.True(ads.IsRewardedVideoReady());
        ads.Advance(5f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Service_AVideoClosedEarly_RaisesNoCompletion()
    {
        var ads = new HouseAdService { RewardedSeconds = 2f };
        ads.Initialize();
        int completions = 0;
        ads.RewardedVideoCompleted += (_, _) => completions++;
        ads.ShowRewardedVideo();
        ads.Advance(1f);
        ads.CloseRewarded();
        // Time passing after the close must not finish the abandoned video.
        ads.Advance(5f);
        Assert.Equal(0, completions);
        Assert.Equal(1, ads.RewardedClosedEarly);
        Assert.False(ads.IsPlayingRewarded);
    }

    [Fact]
    public void Screen_CoversTheMenuWhileTheVideoPlays_ThenTheRewardIsPaidOnce()
    {
        var m = MenuHarness.Start(videoSeconds: 5f);
        var screen = m.Find("AdScreen");
        var countdown = m.Find("AdCountdown").GetComponent<Text>()!;
        m.Score.ads_video();
        m.Tap(m.Find("BtnReward"));
        Assert.True(screen.ActiveSelf);
        Assert.Equal("REWARD IN 5 SECONDS", countdown.Value);
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
        Assert.True(m.Score.video_ads!.ActiveSelf);

        // At 60 steps a second, 240 steps use 4 of the 5 seconds, and the text changes to the
        // singular. The next 60 steps end the video.
        m.Steps(240);
        Assert.True(screen.ActiveSelf);
        Assert.Equal("REWARD IN 1 SECOND", countdown.Value);
        m.Steps(60);
        Assert.False(screen.ActiveSelf);
        // 20000 coins at the start plus the reward of 1500.
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
        Assert.False(m.Score.video_ads.ActiveSelf);
        Assert.Equal("21.500", m.Score.cent!.Value);
        // Another second of steps shows that the reward is not paid twice.
        m.Steps(60);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void Screen_TheCloseButtonAsksFirst_AndStopEndsTheVideo_WithoutTheReward()
    {
        var m = MenuHarness.Start(videoSeconds: 5f);
        m.Score.ads_video();
        m.Score.OnGetMorePointsClicked();
        m.Steps(60);
        m.Tap(m.Find("CloseAd"));
        Assert.True(m.Find("StopVideo").ActiveSelf);
        // The close button only opens the question; the video still counts as playing until the
        // answer is yes.
        Assert.True(m.Ads.IsPlayingRewarded);
        m.Tap(m.Find("StopVideoYes"));
        Assert.False(m.Find("AdScreen").ActiveSelf);
        // 400 steps are longer than the whole video, so a late reward would have shown up by now.
        m.Steps(400);
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
        Assert.True(m.Score.video_ads!.ActiveSelf);
        Assert.Equal(1, m.Ads.RewardedClosedEarly);
    }

    [Fact]
    public void Screen_EscapeAsksToStopTheVideo_BeforeAnyPanelBeneathIt()
    {
        var m = MenuHarness.Start(videoSeconds: 5f);
        m.Score.ads_video();
        m.Score.OnGetMorePointsClicked();
        m.Steps(2);
        m.Key(Keys.Escape);
        Assert.True(m.Find("StopVideo").ActiveSelf);
        // The harmless answer has the focus first, so stopping takes a deliberate move to the
        // other button.
        Assert.Equal("KeepWatching", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.Tab);
        Assert.Equal("StopVideoYes", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.Enter);
        Assert.False(m.Ads.IsPlayingRewarded);
        // Escape was used up by the ad screen; the panel beneath it is still open.
        Assert.True(m.Score.video_ads!.ActiveSelf);
    }

    [Fact]
    public void Screen_EscapeOnTheQuestion_TakesItBack_AndTheVideoPlaysOnToItsReward()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(), videoSeconds: 2f);
        m.Score.ads_video();
        m.Score.OnGetMorePointsClicked();
        m.Steps(30);
        m.Key(Keys.Escape);
        Assert.True(m.Find("StopVideo").ActiveSelf);
        // Taken while the question is open, so a smaller value later proves that the clock runs
        // again.
        float left = m.Ads.RewardedSecondsLeft;
        m.Key(Keys.Escape);
        Assert.False(m.Find("StopVideo").ActiveSelf);
        Assert.True(m.Find("AdScreen").ActiveSelf);
        m.Steps(10);
        Assert.True(m.Ads.RewardedSecondsLeft < left);
        // Together with the earlier steps this is well past the 120 that a 2-second video needs at
        // 60 steps a second.
        m.Steps(150);
        Assert.Equal(1, m.Ads.RewardedCompletions);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }

    /// <summary>
    /// While the video plays without the question, no control has the focus. Enter, Space and the
    /// pad's A button therefore have nothing to press, and Tab finds nothing to move to.
    /// </summary>
    [Theory]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Space)]
    [InlineData(Keys.Tab)]
    public void Screen_StrayKeys_NeitherEndTheVideoNorLoseTheReward(Keys key)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(), videoSeconds: 2f);
        m.Score.ads_video();
        m.Score.OnGetMorePointsClicked();
        for (int i = 0; i < 5; i++) m.Key(key);
        m.Input.Pad(PadButtons.A);
        m.Steps(2);
        Assert.True(m.Ads.IsPlayingRewarded);
        Assert.Null(m.Scene.Ui.Focus.Focused);
        m.Steps(150);
        Assert.Equal(1, m.Ads.RewardedCompletions);
        Assert.Equal(0, m.Ads.RewardedClosedEarly);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void Screen_TheQuestionHoldsTheVideo_AndEnterOnItsDefaultKeepsWatching()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(), videoSeconds: 2f);
        m.Score.ads_video();
        m.Score.OnGetMorePointsClicked();
        m.Steps(30);
        m.Tap(m.Find("CloseAd"));
        float left = m.Ads.RewardedSecondsLeft;
        // 200 steps would outlast the 2-second video if it were still running, yet the time left
        // must not change.
        m.Steps(200);
        Assert.True(m.Ads.IsPlayingRewarded);
        Assert.Equal(left, m.Ads.RewardedSecondsLeft, 2);
        // The focus is on KeepWatching by default, so Enter closes the question and the video goes
        // on.
        m.Key(Keys.Enter);
        Assert.False(m.Find("StopVideo").ActiveSelf);
        m.Steps(150);
        Assert.Equal(1, m.Ads.RewardedCompletions);
        Assert.Equal(21500, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void Screen_TheMenuBeneathCannotBePressedWhileTheVideoPlays()
    {
        var m = MenuHarness.Start(videoSeconds: 5f);
        m.Score.OnGetMorePointsClicked();
        m.Steps(2);
        // The button exists in the scene, but the ad screen lies over it and has to catch the tap,
        // so the map selection stays closed.
        m.Tap(m.Find("Maps"));
        Assert.False(m.Score.select_map!.ActiveSelf);
    }
}
