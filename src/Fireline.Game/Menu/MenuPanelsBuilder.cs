/*
 * Builds the menu's overlay panels in code and wires their buttons to the objects that run them.
 * The about, settings, video offer and no-connection panels go on a canvas the caller passes in,
 * and their parts are stored in ControllerScore fields, through which its handlers and MenuBackKey
 * reach them. The quit, controls and house ad panels create canvases of their own and return the
 * component that opens or closes them. ControlsPanel has to run before AboutPanel and
 * SettingsPanel, since both take its MenuPanel for their CONTROLS buttons. Panels are left hidden
 * once built: the about panel waits off-screen, the others are inactive.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;
using Fireline.Engine.UI;
using Fireline.Game.Controls;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

// The panels over the main menu: about, settings, the video offer, the no-connection notice, and the house ad.
static class MenuPanelsBuilder
{
    /// <summary>How far the about panel slides in from beyond the left edge, in reference pixels.</summary>
    const float AboutSlide = 760f;

    /// <summary>
    /// Both slide clips use this as their length and as the time of their last key, so the movement
    /// ends exactly when the clip does.
    /// </summary>
    const float AboutSlideSeconds = 0.35f;

    /// <summary>The longest folder the about panel shows whole; a longer one keeps its end, the part that names the game.</summary>
    const int FolderShown = 44;

    /// <summary>A folder as the about panel shows it: the home folder as ~, and a long one cut at its start.</summary>
    internal static string ShortFolder(string folder, string home)
    {
        // The character after the home prefix must be a separator, or the folder must be the home
        // itself: with home "/home/u", "/home/u/game" becomes "~/game" but "/home/user/game" stays
        // whole. The length test comes first so that the index is never past the end. A home of
        // one character or none is skipped, which turns the shortening off for the empty home
        // passed on Windows and for a home of "/".
        if (home.Length > 1 && folder.StartsWith(home, StringComparison.Ordinal)
            && (folder.Length == home.Length || folder[home.Length] == Path.DirectorySeparatorChar))
            folder = "~" + folder[home.Length..];
        // The three dots count towards the limit, so a cut folder is exactly 44 characters: a
        // 60-character one loses its first 19 and keeps the last 41. The length is measured after
        // the home has become ~.
        return folder.Length <= FolderShown ? folder : "..." + folder[^(FolderShown - 3)..];
    }

    /// <summary>The about panel waits beyond the left edge and slides in on "out", back on "back".</summary>
    internal static void AboutPanel(Scene scene, SceneObject canvas, ControllerScore controller, MenuPanel controls)
    {
        // The veil comes first, so it is drawn under the panel; a click on it closes the panel.
        var veil = Veil(scene, canvas, "AboutVeil", Shade);
        var veilButton = veil.AddComponent<Button>();
        // Keeps the keyboard and gamepad focus off the veil, which is a button only so that it can
        // take clicks.
        veilButton.Focusable = false;
        veilButton.AddListener(controller.cl_back);
        veil.SetActive(false);
        // The pivot is the middle of the panel's right side and the anchor lies on the canvas's
        // left edge, so at zero offset the 720-wide panel is just out of view. Sliding by 760
        // leaves a gap of 40 between that edge and the panel; a wider panel needs a longer
        // AboutSlide.
        var about = Box(scene, canvas, "About", new Vector2(0, 0.52f), Vector2.Zero, new Vector2(720, 860), new Vector2(1, 0.5f), new Rgba(18, 24, 32, 255), 0.06f);
        // The panel has to catch clicks itself, or one on its bare background would reach the veil
        // beneath and close it.
        about.GetComponent<Image>()!.RaycastTarget = true;
        var focus = about.AddComponent<FocusScope>();
        controller.About = about;

        Label(scene, about, "ABOUT", 56, Gold, new Vector2(0.5f, 0.07f), new Vector2(640, 70));
        Label(scene, about, "FIRELINE", 44, Rgba.White, new Vector2(0.5f, 0.15f), new Vector2(640, 60));
        // The last line ends well above the buttons' row.
        Lines(scene, about, 0.225f, 0.05f, 29, Pale,
            "Pick a soldier and one of twenty maps,",
            "then clear it of soldiers and zombies.",
            "",
            "TAP MODE: click the ground to walk there,",
            "click an opponent to open fire.",
            "JOYSTICK MODE: steer with the stick,",
            "fire with the FIRE button.",
            "Keys and a gamepad work in both modes.",
            "",
            "A kill pays 500 coins. A map's first clear",
            "pays 1.500 more for each opponent on it",
            "and opens the next map.");
        // Where progress is kept, for a player who backs it up or moves it to another machine. ~ is how Unix
        // players name their home; Windows shows the whole path.
        if (Path.GetDirectoryName(scene.Runtime.Store.FilePath) is { Length: > 0 } folder)
            Label(scene, about, "Saved in " + ShortFolder(folder, OperatingSystem.IsWindows() ? "" : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)),
                25, Gold, new Vector2(0.5f, 0.83f), new Vector2(660, 36), "DataFolder");

        // Opens the controls over this panel without closing it. MenuBackKey tests the controls
        // first, so Esc returns here before it closes the about panel.
        ButtonAt(scene, about, "AboutControls", "CONTROLS", new Vector2(0.28f, 0.92f), Vector2.Zero, new Vector2(300, 84), Blue, 38)
            .AddListener(controls.Open);
        var close = ButtonAt(scene, about, "About_Back", "CLOSE", new Vector2(0.72f, 0.92f), Vector2.Zero, new Vector2(300, 84), Grey, 38);
        close.AddListener(controller.cl_back);
        // MenuBackKey takes this button being active as the sign that the about panel is open,
        // because the panel object itself is not deactivated here. It therefore starts hidden, or
        // Esc on the bare main menu would call cl_back instead of asking whether to quit.
        close.Owner.SetActive(false);
        controller.About_Back = close.Owner;
        focus.Default = close;
        // The veil is a sibling of the panel and not its child, so it stays put while the panel
        // slides and has to be shown and hidden separately. This component is given the veil and
        // the close button for that.
        var follow = about.AddComponent<AboutVeil>();
        follow.veil = veil;
        follow.aboutBack = close.Owner;

        var states = new AnimatorController();
        // The resting state: a single key at zero offset holds the panel beyond the edge.
        states.AddState("in", new Clip("in", 1f, loop: false).Offset(Clip.Self, new Key(0, Vector3.Zero))).FadeIn = 0;
        // Starts at the resting offset and slows down as it reaches 760. With FadeIn at 0 there is
        // no blend from the previous state, so the first key has to match where the panel already
        // stands.
        states.AddState("slide_out", new Clip("out", AboutSlideSeconds, loop: false)
            .Offset(Clip.Self, Ease.OutQuad, new Key(0, Vector3.Zero), new Key(AboutSlideSeconds, AboutSlide, 0, 0)), ControllerScore.AboutOutTrigger).FadeIn = 0;
        // The reverse path: it starts at 760, where slide_out ends, and gathers speed towards
        // zero. Change the end of one clip and the start of the other must change too, or the
        // panel jumps.
        states.AddState("slide_back", new Clip("back", AboutSlideSeconds, loop: false)
            .Offset(Clip.Self, Ease.InQuad, new Key(0, AboutSlide, 0, 0), new Key(AboutSlideSeconds, Vector3.Zero)), ControllerScore.AboutBackTrigger).FadeIn = 0;
        var animator = about.AddComponent<Animator>();
        animator.Controller = states;
        controller.anim0 = animator;
    }

    /// <summary>The settings panel: the sound switch, the player's volumes, sync and ads, and the control mode.</summary>
    internal static void SettingsPanel(Scene scene, SceneObject canvas, ControllerScore controller, MenuPanel controls)
    {
        // The veil is itself the panel and everything else hangs under it, so switching this one
        // object shows or hides the lot, and its active state tells MenuBackKey that the settings
        // are open.
        var panel = Veil(scene, canvas, "pannel_setting", Shade);
        // Left and Right work the volume sliders; Up, Down and Tab move between the rows.
        panel.AddComponent<FocusScope>().LeftRightMoveFocus = false;
        controller.pannel_setting = panel;
        var box = Box(scene, panel, "SettingsBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1020), new Vector2(0.5f, 0.5f), new Rgba(22, 28, 36, 255), 0.06f);
        Label(scene, box, "SETTINGS", 60, Gold, new Vector2(0.5f, 0.06f), new Vector2(700, 76));

        var sound = Label(scene, box, "SOUND", 38, Pale, new Vector2(0.07f, 0.155f), new Vector2(300, 56));
        sound.Pivot = new Vector2(0, 0.5f);
        sound.Align = TextAlign.Left;
        // ON and OFF lie on the same spot, so just one may be active at a time. OFF starts hidden,
        // and the controller gets both objects to swap them.
        var on = ButtonAt(scene, box, "listen_au", "ON", new Vector2(0.93f, 0.155f), Vector2.Zero, new Vector2(220, 72), Green, 38, new Vector2(1, 0.5f));
        on.AddListener(controller.cl_listen);
        var off = ButtonAt(scene, box, "mute_au", "OFF", new Vector2(0.93f, 0.155f), Vector2.Zero, new Vector2(220, 72), new Rgba(150, 52, 48), 38, new Vector2(1, 0.5f));
        off.AddListener(controller.cl_mute);
        off.Owner.SetActive(false);
        controller.listen_au = on.Owner;
        controller.mute_au = off.Owner;

        PlayerSettingsRows.Build(scene, box, 0.245f, 0.09f);

        Label(scene, box, "CONTROL MODE", 38, Pale, new Vector2(0.5f, 0.62f), new Vector2(700, 56));
        var touch = ButtonAt(scene, box, "touch", "TAP TO MOVE", new Vector2(0.28f, 0.7f), Vector2.Zero, new Vector2(380, 80), Blue, 36);
        var joystick = ButtonAt(scene, box, "joystick", "JOYSTICK", new Vector2(0.72f, 0.7f), Vector2.Zero, new Vector2(380, 80), Blue, 36);
        Label(scene, box, "the checked mode is the one in use", 28, Pale, new Vector2(0.5f, 0.78f), new Vector2(700, 40));
        // One component serves both mode buttons, so it holds a reference to each and has to exist
        // before the listeners below are bound to its methods.
        var modes = box.AddComponent<onseting>();
        modes.touch = touch;
        modes.joystick = joystick;
        touch.AddListener(modes.ontouch);
        joystick.AddListener(modes.onjoystick);

        ButtonAt(scene, box, "SettingsControls", "CONTROLS", new Vector2(0.28f, 0.91f), Vector2.Zero, new Vector2(300, 84), Blue, 38)
            .AddListener(controls.Open);
        // MenuBackKey calls this same handler for Esc, so a change to how the panel closes belongs
        // in the handler, not in this button.
        ButtonAt(scene, box, "CloseSettings", "CLOSE", new Vector2(0.72f, 0.91f), Vector2.Zero, new Vector2(300, 84), Grey, 38)
            .AddListener(controller.click_pannelsetting);
        panel.SetActive(false);
    }

    /// <summary>The video offer: a rewarded video for coins.</summary>
    internal static void VideoOffer(Scene scene, SceneObject canvas, ControllerScore controller)
    {
        var panel = Veil(scene, canvas, "video_ads", Shade);
        var focus = panel.AddComponent<FocusScope>();
        controller.video_ads = panel;
        var box = Box(scene, panel, "OfferBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 580), new Vector2(0.5f, 0.5f), new Rgba(22, 28, 36, 245), 0.08f);
        Label(scene, box, "FREE COINS", 60, Gold, new Vector2(0.5f, 0.12f), new Vector2(760, 76));
        Label(scene, box, "Watch a short video to earn", 36, Pale, new Vector2(0.5f, 0.3f), new Vector2(760, 50));
        // The figure is formatted from the VideoReward constant, so the offer follows a change to
        // it without an edit here.
        Label(scene, box, "+" + ControllerScore.GroupedCoins(ControllerScore.VideoReward), 100, Gold, new Vector2(0.5f, 0.48f), new Vector2(760, 120));
        Label(scene, box, "COINS", 36, Pale, new Vector2(0.5f, 0.63f), new Vector2(760, 50));
        var watch = ButtonAt(scene, box, "BtnReward", "WATCH VIDEO", new Vector2(0.29f, 0.84f), Vector2.Zero, new Vector2(340, 100), Green, 38);
        watch.AddListener(controller.OnGetMorePointsClicked);
        controller.BtnReward = watch;
        focus.Default = watch;
        ButtonAt(scene, box, "NoThanks", "NO THANKS", new Vector2(0.71f, 0.84f), Vector2.Zero, new Vector2(340, 100), Grey, 38)
            .AddListener(controller.no_thankads);
        panel.SetActive(false);
    }

    /// <summary>The notice that replaces the offer for a few seconds when there is no connection.</summary>
    internal static void NoInternetNotice(Scene scene, SceneObject canvas, ControllerScore controller)
    {
        // A plain box with no veil, button or focus scope: the player cannot dismiss it from here,
        // and it is shown and hidden through the controller's reference.
        var notice = Box(scene, canvas, "Error_Internet", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(880, 160), new Vector2(0.5f, 0.5f), new Rgba(128, 36, 34, 240), 0.2f);
        Label(scene, notice, "NO INTERNET CONNECTION", 46, Rgba.White, new Vector2(0.5f, 0.36f), new Vector2(840, 60));
        Label(scene, notice, "Connect to the internet to watch a video for coins.", 30, Pale, new Vector2(0.5f, 0.72f), new Vector2(840, 44));
        notice.SetActive(false);
        controller.Error_Internet = notice;
    }

    /// <summary>The house ad's own screen, over everything while its rewarded video or an interstitial is up.</summary>
    internal static HouseAdScreen HouseAdScreen(Scene scene)
    {
        var canvasObject = scene.Create("HouseAd");
        // Above the quit panel at 25, the controls at 8 and the map screen at 5. MenuBackKey tests
        // the ad first for the same reason, so the two orders should change together.
        canvasObject.AddComponent<Canvas>().SortOrder = 30;
        // The component sits on the canvas object, which stays active, while the child screen is
        // what gets switched off. MenuBackKey therefore tests the screen, not this object.
        var player = canvasObject.AddComponent<HouseAdScreen>();
        var screen = Veil(scene, canvasObject, "AdScreen", new Rgba(8, 10, 14, 248));
        var focus = screen.AddComponent<FocusScope>();
        player.screen = screen;

        var tag = Label(scene, screen, "ADVERTISEMENT", 28, Pale, new Vector2(0, 0), new Vector2(400, 40));
        tag.Pivot = new Vector2(0, 0);
        tag.Position = new Vector2(40, 40);
        tag.Align = TextAlign.Left;
        var close = ButtonAt(scene, screen, "CloseAd", "CLOSE", new Vector2(1, 0), new Vector2(-40, 30), new Vector2(240, 80), Grey, 36, new Vector2(1, 0));
        // Esc calls Close directly without going through this button, so any rule on when an ad
        // may be closed has to be kept in Close; disabling the button alone would not stop Esc.
        close.AddListener(player.Close);
        player.closeButton = close;
        focus.Default = close;

        var paper = new Rgba(238, 232, 220);
        var ink = new Rgba(40, 36, 34);
        var soft = new Rgba(110, 100, 92);
        var card = Box(scene, screen, "AdCard", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1100, 600), new Vector2(0.5f, 0.5f), paper, 0.08f);
        Label(scene, card, "ALSO TRY", 34, soft, new Vector2(0.5f, 0.14f), new Vector2(1000, 50));
        Label(scene, card, "SWAT!", 150, new Rgba(150, 18, 24), new Vector2(0.5f, 0.38f), new Vector2(1000, 170));
        Label(scene, card, "The fastest fly-swatting game ever made.", 42, ink, new Vector2(0.5f, 0.62f), new Vector2(1000, 56));
        Label(scene, card, "One swat, one splat. Coming soon.", 36, soft, new Vector2(0.5f, 0.78f), new Vector2(1000, 50));
        player.rewardedCard = card;

        // The interstitial speaks for this game itself.
        var own = Box(scene, screen, "InterstitialCard", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1100, 600), new Vector2(0.5f, 0.5f), paper, 0.08f);
        Label(scene, own, "ENJOYING THE FIGHT?", 34, soft, new Vector2(0.5f, 0.14f), new Vector2(1000, 50));
        Label(scene, own, "FIRELINE", 150, new Rgba(196, 60, 40), new Vector2(0.5f, 0.38f), new Vector2(1000, 170));
        Label(scene, own, "Twenty maps, three soldiers, one line to hold.", 42, ink, new Vector2(0.5f, 0.62f), new Vector2(1000, 56));
        Label(scene, own, "Clear them all and tell a friend.", 36, soft, new Vector2(0.5f, 0.78f), new Vector2(1000, 50));
        // Both cards have the same place and size, so just one may be active. The rewarded card is
        // the one left on at first.
        own.SetActive(false);
        player.interstitialCard = own;

        var countdown = Label(scene, screen, "", 40, Rgba.White, new Vector2(0.5f, 0.87f), new Vector2(1000, 56));
        countdown.Owner.Name = "AdCountdown";
        player.countdown = countdown;
        var note = Label(scene, screen, "Closing the video early earns no reward.", 28, Pale, new Vector2(0.5f, 0.93f), new Vector2(1000, 40));
        player.rewardedNote = note.Owner;
        // Built after the cards and labels because later siblings are drawn over earlier ones.
        player.stopQuestion = StopVideoQuestion.Build(scene, screen, player);
        screen.SetActive(false);
        return player;
    }

    /// <summary>The question that Esc on the main menu and its QUIT button ask, over everything.</summary>
    internal static MenuPanel QuitPanel(Scene scene)
    {
        var canvasObject = scene.Create("QuitPanel");
        canvasObject.AddComponent<Canvas>().SortOrder = 25;
        // This component sits on the very object it deactivates. Opening still works because Open
        // is called from outside through the returned reference and does not depend on an update
        // of its own.
        var panel = canvasObject.AddComponent<MenuPanel>();
        var quitter = canvasObject.AddComponent<QuitGame>();
        var veil = Veil(scene, canvasObject, "QuitVeil", Shade);
        var focus = veil.AddComponent<FocusScope>();
        var box = Box(scene, veil, "QuitBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420), new Vector2(0.5f, 0.5f), new Rgba(22, 28, 36, 245), 0.08f);
        Label(scene, box, "Quit Fireline?", 60, Gold, new Vector2(0.5f, 0.18f), new Vector2(700, 76));
        var notice = Label(scene, box, QuitNotice.Saved, 34, Pale, new Vector2(0.5f, 0.38f), new Vector2(700, 50));
        notice.Owner.AddComponent<QuitNotice>().text = notice;
        var quit = ButtonAt(scene, box, "QuitYes", "QUIT", new Vector2(0.28f, 0.66f), Vector2.Zero, new Vector2(300, 96), Red, 44);
        quit.AddListener(quitter.Quit);
        ButtonAt(scene, box, "QuitCancel", "CANCEL", new Vector2(0.72f, 0.66f), Vector2.Zero, new Vector2(300, 96), Grey, 44)
            .AddListener(panel.Close);
        // These hints stand under QUIT and CANCEL, at the same 0.28 and 0.72 across. "Enter" holds
        // because QUIT is the scope's default focus, and "Esc" because MenuBackKey closes an open
        // quit panel; changing either makes a hint wrong.
        Label(scene, box, "Enter", 28, Pale, new Vector2(0.28f, 0.87f), new Vector2(300, 40));
        Label(scene, box, "Esc", 28, Pale, new Vector2(0.72f, 0.87f), new Vector2(300, 40));
        focus.Default = quit;
        panel.panel = canvasObject;
        canvasObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// What every control does: a table each for the mouse, the keyboard and the gamepad, in two columns so the
    /// panel fits the narrowest canvas (1280 reference pixels) as well as a wide one.
    /// </summary>
    internal static MenuPanel ControlsPanel(Scene scene)
    {
        var canvasObject = scene.Create("ControlsPanel");
        canvasObject.AddComponent<Canvas>().SortOrder = 8;
        var panel = canvasObject.AddComponent<MenuPanel>();
        var veil = Veil(scene, canvasObject, "ControlsVeil", Shade);
        var focus = veil.AddComponent<FocusScope>();
        var box = Box(scene, veil, "ControlsBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 980), new Vector2(0.5f, 0.5f), new Rgba(22, 28, 36, 248), 0.05f);
        Label(scene, box, "CONTROLS", 60, Gold, new Vector2(0.5f, 0.065f), new Vector2(1000, 76));
        // Positions are fractions of the 1240 by 980 box. Rows start 0.06 below a heading, so an
        // eighth mouse row would land at 0.539, on the GAMEPAD heading at 0.53. The CLOSE button
        // sits in the keyboard's column with its top near 0.857, which leaves room for 14 keyboard
        // rows.
        DeviceTable(scene, box, "KEYBOARD", ControlsTable.Keyboard, 0.035f, 0.15f);
        DeviceTable(scene, box, "MOUSE", ControlsTable.Mouse, 0.515f, 0.15f);
        DeviceTable(scene, box, "GAMEPAD", ControlsTable.Gamepad, 0.515f, 0.53f);
        var close = ButtonAt(scene, box, "CloseControls", "CLOSE", new Vector2(0.25f, 0.9f), Vector2.Zero, new Vector2(300, 84), Grey, 38);
        close.AddListener(panel.Close);
        focus.Default = close;
        panel.panel = canvasObject;
        canvasObject.SetActive(false);
        return panel;
    }

    /// <summary>One device's table from <paramref name="top"/> down: its name, then a row per control with what it does.</summary>
    static void DeviceTable(Scene scene, SceneObject box, string title, (string Control, string Action)[] rows, float left, float top)
    {
        // The step between rows as a fraction of the box's height: 0.047 of 980 is about 46
        // pixels, which leaves some 6 between labels 40 high.
        const float Row = 0.047f;
        var head = Label(scene, box, title, 40, Rgba.White, new Vector2(left, top), new Vector2(600, 54));
        // With the pivot on the left side, the heading, controls and actions line up by their left
        // edges whatever their widths.
        head.Pivot = new Vector2(0, 0.5f);
        head.Align = TextAlign.Left;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top + 0.06f + i * Row;
            var key = Label(scene, box, rows[i].Control, 26, Gold, new Vector2(left, y), new Vector2(245, 40));
            key.Pivot = new Vector2(0, 0.5f);
            key.Align = TextAlign.Left;
            // The action starts 0.2 of the box's width, 248 pixels, after the control, just clear
            // of its 245-wide label. A whole row is 588 wide, so the left column ends near 631 and
            // the right one begins near 639; widening either label makes the columns collide.
            var action = Label(scene, box, rows[i].Action, 26, Pale, new Vector2(left + 0.2f, y), new Vector2(340, 40));
            action.Pivot = new Vector2(0, 0.5f);
            action.Align = TextAlign.Left;
        }
    }
}
