/*
 * Checks the two ways to get a soldier in the shop: paying coins, and completing rewarded ads,
 * which unlock soldier 1. ShopAt opens the shop and moves to a soldier; the tests then tap that
 * controller's buttons or call its methods, and compare the store with the panels shown. Coins,
 * ownership, ad count and selection are all read from the store, so a case is set up by storing
 * values. A success or warning popup keeps the controller waiting for 120 frames, and the carousel
 * holds still meanwhile.
 */
using System.Numerics;
using Fireline.Engine.Input;
using Fireline.Game.Menu;
using Fireline.Game.Shop;
using Fireline.Tests.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Shop;

public class PurchaseTests
{
    /// <summary>The shop opened on soldier 0 (selected), then moved to <paramref name="soldier"/> with A or D.</summary>
    static (MenuHarness M, Select_Controller C) ShopAt(int soldier, float videoSeconds = 0f, params (string, int)[] stored)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(stored), videoSeconds);
        m.OpenShop();
        // From soldier 0, A goes on to 1 and D goes back round the ring to 2, so one press reaches
        // either.
        if (soldier == 1) m.Key(Keys.A);
        if (soldier == 2) m.Key(Keys.D);
        Assert.Equal(soldier, m.SoldierOnShow());
        return (m, m.Shop(soldier));
    }

    /// <summary>
    /// The store key that holds 1 once the soldier is owned. Pass 1 or 2 only: any other number
    /// gets soldier 2's key.
    /// </summary>
    static string Owned(int soldier) => soldier == 1 ? "PLAYER 1" : "PLAYER 2";

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, -1, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, -1, false)]
    [InlineData(2, 4321, true)]
    public void BuyingWithCoins_ExactlyThePriceBuys_OneCoinShortWarns(int soldier, int overPrice, bool bought)
    {
        var (m, c) = ShopAt(soldier);
        // Built from the controller's own price, so the rows hold for any price: 0 over leaves 0
        // coins, 4321 over leaves 4321, and one short leaves the balance untouched.
        int coins = c.monney + overPrice;
        m.Store.Set("TOTAL CENT", coins);
        m.Tap(c._buy!.FindChild("BuyCoins")!);

        Assert.Equal(bought ? 1 : 0, m.Store.Get(Owned(soldier)));
        Assert.Equal(bought ? overPrice : coins, m.Store.Get("TOTAL CENT"));
        Assert.Equal(bought, c.success!.ActiveSelf);
        Assert.Equal(!bought, c.warning!.ActiveSelf);
        Assert.Equal(bought, c._select!.ActiveSelf);
        Assert.Equal(!bought, c._buy.ActiveSelf);
        // The label is expected to change only with a purchase. After a refusal it still reads
        // 20.000, although another balance was stored above.
        Assert.Equal(bought ? ControllerScore.GroupedCoins(overPrice) : "20.000", m.Score.cent1!.Value);
        // Bought is owned, not selected.
        Assert.Equal(0, m.Store.Get("SELECT SOLIDER"));
    }

    [Fact]
    public void AfterBuyingSoldier2_TheSelectButtonStays_AndThePopupGoesAfterTwoSeconds()
    {
        var (m, c) = ShopAt(2);
        m.Store.Set("TOTAL CENT", c.monney);
        // The argument picks the way to pay: 1 is coins, 0 is a rewarded ad.
        c.Buy_Palyer(1);
        Assert.Equal(1, m.Store.Get("PLAYER 2"));
        Assert.True(c.IsWaiting);
        // Two seconds at 60 frames each are 120 frames: after 119 the popup is still up, and the
        // next one takes it down.
        m.Steps(119);
        Assert.True(c.success!.ActiveSelf);
        m.Steps(1);
        Assert.False(c.success.ActiveSelf);
        Assert.False(c.IsWaiting);
        // One frame after the wait, the controls must still show a soldier that is owned but not
        // selected.
        m.Steps(1);
        Assert.Equal((true, false, false), (c._select!.ActiveSelf, c._selected!.ActiveSelf, c._buy!.ActiveSelf));
    }

    [Fact]
    public void WhileThePopupIsUp_TheCarouselHoldsStill()
    {
        // No coins at all, so the purchase is refused and the warning popup starts the wait.
        var (m, c) = ShopAt(1, stored: ("TOTAL CENT", 0));
        c.Buy_Palyer(1);
        m.Key(Keys.A);
        Assert.Equal(1, m.SoldierOnShow());
        m.Steps(120);
        Assert.False(c.warning!.ActiveSelf);
        // The press made during the popup is dropped, not saved up: this one moves a single step,
        // from 1 to 2.
        m.Key(Keys.A);
        Assert.Equal(2, m.SoldierOnShow());
    }

    [Fact]
    public void ATouchBegunDuringThePopup_IsMeasuredFromTheStartOfTheTouchBeforeIt()
    {
        var (m, c) = ShopAt(1, stored: ("TOTAL CENT", 0));
        var buy = c._buy!.FindChild("BuyCoins")!;
        float buyX = m.CentreOf(buy).X;
        m.Tap(buy);
        Assert.True(c.warning!.ActiveSelf);

        // Left by 200 pixels, too little to move; but measured from the buy button it is a long swipe right.
        m.Input.Press(new Vector2(1700, 300));
        m.Steps(1);
        // The finger stays down for 130 frames, longer than the popup's 120, so the release comes
        // when the controller handles input again.
        m.Input.Idle(130);
        m.Steps(130);
        Assert.False(c.IsWaiting);
        m.Input.MoveTo(new Vector2(1500, 300)).Release();
        m.Steps(2);
        // Guards the premise: the distance from the buy button has to exceed a fifth of the
        // screen, or the move to soldier 0 would prove nothing.
        Assert.True(1500 - buyX > m.Input.ScreenWidth / 5f);
        Assert.Equal(0, m.SoldierOnShow());
    }

    [Fact]
    public void AtNineAds_ACompletedAdShowsNineThenTen_AndTheNextOneUnlocksSoldier1()
    {
        var (m, c) = ShopAt(1, stored: ("PLAYERONE", 9));
        // With a video length of 0 the ad completes within this call. The label was drawn from the
        // count of 9, so it lags behind the stored 10 until the next frame.
        c.Buy_Palyer(0);
        Assert.Equal("9/11", c.txtAdsNum!.Value);
        Assert.Equal(10, m.Store.Get("PLAYERONE"));
        m.Steps(1);
        Assert.Equal("10/11", c.txtAdsNum.Value);
        Assert.Equal(0, m.Store.Get("PLAYER 1"));

        c.Buy_Palyer(0);
        Assert.Equal(1, m.Store.Get("PLAYER 1"));
        // The eleventh ad unlocks instead of counting, so the stored count stays at 10.
        Assert.Equal(10, m.Store.Get("PLAYERONE"));
        Assert.Equal((true, false, false), (c._select!.ActiveSelf, c._selected!.ActiveSelf, c._buy!.ActiveSelf));
        m.Steps(1);
        Assert.Equal((true, false, false), (c._select.ActiveSelf, c._selected.ActiveSelf, c._buy.ActiveSelf));
    }

    [Fact]
    public void TheEleventhCompletedAd_NotTheTenth_UnlocksSoldier1()
    {
        var (m, c) = ShopAt(1);
        for (int ad = 1; ad <= 10; ad++)
        {
            c.Buy_Palyer(0);
            m.Steps(1);
            Assert.Equal($"{ad}/11", c.txtAdsNum!.Value);
        }
        Assert.Equal(0, m.Store.Get("PLAYER 1"));
        c.Buy_Palyer(0);
        Assert.Equal(1, m.Store.Get("PLAYER 1"));
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void ACompletedAdBeforeThisControllerAskedForOne_ChangesNothing()
    {
        var (m, c) = ShopAt(1);
        // Shown through the ad service directly, not through the controller, so its completion
        // must not be credited; even the key stays absent.
        m.Ads.ShowRewardedVideo();
        m.Steps(1);
        Assert.False(m.Store.HasKey("PLAYERONE"));
        Assert.Equal("0/11", c.txtAdsNum!.Value);
    }

    [Fact]
    public void TheWatchButton_PlaysTheHouseVideo_WhoseEndShowsTheOldCountForOneFrame()
    {
        var (m, c) = ShopAt(1, videoSeconds: 5f, stored: ("PLAYERONE", 9));
        m.Tap(c._buy!.FindChild("WatchAds")!);
        Assert.True(m.Find("AdScreen").ActiveSelf);
        Assert.Equal(9, m.Store.Get("PLAYERONE"));
        // Five seconds are 300 frames; the limit of 400 leaves room and still ends the test if the
        // ad never completes.
        m.Runtime.StepUntil(() => m.Store.Get("PLAYERONE") == 10, 400);
        Assert.Equal("9/11", c.txtAdsNum!.Value);
        m.Steps(1);
        Assert.Equal("10/11", c.txtAdsNum.Value);
        Assert.False(m.Find("AdScreen").ActiveSelf);
    }

    [Fact]
    public void TheUnlockConcernsSoldier1_WhicheverControllerHandlesIt()
    {
        var (m, c) = ShopAt(2, stored: ("PLAYERONE", 10));
        c.Buy_Palyer(0);
        Assert.Equal(1, m.Store.Get("PLAYER 1"));
        Assert.Equal(0, m.Store.Get("PLAYER 2"));
    }

    [Fact]
    public void LeavingTheShopDuringAPopup_TakesThePopupDown_SoTheCarouselIsFreeNextTime()
    {
        var (m, c) = ShopAt(1, stored: ("TOTAL CENT", 0));
        c.Buy_Palyer(1);
        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.False(c.warning!.ActiveSelf);
        Assert.False(c.IsWaiting);

        m.OpenShop();
        // The shop opens on the selected soldier 0 again, so the first A leads to 1 and the second
        // to 2. A wait left over from the popup would swallow them.
        m.Key(Keys.A);
        Assert.Equal(1, m.SoldierOnShow());
        m.Key(Keys.A);
        Assert.Equal(2, m.SoldierOnShow());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void PayingForASoldierAlreadyOwned_ChargesNothing(int soldier)
    {
        var (m, c) = ShopAt(soldier, stored: ("PLAYER 1", 1));
        // Called directly, because soldier 0 has no buy panel and an owned soldier 1 has it
        // hidden.
        c.BuyCoin();
        Assert.Equal(20000, m.Store.Get("TOTAL CENT"));
        Assert.False(c.success!.ActiveSelf || c.warning!.ActiveSelf);
        Assert.False(c.IsWaiting);
    }
}
