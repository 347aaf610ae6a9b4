using Fireline.Engine.Core;
using Fireline.Game.Shop;

namespace Fireline.Game.Menu;

/// <summary>
/// The main menu's panels (settings with the sound switch, the sliding about panel) and the change between the
/// main menu and the soldier shop. Every handler here is bound to a button of the scene.
/// </summary>
public sealed partial class ControllerScore
{
    /// <summary>Triggers of the about panel's animation controller.</summary>
    public const string AboutOutTrigger = "out";
    public const string AboutBackTrigger = "back";

    /// <summary>The camera swings for this long before the screens change.</summary>
    public const float ScreenChangeSeconds = 1f;

    // ---- about panel ----

    /// <summary>Sends the about panel out, closing the settings and video panels first.</summary>
    public void cl_out()
    {
        Hide(pannel_setting);
        Hide(video_ads);
        if (IsShown(About_Back)) return;
        Show(About_Back);
        Hide(About_Out);
        anim0?.SetTrigger(AboutOutTrigger);
    }

    /// <summary>Brings the about panel back if it is out.</summary>
    public void cl_back()
    {
        if (!IsShown(About_Back)) return;
        Hide(About_Back);
        Show(About_Out);
        anim0?.SetTrigger(AboutBackTrigger);
    }

    // ---- settings panel and sound switch ----

    /// <summary>Opens the settings panel with the sound control that matches <see cref="TURN_SOUND"/>.</summary>
    public void cl_setting()
    {
        cl_back();
        Hide(video_ads);
        Show(pannel_setting);
        switch (getturnSound())
        {
            case 1:
                Show(listen_au);
                Hide(mute_au);
                break;
            case 0:
                Hide(listen_au);
                Show(mute_au);
                break;
        }
    }

    public void click_pannelsetting() => Hide(pannel_setting);

    /// <summary>The control shown while sound is on: turns it off.</summary>
    public void cl_listen()
    {
        SetturnSound(0);
        Hide(listen_au);
        Show(mute_au);
    }

    /// <summary>The control shown while sound is off: turns it on.</summary>
    public void cl_mute()
    {
        SetturnSound(1);
        Show(listen_au);
        Hide(mute_au);
    }

    // ---- main menu and soldier shop ----

    /// <summary>To the soldier shop: the camera swings over and the shop comes up a second later.</summary>
    public void Cl_Buy()
    {
        showInterstitialAd();
        Hide(video_ads);
        cl_back();
        click_pannelsetting();
        LiveCamera()?.buy();
        StartSequence(Loadingbuy());
        // On the shop's first opening in a scene no controller has set itself up yet; its own set-up shows the profile.
        LiveShop()?.Show_Profile(getSolider());
    }

    /// <summary>Back to the main menu: the camera swings back and the menu comes up a second later.</summary>
    public void Cl_Return()
    {
        Hide(video_ads);
        LiveCamera()?.buy1();
        StartSequence(Loadingreturn());
    }

    IEnumerator<Wait> Loadingbuy()
    {
        yield return Wait.ForSeconds(ScreenChangeSeconds);
        Show(Buy_Start);
        Show(Buy_Canvas);
        Hide(Main_Start);
        Hide(Main_Canvas);
        showcen1();
        Select_Player();
    }

    IEnumerator<Wait> Loadingreturn()
    {
        yield return Wait.ForSeconds(ScreenChangeSeconds);
        Show(Main_Start);
        Show(Main_Canvas);
        // With the selected soldier outside 0 to 2 no controller ever came up; the rest of the way back must still run.
        LiveShop()?.Hide_Profile();
        Select_PlayerReturn();
        showcen();
        Hide(Buy_Start);
        Hide(Buy_Canvas);
    }

    /// <summary>The shop's arrival: an interstitial attempt, then the selected soldier's display objects.</summary>
    void Select_Player()
    {
        showInterstitialAd();
        switch (getSolider())
        {
            case 0:
                Show(Player_0);
                Show(Select_0);
                Hide(Select_1);
                Hide(Select_2);
                break;
            case 1:
                Show(Player_1);
                Show(Select_1);
                Hide(Select_0);
                Hide(Select_2);
                break;
            case 2:
                Show(Player_2);
                Show(Select_2);
                Hide(Select_1);
                Hide(Select_0);
                break;
        }
    }

    /// <summary>The shop's departure: every soldier's display objects go.</summary>
    void Select_PlayerReturn()
    {
        int s = getSolider();
        if (s is < 0 or > 2) return;
        Hide(Player_0);
        Hide(Player_1);
        Hide(Player_2);
        Hide(Select_0);
        Hide(Select_1);
        Hide(Select_2);
    }

    static AnimCam? LiveCamera() => AnimCam.animCam is { } cam && cam.Owner.Exists ? cam : null;

    static Select_Controller? LiveShop() =>
        Select_Controller.select_Controller is { } shop && shop.Owner.Exists ? shop : null;

    static bool IsShown(SceneObject? o) => o is { ActiveSelf: true };

    static void Show(SceneObject? o) => o?.SetActive(true);

    static void Hide(SceneObject? o) => o?.SetActive(false);
}
