using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>
/// Puts the ads of a service the game draws itself (<see cref="IOnScreenAds"/>, such as the offline house service) on screen. While its rewarded video plays, <see cref="screen"/> covers the menu
/// with the rewarded card and a countdown, and the video plays on with the frame time until it completes;
/// <see cref="Close"/> ends it early, which pays nothing. While an interstitial is up, the same screen shows the
/// game's own card, with the close button greyed for its first seconds; <see cref="Close"/> then ends it. With
/// another advertising service the screen stays hidden.
/// <para>
/// During the rewarded video the close button takes no keyboard focus, so no stray Enter ends it, and closing it
/// asks first (<see cref="stopQuestion"/>); the video holds still while the question is up, whose default keeps
/// watching.
/// </para>
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    /// <summary>Length of the house's rewarded video for players.</summary>
    public const float VideoSeconds = 5f;

    public SceneObject? screen;
    public Text? countdown;
    /// <summary>The rewarded video's card and its note that closing early pays nothing.</summary>
    public SceneObject? rewardedCard, rewardedNote;
    /// <summary>The interstitial's card.</summary>
    public SceneObject? interstitialCard;
    public Button? closeButton;
    /// <summary>The question before a rewarded video is closed early.</summary>
    public SceneObject? stopQuestion;
    int shownSeconds = -1;
    bool shownInterstitial;

    protected override void Update()
    {
        bool playing = false, interstitial = false;
        if (Runtime.Ads is IOnScreenAds house)
        {
            if (house.IsPlayingRewarded)
            {
                if (!IsAsking) house.Advance(DeltaTime);
                playing = house.IsPlayingRewarded;
                if (playing) ShowCountdown((int)MathF.Ceiling(house.RewardedSecondsLeft), interstitial: false);
            }
            else if (house.IsShowingInterstitial)
            {
                house.AdvanceInterstitial(DeltaTime);
                playing = interstitial = true;
                ShowCountdown((int)MathF.Ceiling(house.InterstitialCloseSecondsLeft), interstitial: true);
                if (closeButton != null) closeButton.Interactable = house.CanCloseInterstitial;
            }
        }
        if (playing && (interstitial != shownInterstitial || screen is { ActiveSelf: false }))
        {
            shownInterstitial = interstitial;
            rewardedCard?.SetActive(!interstitial);
            rewardedNote?.SetActive(!interstitial);
            interstitialCard?.SetActive(interstitial);
            if (!interstitial && closeButton != null) closeButton.Interactable = true;
            if (closeButton != null) closeButton.Focusable = interstitial;
        }
        if (!playing || interstitial) stopQuestion?.SetActive(false);
        if (screen != null && screen.ActiveSelf != playing) screen.SetActive(playing);
    }

    /// <summary>The question whether to stop the rewarded video is up.</summary>
    public bool IsAsking => stopQuestion is { ActiveSelf: true };

    /// <summary>
    /// The close button (and Esc): over the rewarded video it asks whether to stop (and, asked again, takes the
    /// question back); the interstitial ends once it has been up long enough, and stays until then.
    /// </summary>
    public void Close()
    {
        if (Runtime.Ads is not IOnScreenAds house) return;
        if (house.IsShowingInterstitial)
        {
            if (!house.CloseInterstitial()) return;
            screen?.SetActive(false);
        }
        else if (house.IsPlayingRewarded)
        {
            // Asked again while the question is up (Esc), it means: not now.
            stopQuestion?.SetActive(!IsAsking);
        }
    }

    /// <summary>The question's answer to stop: the video ends early and pays nothing.</summary>
    public void StopVideo()
    {
        stopQuestion?.SetActive(false);
        if (Runtime.Ads is IOnScreenAds { IsPlayingRewarded: true } onScreen) onScreen.CloseRewarded();
        screen?.SetActive(false);
    }

    /// <summary>The question's answer to go on watching.</summary>
    public void KeepWatching() => stopQuestion?.SetActive(false);

    void ShowCountdown(int seconds, bool interstitial)
    {
        if (countdown == null) return;
        int key = interstitial ? 1000 + Math.Max(seconds, 0) : seconds;
        if (key == shownSeconds) return;
        shownSeconds = key;
        if (interstitial)
            countdown.Value = seconds <= 0 ? "PRESS CLOSE TO GO ON" : seconds == 1 ? "CLOSE IN 1 SECOND" : $"CLOSE IN {seconds} SECONDS";
        else
            countdown.Value = seconds == 1 ? "REWARD IN 1 SECOND" : $"REWARD IN {seconds} SECONDS";
    }
}
