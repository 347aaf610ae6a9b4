namespace Fireline.Engine.Ads;

/// <summary>Called when a rewarded video was watched to the end: the ad network and the ad location.</summary>
public delegate void RewardedCompleted(string adNetwork, string adLocation);

/// <summary>The advertising service the game talks to: initialisation, rewarded videos, interstitials.</summary>
public interface IAdService
{
    bool IsInitialized { get; }

    void Initialize();

    bool IsRewardedVideoReady();

    /// <summary>Shows a rewarded video; <see cref="RewardedVideoCompleted"/> fires if it is watched to the end.</summary>
    void ShowRewardedVideo();

    event RewardedCompleted? RewardedVideoCompleted;

    bool IsInterstitialReady();

    void ShowInterstitial();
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
