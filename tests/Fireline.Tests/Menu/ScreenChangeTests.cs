/*
 * Checks the passage between the main menu and the shop: what a press does at once, what follows
 * one second later, and how many interstitial attempts are made on the way. Cl_Buy and Cl_Return
 * only start a change; the canvases are swapped 60 frames later, so the tests step the harness, or
 * call OpenShop, before looking at the result. Besides the harness's Score, Store and Ads, they
 * read the static AnimCam.animCam and Select_Controller.select_Controller, which the running scene
 * sets.
 */
using Fireline.Game.Menu;
using Fireline.Game.Shop;

namespace Fireline.Tests.Menu;

public class ScreenChangeTests
{
    [Fact]
    public void ShopButton_SwingsTheCamera_AndBringsTheShopUpOneSecondLater_WithTwoInterstitialAttempts()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("TOTAL CENT", 1234567)));
        var s = m.Score;
        // Opens all three panels first, so that finding them closed after Cl_Buy proves that the
        // press closed them.
        s.cl_out();
        s.cl_setting();
        s.ads_video();
        s.Cl_Buy();
        // The first attempt belongs to the press itself; the second comes with the arrival, 60
        // frames later.
        Assert.Equal(1, m.Ads.InterstitialsShown);
        Assert.False(s.video_ads!.ActiveSelf || s.pannel_setting!.ActiveSelf || s.About_Back!.ActiveSelf);
        m.Steps(1);
        Assert.Equal("buy", AnimCam.animCam!.anim!.CurrentState);

        // Frame 59 after the press: the menu must still be up. The single step that follows is
        // frame 60, where the swap happens.
        m.Steps(58);
        Assert.True(s.Main_Canvas!.ActiveSelf);
        Assert.False(s.Buy_Canvas!.ActiveSelf);
        m.Steps(1);
        Assert.True(s.Buy_Canvas.ActiveSelf && s.Buy_Start!.ActiveSelf);
        Assert.False(s.Main_Canvas.ActiveSelf || s.Main_Start!.ActiveSelf);
        Assert.Equal("1.234.567", s.cent1!.Value);
        Assert.Equal(2, m.Ads.InterstitialsShown);
    }

    [Fact]
    public void TheSoldiersButton_OpensTheShop()
    {
        var m = MenuHarness.Start();
        m.Tap(m.Find("Shop"));
        Assert.Equal(1, m.Ads.InterstitialsShown);
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(m.Score.Buy_Canvas!.ActiveSelf);
        m.Tap(m.Find("ShopBack"));
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(m.Score.Main_Canvas!.ActiveSelf);
        Assert.False(m.Score.Buy_Canvas.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EnteringTheShop_ShowsTheSelectedSoldier_AndLeavingHidesAllSix(int selected)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("SELECT SOLIDER", selected)));
        // Switches on all three markers beforehand, so entering the shop has to turn the wrong two
        // off and cannot pass just because they were off already.
        foreach (var o in new[] { m.Score.Select_0, m.Score.Select_1, m.Score.Select_2 }) o!.SetActive(true);
        m.OpenShop();
        Assert.Equal(selected, m.SoldierOnShow());
        for (int n = 0; n < 3; n++) Assert.Equal(n == selected, m.SelectOf(n).ActiveSelf);

        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        // The six are the Select and the Player object of each of the three soldiers.
        for (int n = 0; n < 3; n++)
        {
            Assert.False(m.SelectOf(n).ActiveSelf);
            Assert.False(m.PlayerOf(n).ActiveSelf);
        }
        Assert.True(m.Score.Main_Canvas!.ActiveSelf);
        Assert.False(m.Score.Buy_Canvas!.ActiveSelf);
    }

    [Fact]
    public void TheShopButtonTwiceWithinASecond_RunsTwoArrivals_EachWithItsOwnAttempt()
    {
        var m = MenuHarness.Start();
        m.Score.Cl_Buy();
        m.Steps(30);
        m.Score.Cl_Buy();
        // Frame 61 after the first press, 31 after the second: only the first arrival is through.
        // Two presses and one arrival make three attempts.
        m.Steps(31);
        Assert.True(m.Score.Buy_Canvas!.ActiveSelf);
        Assert.Equal(3, m.Ads.InterstitialsShown);
        // The first arrival's soldier is put away by hand; the second arrival brings it back.
        m.Score.Select_0!.SetActive(false);
        // Frame 91: the second arrival was due at frame 90, and adds the fourth attempt.
        m.Steps(30);
        Assert.True(m.Score.Select_0.ActiveSelf);
        Assert.Equal(4, m.Ads.InterstitialsShown);
    }

    [Fact]
    public void ShopThenBackWithinASecond_TheShopComesUp_ThenTheMenuASecondAfterTheSecondPress()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        s.Cl_Buy();
        m.Steps(30);
        // The way back is pressed at frame 30, before the shop has come up. It does not cancel the
        // pending arrival: the shop shows at frame 60 and the menu at frame 90.
        s.Cl_Return();
        m.Steps(1);
        Assert.Equal("buy1", AnimCam.animCam!.anim!.CurrentState);
        m.Steps(29);
        Assert.True(s.Buy_Canvas!.ActiveSelf);
        Assert.False(s.Main_Canvas!.ActiveSelf);
        m.Steps(30);
        Assert.True(s.Main_Canvas.ActiveSelf);
        Assert.False(s.Buy_Canvas.ActiveSelf);
        // Both attempts come from going to the shop, one at the press and one at the arrival; the
        // return adds none.
        Assert.Equal(2, m.Ads.InterstitialsShown);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ASelectedSoldierOutsideTheShop_ShowsNoSoldier_AndTheWayBackStillCompletes(int selected)
    {
        // The valid numbers are 0 to 2, so 3 and -1 lie just outside at either end.
        var m = MenuHarness.Start(MenuHarness.Stored(("SELECT SOLIDER", selected)));
        m.OpenShop();
        Assert.True(m.Score.Buy_Canvas!.ActiveSelf);
        for (int n = 0; n < 3; n++) Assert.False(m.SelectOf(n).ActiveSelf || m.PlayerOf(n).ActiveSelf);
        Assert.Equal(2, m.Ads.InterstitialsShown);
        // With no soldier shown, no controller has registered itself, so the return below has to
        // manage with a null one.
        Assert.Null(Select_Controller.select_Controller);

        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(m.Score.Main_Canvas!.ActiveSelf && m.Score.Main_Start!.ActiveSelf);
        Assert.False(m.Score.Buy_Canvas.ActiveSelf || m.Score.Buy_Start!.ActiveSelf);
    }

    [Fact]
    public void ReturningFromTheShop_RedrawsTheMainCoins_AndMakesNoInterstitialAttempt()
    {
        var m = MenuHarness.Start();
        m.OpenShop();
        // Changes the total while the shop is open; the main menu's text is checked only after the
        // return, which has to redraw it.
        m.Score.Settotal(5000);
        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.Equal("5.000", m.Score.cent!.Value);
        // Both were made by OpenShop, so the count must not have moved on the way back.
        Assert.Equal(2, m.Ads.InterstitialsShown);
    }

    [Fact]
    public void TheFirstOpening_ShowsTheProfileThroughTheControllersOwnSetUp_LaterOnesThroughTheShopButton()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("SELECT SOLIDER", 1)));
        var c = m.Shop(1);
        m.Score.Cl_Buy();
        // At the first press no controller is registered yet, so the profile cannot show until the
        // soldier appears with the arrival.
        Assert.Null(Select_Controller.select_Controller);
        Assert.False(c.profile_1!.ActiveSelf);
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.Same(c, Select_Controller.select_Controller);
        Assert.Equal([false, true, false], new[] { c.profile_0!.ActiveSelf, c.profile_1.ActiveSelf, c.profile_2!.ActiveSelf });

        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        // Closing hides the registered controller's profile and shows the other two, behind the hidden shop.
        Assert.Equal([true, false, true], new[] { c.profile_0.ActiveSelf, c.profile_1.ActiveSelf, c.profile_2.ActiveSelf });
        // Changes the selection behind the closed shop. A controller is registered by now, so the
        // next Cl_Buy sets the profiles at the press, and they are checked without any step.
        m.Store.Set("SELECT SOLIDER", 2);
        m.Score.Cl_Buy();
        Assert.Equal([false, false, true], new[] { c.profile_0.ActiveSelf, c.profile_1.ActiveSelf, c.profile_2.ActiveSelf });
    }

    [Fact]
    public void CameraSwing_EndsAtTheShopStage_AndReturnsHome()
    {
        var m = MenuHarness.Start();
        var cam = m.Scene.MainCamera!.Transform;
        // Position is a Vector3, a value type, so this copy keeps the starting point while the
        // camera moves.
        var home = cam.Position;
        m.OpenShop();
        var stage = m.Find("Stage").Transform.Position;
        // Asks only that the camera ends less than half as far from the stage as it began, not
        // that it reaches an exact spot.
        Assert.True(System.Numerics.Vector3.Distance(cam.Position, stage) < System.Numerics.Vector3.Distance(home, stage) / 2);
        m.Score.Cl_Return();
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(System.Numerics.Vector3.Distance(cam.Position, home) < 0.5f);
    }
}
