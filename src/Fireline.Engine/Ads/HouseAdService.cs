namespace Fireline.Engine.Ads;

/// <summary>
/// The offline advertising service: it serves the game's own "house" ads, needs no network, and counts what it
/// was asked to do. An interstitial is counted, and with <see cref="ShowsInterstitials"/> it also stays on screen
/// (for whoever draws it) until it is closed, which it can be <see cref="InterstitialCloseDelay"/> seconds after it
/// came up (<see cref="AdvanceInterstitial"/>, <see cref="CloseInterstitial"/>). A rewarded video plays for <see cref="RewardedSeconds"/>:
/// with 0 (the default) it completes inside <see cref="ShowRewardedVideo"/>; otherwise it plays until whoever puts
/// it on screen has advanced it that long (<see cref="Advance"/>), and completes then, or is closed early
/// (<see cref="CloseRewarded"/>) and pays nothing. One ad is up at a time: none is ready while one is on screen.
/// </summary>
public sealed class HouseAdService : IOnScreenAds
{
    public const string NetworkName = "house";
    public const string DefaultLocation = "Default";

    /// <summary>Seconds an interstitial stays up before it can be closed.</summary>
    public const float InterstitialCloseDelay = 3f;

    float rewardedSeconds;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCalls { get; private set; }

    public int RewardedShown { get; private set; }

    /// <summary>Rewarded videos watched to the end: each raised <see cref="RewardedVideoCompleted"/> once.</summary>
    public int RewardedCompletions { get; private set; }

    /// <summary>Rewarded videos closed before their end.</summary>
    public int RewardedClosedEarly { get; private set; }

    public int InterstitialsShown { get; private set; }

    /// <summary>Length of a rewarded video in seconds; 0 or less completes it at once. NaN reads as 0.</summary>
    public float RewardedSeconds
    {
        get => rewardedSeconds;
        set => rewardedSeconds = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>A rewarded video is on screen, waiting for its end or its close.</summary>
    public bool IsPlayingRewarded { get; private set; }

    /// <summary>Seconds left of the playing rewarded video; 0 when none plays.</summary>
    public float RewardedSecondsLeft { get; private set; }

    /// <summary>Interstitials stay on screen until closed; off, they are only counted (headless runs, --offline).</summary>
    public bool ShowsInterstitials { get; set; }

    /// <summary>The player has turned the interstitials off: each is still counted, and none comes up.</summary>
    public bool InterstitialsTurnedOff { get; set; }

    /// <summary>An interstitial is on screen.</summary>
    public bool IsShowingInterstitial { get; private set; }

    /// <summary>Seconds the interstitial on screen has been up.</summary>
    public float InterstitialSeconds { get; private set; }

    public float InterstitialCloseSecondsLeft => InterstitialCloseDelay - InterstitialSeconds;

    /// <summary>The interstitial on screen may be closed now.</summary>
    public bool CanCloseInterstitial => IsShowingInterstitial && InterstitialSeconds >= InterstitialCloseDelay;

    /// <summary>An ad of either kind covers the game.</summary>
    public bool IsShowingAd => IsShowingInterstitial || IsPlayingRewarded;

    public event RewardedCompleted? RewardedVideoCompleted;

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public bool IsRewardedVideoReady() => IsInitialized && !IsShowingAd;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoReady()) return;
        RewardedShown++;
        if (rewardedSeconds <= 0f)
        {
            Complete();
            return;
        }
        IsPlayingRewarded = true;
        RewardedSecondsLeft = rewardedSeconds;
    }

    /// <summary>Plays the rewarded video on by <paramref name="seconds"/>; at its end it completes.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlayingRewarded || !(seconds > 0f)) return;
        RewardedSecondsLeft = MathF.Max(0f, RewardedSecondsLeft - seconds);
        if (RewardedSecondsLeft > 0f) return;
        IsPlayingRewarded = false;
        Complete();
    }

    /// <summary>The viewer closes the playing rewarded video before its end: no completion is raised.</summary>
    public void CloseRewarded()
    {
        if (!IsPlayingRewarded) return;
        IsPlayingRewarded = false;
        RewardedSecondsLeft = 0f;
        RewardedClosedEarly++;
    }

    void Complete()
    {
        RewardedCompletions++;
        RewardedVideoCompleted?.Invoke(NetworkName, DefaultLocation);
    }

    public bool IsInterstitialReady() => IsInitialized && !IsShowingAd;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady()) return;
        InterstitialsShown++;
        if (!ShowsInterstitials || InterstitialsTurnedOff) return;
        IsShowingInterstitial = true;
        InterstitialSeconds = 0f;
    }

    /// <summary>The interstitial on screen has been up <paramref name="seconds"/> longer.</summary>
    public void AdvanceInterstitial(float seconds)
    {
        if (IsShowingInterstitial && seconds > 0f) InterstitialSeconds += seconds;
    }

    /// <summary>Closes the interstitial on screen if it has been up long enough; false if it stays.</summary>
    public bool CloseInterstitial()
    {
        if (!CanCloseInterstitial) return false;
        IsShowingInterstitial = false;
        InterstitialSeconds = 0f;
        return true;
    }
}
