/*
 * Opens each named screen of the running game and then measures it at a list of window sizes. Menu
 * and Battle build a fresh harness for each name, and a switch on that name makes the calls, key
 * presses and taps that bring the screen up. AssertFitsEverySize then resizes that one live scene
 * through Sizes and gathers what LayoutProbe and FocusProbe report, so a single failure covers
 * many sizes. The screen must be open before that loop starts, as the loop opens nothing itself.
 * The HUD test walks the same sizes but only asks whether drawn elements reach into FightBand.
 */
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Tests.Battle;
using Fireline.Tests.Menu;

namespace Fireline.Tests.UI;

/// <summary>
/// Every screen of the game laid out in windows of every shape the game supports (4:3, 5:4, 16:10, 16:9, 21:9,
/// portrait 3:4 and 9:16, and square) from 800x600 to 3840x2160: no two controls overlap, none leaves the window, every text
/// fits its box and is drawn at least <see cref="LayoutProbe.SmallestReadablePixels"/> high, and every button the
/// pointer can press is reached by Tab and by the arrows (<see cref="FocusProbe"/>).
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Small windows put the font floor to the test, since LayoutProbe multiplies the font size by
    /// the window's scale: at a scale of 0.5 a text of size 20 is drawn 10 px high and fails the 12
    /// px minimum.
    /// </summary>
    public static readonly (int Width, int Height)[] Sizes =
    [
        (800, 600), (1024, 768), (1600, 1200), (2880, 2160),
        (1280, 1024), (2700, 2160),
        (1280, 800), (1920, 1200), (3456, 2160),
        (1280, 720), (1920, 1080), (3840, 2160),
        (1400, 600), (2560, 1080), (3440, 1440), (3840, 1646),
        (600, 800), (600, 1067), (1080, 1920), (1215, 2160),
        (720, 960), (1000, 1000),
    ];

    /// <summary>Lays the scene out at every size, one frame each, and fails with every problem found.</summary>
    static void AssertFitsEverySize(Scene scene, ScriptedInput input, Action? again = null)
    {
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            input.ScreenWidth = w;
            input.ScreenHeight = h;
            // The new size is only scripted input until a frame has run, so the step has to come
            // before either probe measures.
            scene.Runtime.Step(1f / 60f);
            again?.Invoke();
            // Layout is read before FocusProbe runs, because that probe presses Tab and the arrows
            // and so moves the focus. Its steps pass no time, so the 22 sizes age the scene by
            // 22/60, about 0.37 seconds.
            foreach (var p in LayoutProbe.Problems(scene)) problems.Add($"{w}x{h}: {p}");
            foreach (var p in FocusProbe.Problems(scene, input)) problems.Add($"{w}x{h}: focus: {p}");
        }
        // The message shows the first 40 problems but the total counts them all, so a long list
        // stays readable without hiding its length.
        Assert.True(problems.Count == 0, string.Join('\n', problems.Take(40)) + $"\n({problems.Count} problems)");
    }

    [Fact]
    public void Logo()
    {
        var input = new ScriptedInput();
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = ProgressStore.InMemory(), Input = input });
        rt.LoadScene(SceneIds.LogoIndex);
        // The first step builds the loaded scene, so CurrentScene is read only after it.
        rt.Step(1f / 60f);
        AssertFitsEverySize(rt.CurrentScene!, input);
    }

    /// <summary>
    /// Each name must match a case label in Menu, apart from "main", which has none and is measured
    /// as the harness starts it.
    /// </summary>
    public static TheoryData<string> MenuScreens => new()
    {
        "main", "settings", "about", "video offer", "no connection", "map screen", "loading", "ad screen",
        "shop 0", "shop 1", "shop 2", "quit", "controls", "interstitial", "stop video question", "locked map notice",
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Menu(string screen)
    {
        // Only "no connection" starts offline; it makes the same ads_video call as "video offer",
        // and this flag is what sets the two apart. The 30 second video outlasts the size loop, so
        // the ad is still running at the last size.
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 3), ("LEVEL_PLAY", 2)), videoSeconds: 30f, online: screen != "no connection");
        switch (screen)
        {
            case "settings": m.Score.cl_setting(); break;
            case "about":
                m.Score.cl_out();
                m.Steps(40);
                break;
            case "video offer":
            case "no connection": m.Score.ads_video(); break;
            case "map screen": m.Score.MapSelect(); break;
            case "locked map notice":
                m.Score.MapSelect();
                m.Steps(1);
                for (int i = 0; i < 2; i++) m.Key(Keys.Right);
                m.Tap(m.Find("MapPlay"));
                break;
            case "loading": m.Score.StartPlay(); break;
            case "quit": m.Key(Keys.Escape); break;
            case "controls":
                m.Score.cl_setting();
                m.Steps(1);
                m.Tap(m.Find("SettingsControls"));
                break;
            case "interstitial":
                // The flag goes up before MapSelect, since the same call without it is the "map
                // screen" case.
                m.Ads.ShowsInterstitials = true;
                m.Score.MapSelect();
                break;
            case "ad screen":
                m.Score.ads_video();
                m.Score.OnGetMorePointsClicked();
                break;
            case "stop video question":
                m.Score.ads_video();
                m.Score.OnGetMorePointsClicked();
                m.Steps(1);
                m.Tap(m.Find("CloseAd"));
                break;
            case "shop 0":
            case "shop 1":
            case "shop 2":
                m.OpenShop();
                // The last character gives the soldier's index: for "shop 2", '2' - '0' is 2. A is
                // then pressed until that soldier is on show.
                int wanted = screen[^1] - '0';
                while (m.SoldierOnShow() != wanted) m.Key(Keys.A);
                m.Steps(30);
                break;
        }
        // Cases that end on a bare call or tap get their frames here, before anything is measured.
        m.Steps(2);
        AssertFitsEverySize(m.Scene, m.Input);
    }

    public static TheoryData<string> BattleScreens => new()
    {
        "hud joystick mode", "hud tap mode", "restore panel", "not enough coins", "victory", "defeat", "pause menu", "pause settings",
    };

    [Theory]
    [MemberData(nameof(BattleScreens))]
    public void Battle(string screen)
    {
        // The name also picks the starting state: "victory" gets the empty map, "hud tap mode"
        // sets controll to 1, and "not enough coins" starts with 100 coins instead of 20000. The
        // two HUD names need nothing more and have no case below.
        using var h = BattleHarness.Start(screen == "victory" ? TestMaps.Empty() : TestMaps.FarRow(2), controll: screen == "hud tap mode" ? 1 : 0,
            coins: screen == "not enough coins" ? 100 : 20000);
        var c = h.Controller;
        switch (screen)
        {
            case "restore panel": c.Up_Mau(); break;
            case "pause menu":
                h.Input.KeyDown(Keys.Escape).KeyUp(Keys.Escape);
                h.Step(2);
                break;
            case "pause settings":
                h.Input.KeyDown(Keys.Escape).KeyUp(Keys.Escape);
                // Two steps play the queued press and release, so the menu is up before
                // PauseSettings is looked for.
                h.Step(2);
                h.Click(h.Scene.FindByName("PauseSettings")!);
                break;
            case "not enough coins":
                c.Up_Mau();
                c.done_mau();
                break;
            case "victory": h.StepUntil(() => c.canvaswin!.ActiveSelf, 300); break;
            case "defeat":
                c.live = 0;
                // Defeat waits for canvaswon and victory for canvaswin; the names differ by one
                // letter and are easy to swap.
                h.StepUntil(() => c.canvaswon!.ActiveSelf, 300);
                break;
        }
        h.Step();
        AssertFitsEverySize(h.Scene, h.Input);
    }

    /// <summary>
    /// Where the fights are: the middle third of the window's width, from 15% to 75% of its height, around and
    /// ahead of the soldier (the camera looks toward world +z, up the screen). The HUD keeps out of it.
    /// </summary>
    static readonly RectF FightBand = new(1 / 3f, 0.15f, 1 / 3f, 0.6f);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BattleHud_LeavesTheMiddleOfTheScreenFree_AtEverySize(int controll)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), controll: controll);
        var problems = new List<string>();
        foreach (var (w, hgt) in Sizes)
        {
            h.Input.ScreenWidth = w;
            h.Input.ScreenHeight = hgt;
            h.Step();
            // The band is in fractions and ControlsIn scales it to the reference rectangle: for
            // 1920x1080 it spans x 640 to 1280 and y 162 to 810.
            foreach (var p in LayoutProbe.ControlsIn(h.Scene, FightBand)) problems.Add($"{w}x{hgt}: {p}");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems.Take(30)));
    }
}
