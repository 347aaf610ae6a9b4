/*
 * Exercises the main menu through its controller, ControllerScore: the panels, the about slide,
 * the sound and control settings, the statistics and Escape. MenuHarness starts each test with its
 * own in-memory store, and the test then calls the controller's methods or taps the buttons.
 * Results are read from which objects are active, from the animator's state and from the store.
 * Slides and screen changes take time, so frames are stepped before their end state is checked.
 */
using Fireline.Engine.Input;
using Fireline.Game.Menu;

namespace Fireline.Tests.Menu;

public class MainMenuTests
{
    [Fact]
    public void FreshInstall_TheMenuOpensOnTheMainScreen_WithEveryPanelClosed()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        // A fresh install holds 20000 cents, shown with a dot between the thousands; the battle
        // statistics are shown without one.
        Assert.Equal("20.000", s.cent!.Value);
        Assert.True(s.Main_Start!.ActiveSelf && s.Main_Canvas!.ActiveSelf);
        Assert.False(s.Buy_Start!.ActiveSelf || s.Buy_Canvas!.ActiveSelf);
        Assert.False(s.pannel_setting!.ActiveSelf || s.video_ads!.ActiveSelf || s.select_map!.ActiveSelf || s.Error_Internet!.ActiveSelf);
        // About_Out is active while the about panel is in, and About_Back while it is out, so this
        // pair tells where the panel is.
        Assert.True(s.About_Out!.ActiveSelf);
        Assert.False(s.About_Back!.ActiveSelf);
        Assert.Equal("MAP 1  ·  DESERT YARD", m.Find("ChosenMap").GetComponent<Fireline.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Statistics_ArePlainNumbers()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("TOTAL BATTLE", 1234), ("TOTAL SACRIFIES", 56), ("TOTAL ENEMY", 78901)));
        Assert.Equal(["1234", "56", "78901"], new[] { m.Score.totalbattle!.Value, m.Score.totalsacrifies!.Value, m.Score.totalenemy!.Value });
    }

    // ---- about panel ----

    [Fact]
    public void AboutOut_SlidesThePanelIn_AndBackReturnsIt()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        var panel = s.About!.GetComponent<Fireline.Engine.UI.Image>()!;
        // The resting position is measured instead of written down, so the test holds the slide to
        // a distance of more than 700 and to a return to the same place.
        float hidden = panel.DisplayRect().X;

        s.cl_out();
        // 40 frames, two thirds of a second, give the slide time to finish.
        m.Steps(40);
        Assert.True(s.About_Back!.ActiveSelf);
        Assert.False(s.About_Out!.ActiveSelf);
        Assert.Equal("slide_out", s.anim0!.CurrentState);
        Assert.True(panel.DisplayRect().X > hidden + 700);

        s.cl_back();
        m.Steps(40);
        Assert.False(s.About_Back.ActiveSelf);
        Assert.True(s.About_Out.ActiveSelf);
        Assert.Equal(hidden, panel.DisplayRect().X, 3);
    }

    [Fact]
    public void AboutOut_WhileOut_OnlyClosesTheOtherPanels_AndFiresNoSecondTrigger()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        s.cl_out();
        m.Steps(2);
        // Put the panel's animator elsewhere: a second "out" would take it back to the slide.
        s.anim0!.Play("in");
        m.Steps(1);
        s.pannel_setting!.SetActive(true);
        s.video_ads!.SetActive(true);

        s.cl_out();
        m.Steps(1);
        Assert.False(s.pannel_setting.ActiveSelf);
        Assert.False(s.video_ads.ActiveSelf);
        Assert.True(s.About_Back!.ActiveSelf);
        Assert.Equal("in", s.anim0.CurrentState);
    }

    [Fact]
    public void AboutBack_WhileIn_DoesNothing()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        // The state is set by hand as a marker: if cl_back() fired its trigger with the panel
        // already in, the animator would leave slide_out.
        s.anim0!.Play("slide_out");
        m.Steps(1);
        s.cl_back();
        m.Steps(1);
        Assert.True(s.About_Out!.ActiveSelf);
        Assert.False(s.About_Back!.ActiveSelf);
        Assert.Equal("slide_out", s.anim0.CurrentState);
    }

    // ---- settings and sound ----

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    public void Settings_ShowTheSoundControlOfTheStoredSwitch(int sound, bool listen, bool mute)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("TURN SOUND", sound)));
        m.Score.cl_setting();
        Assert.True(m.Score.pannel_setting!.ActiveSelf);
        Assert.Equal(listen, m.Score.listen_au!.ActiveSelf);
        Assert.Equal(mute, m.Score.mute_au!.ActiveSelf);
    }

    /// <summary>
    /// 5 is neither on nor off. Both starting arrangements are tried, so a controller that fell
    /// back to one fixed arrangement would fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Settings_WithAnUnknownSwitch_LeaveBothControlsAsTheyWere(bool listen, bool mute)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("TURN SOUND", 5)));
        m.Score.listen_au!.SetActive(listen);
        m.Score.mute_au!.SetActive(mute);
        m.Score.cl_setting();
        Assert.Equal(listen, m.Score.listen_au.ActiveSelf);
        Assert.Equal(mute, m.Score.mute_au.ActiveSelf);
    }

    [Fact]
    public void SoundSwitch_ThroughTheButtons_StoresAndShowsTheOtherControl()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        m.Tap(m.Find("Settings"));
        Assert.True(s.pannel_setting!.ActiveSelf);
        Assert.True(s.listen_au!.ActiveSelf);
        Assert.False(s.mute_au!.ActiveSelf);

        // Pressing the control on show switches to the other state: listen_au stores 0 and gives
        // way to mute_au, and mute_au stores 1 and gives way to listen_au.
        m.Tap(s.listen_au);
        Assert.Equal(0, m.Store.Get("TURN SOUND"));
        Assert.False(s.listen_au.ActiveSelf);
        Assert.True(s.mute_au.ActiveSelf);

        m.Tap(m.Find("CloseSettings"));
        Assert.False(s.pannel_setting.ActiveSelf);
        // Makes the closed panel wrong on purpose. Opening it again must set the controls from the
        // stored 0, not leave them as they were.
        s.listen_au.SetActive(true);
        m.Tap(m.Find("Settings"));
        Assert.False(s.listen_au.ActiveSelf);
        Assert.True(s.mute_au.ActiveSelf);

        m.Tap(s.mute_au);
        Assert.Equal(1, m.Store.Get("TURN SOUND"));
        Assert.True(s.listen_au.ActiveSelf);
    }

    [Fact]
    public void Settings_BringTheAboutPanelBack_AndCloseTheVideoOffer()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        s.cl_out();
        s.ads_video();
        // ads_video() brings the about panel back in, so it is sent out again here for
        // cl_setting() to have something to return.
        s.cl_out();
        s.cl_setting();
        Assert.False(s.About_Back!.ActiveSelf);
        Assert.True(s.About_Out!.ActiveSelf);
        Assert.False(s.video_ads!.ActiveSelf);
    }

    [Fact]
    public void TheSettingsPanelCarriesTheControlMode()
    {
        var m = MenuHarness.Start();
        m.Tap(m.Find("Settings"));
        // Touch is stored as 1 and the joystick as 0. Touch goes first, since 0 could not be told
        // from a value that was never written.
        m.Tap(m.Find("touch"));
        Assert.Equal(1, m.Store.Get("Controll"));
        m.Tap(m.Find("joystick"));
        Assert.Equal(0, m.Store.Get("Controll"));
    }

    // ---- escape ----

    [Fact]
    public void Escape_ClosesTheTopMostThingOpen_ThenLeavesTheShop()
    {
        var m = MenuHarness.Start();
        var s = m.Score;
        s.cl_out();
        s.cl_setting();
        s.cl_out();
        s.ads_video();
        // Opening the offer has already brought the about panel in, so the first Escape has only
        // the offer to close. The panel is then sent out again for the second.
        Assert.True(s.video_ads!.ActiveSelf && s.About_Out!.ActiveSelf);

        m.Key(Keys.Escape);
        Assert.False(s.video_ads.ActiveSelf);
        s.cl_out();
        m.Key(Keys.Escape);
        Assert.False(s.About_Back!.ActiveSelf);

        m.OpenShop();
        m.Key(Keys.Escape);
        // Escape only starts the camera's way back here; the canvases are checked after the frames
        // of the swing.
        Assert.Equal("buy1", AnimCam.animCam!.anim!.CurrentState);
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(s.Main_Canvas!.ActiveSelf);
        Assert.False(s.Buy_Canvas!.ActiveSelf);
    }
}
