using Fireline.Engine.Core;
using Fireline.Game.Progress;

namespace Fireline.Game.Shop;

/// <summary>
/// The buy panel: pay a soldier's price in coins (with a warning when coins are short), or, for soldier 1,
/// watch rewarded ads: the counter under <see cref="StoreKeys.PlayerOne"/> counts them up to <see cref="AdsCounted"/>,
/// and the ad that finds it there unlocks soldier 1, so it takes <see cref="AdsToUnlock"/> ads in all.
/// </summary>
public sealed partial class Select_Controller
{
    /// <summary>The count of completed ads at which the next one unlocks soldier 1 (the highest the counter goes).</summary>
    public const int AdsCounted = 10;

    /// <summary>Completed ads it takes to unlock soldier 1: those counted, and the one that finds the count full.</summary>
    public const int AdsToUnlock = AdsCounted + 1;

    /// <summary>How long the warning and success popups stay up, with the carousel held.</summary>
    public const float PopupSeconds = 2f;

    /// <summary>The buy panel's buttons: 0 asks for a rewarded ad, any other value pays with coins.</summary>
    public void Buy_Palyer(int num)
    {
        if (num != 0)
        {
            BuyCoin();
            return;
        }
        indexRewardPlayer = 0;
        var ads = Runtime.Ads;
        if (ads.IsRewardedVideoReady()) ads.ShowRewardedVideo();
    }

    /// <summary>Pays this soldier's price, or shows the warning when coins are short.</summary>
    public void BuyCoin()
    {
        if (Progress is not { } progress) return;
        // Coins are charged only for a soldier the purchase hands over: soldier 1 or 2, not owned yet.
        if (num is not (1 or 2) || progress.GetOwned(num) == 1) return;
        int coins = progress.Coins;
        if (coins < monney)
        {
            Show(warning);
            StartSequence(_Warning());
            return;
        }
        // Coins and ownership are one event: a crash must not take the coins and leave the soldier unowned.
        using (progress.Batch())
        {
            progress.Coins = coins - monney;
            progress.SetOwned(num, 1);
        }
        if (coinsText != null) coinsText.Value = CoinText.Grouped(progress.Coins);
        Show(success);
        Show(_select);
        Hide(_selected);
        Hide(_buy);
        FocusSelect();
        StartSequence(_Success());
    }

    /// <summary>
    /// The keyboard's focus goes from the buy button, now gone, to this soldier's select button, the next thing
    /// to press; not to the first button of the screen (BACK).
    /// </summary>
    void FocusSelect()
    {
        OfferFocus();
        if (FirstButton(_select) is { } select) Scene.Ui.Focus.Set(select);
    }

    /// <summary>A rewarded ad was watched to the end: counts it for soldier 1, or unlocks soldier 1 once the count is full.</summary>
    public void RewardedAdCompletedHandler(string adNetwork, string adLocation)
    {
        if (indexRewardPlayer != 0) return;
        // A negative stored count counts from 0.
        int count = Math.Max(0, Store.SoldierOneAds);
        if (count < AdsCounted)
        {
            if (txtAdsNum != null) txtAdsNum.Value = AdCount(count);
            Store.SoldierOneAds = count + 1;
            return;
        }
        Show(_select);
        Hide(_selected);
        Hide(_buy);
        if (Progress is { } progress) progress.SetOwned(1, 1);
        FocusSelect();
    }

    IEnumerator<Wait> _Warning()
    {
        wait = true;
        yield return Wait.ForSeconds(PopupSeconds);
        Hide(warning);
        wait = false;
    }

    IEnumerator<Wait> _Success()
    {
        wait = true;
        yield return Wait.ForSeconds(PopupSeconds);
        Hide(success);
        wait = false;
        // Under the popup the select button could not take the focus; now it can.
        FocusSelect();
    }
}
