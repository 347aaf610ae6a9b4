using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>
/// The video offer of the main menu: a rewarded video pays <see cref="VideoReward"/> coins once the player has
/// asked for it; without a connection a notice shows for <see cref="NoInternetSeconds"/> instead.
/// </summary>
public sealed partial class ControllerScore
{
    public const int VideoReward = 1500;
    public const float NoInternetSeconds = 3f;

    protected override void OnEnable() => Runtime.Ads.RewardedVideoCompleted += RewardedAdCompletedHandler;

    protected override void OnDisable() => Runtime.Ads.RewardedVideoCompleted -= RewardedAdCompletedHandler;

    /// <summary>Opens the video offer panel.</summary>
    public void ads_video()
    {
        Hide(Error_Internet);
        Show(video_ads);
        cl_back();
        Hide(pannel_setting);
    }

    public void no_thankads() => Hide(video_ads);

    /// <summary>The offer's watch button: asks for a coin reward, or says there is no connection.</summary>
    public void OnGetMorePointsClicked()
    {
        if (Runtime.Network.IsReachable)
        {
            indexReward = 0;
            GetCoinReward();
            return;
        }
        Hide(video_ads);
        Show(Error_Internet);
        StartSequence(Internet_Error());
    }

    /// <summary>Shows a rewarded video if the service has one ready; otherwise nothing.</summary>
    public void GetCoinReward()
    {
        var ads = Runtime.Ads;
        if (ads.IsRewardedVideoReady()) ads.ShowRewardedVideo();
    }

    /// <summary>A rewarded video was watched to the end: pays the coins if the player asked for them.</summary>
    public void RewardedAdCompletedHandler(string adNetwork, string adLocation)
    {
        if (indexReward != 0) return;
        // One request pays once: a later video (one watched in the shop, say) is not a second coin reward.
        indexReward = -1;
        Hide(video_ads);
        Settotal(AddCoins(gettotal(), VideoReward));
        showcen1();
        showcen();
    }

    IEnumerator<Wait> Internet_Error()
    {
        yield return Wait.ForSeconds(NoInternetSeconds);
        Hide(Error_Internet);
    }

    /// <summary>Coins plus a reward, held at the largest count the store can keep rather than wrapping round.</summary>
    internal static int AddCoins(int coins, int reward) => (int)Math.Min(int.MaxValue, (long)coins + reward);
}
