namespace Fireline.Engine.Ads;

/// <summary>Called when a rewarded video was watched to the end: the ad network and the ad location.</summary>
public delegate void RewardedCompleted(string adNetwork, string adLocation);

/// <summary>The advertising service the game talks to: initialisation, rewarded videos, interstitials.</summary>
public interface IAdService
{
    bool IsInitialized { get; }

    /// <summary>An ad of either kind covers the game, so the screens under it hold still.</summary>
    bool IsShowingAd { get; }

    void Initialize();

    bool IsRewardedVideoReady();

    /// <summary>Shows a rewarded video; <see cref="RewardedVideoCompleted"/> fires if it is watched to the end.</summary>
    void ShowRewardedVideo();

    event RewardedCompleted? RewardedVideoCompleted;

    bool IsInterstitialReady();

    void ShowInterstitial();
}

/// <summary>
/// An advertising service whose ads the game puts on screen itself: it says what is up and for how long, and the
/// game's ad screen plays the ad on with the frame time and closes it.
/// </summary>
public interface IOnScreenAds : IAdService
{
    /// <summary>A rewarded video is on screen, waiting for its end or its close.</summary>
    bool IsPlayingRewarded { get; }

    /// <summary>Seconds left of the playing rewarded video; 0 when none plays.</summary>
    float RewardedSecondsLeft { get; }

    /// <summary>Plays the rewarded video on by <paramref name="seconds"/>; at its end it completes.</summary>
    void Advance(float seconds);

    /// <summary>The viewer closes the playing rewarded video before its end: no completion is raised.</summary>
    void CloseRewarded();

    /// <summary>An interstitial is on screen.</summary>
    bool IsShowingInterstitial { get; }

    /// <summary>Seconds until the interstitial on screen may be closed; 0 or less once it may.</summary>
    float InterstitialCloseSecondsLeft { get; }

    /// <summary>The interstitial on screen may be closed now.</summary>
    bool CanCloseInterstitial { get; }

    /// <summary>The interstitial on screen has been up <paramref name="seconds"/> longer.</summary>
    void AdvanceInterstitial(float seconds);

    /// <summary>Closes the interstitial on screen if it has been up long enough; false if it stays.</summary>
    bool CloseInterstitial();

    /// <summary>The player turned interstitials off: attempts are still counted, but none comes up.</summary>
    bool InterstitialsTurnedOff { get; set; }
}

/// <summary>Whether the device can reach the network.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>A fixed answer: offline runs, tests.</summary>
public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}
