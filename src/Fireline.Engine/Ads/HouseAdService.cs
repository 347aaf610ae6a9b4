namespace Fireline.Engine.Ads;

/// <summary>
/// The offline advertising service: it serves the game's own "house" ads, needs no network, and
/// counts what it was asked to do. A shown rewarded video completes at once.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const string NetworkName = "house";
    public const string DefaultLocation = "Default";

    public bool IsInitialized { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCalls { get; private set; }

    public int RewardedShown { get; private set; }

    public int InterstitialsShown { get; private set; }

    public event RewardedCompleted? RewardedVideoCompleted;

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public bool IsRewardedVideoReady() => IsInitialized;

    public void ShowRewardedVideo()
    {
        if (!IsInitialized) return;
        RewardedShown++;
        RewardedVideoCompleted?.Invoke(NetworkName, DefaultLocation);
    }

    public bool IsInterstitialReady() => IsInitialized;

    public void ShowInterstitial()
    {
        if (IsInitialized) InterstitialsShown++;
    }
}
