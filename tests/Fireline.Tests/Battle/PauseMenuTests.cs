/*
 * Opens the pause menu and works its buttons by mouse, keys and gamepad, with most tests run once
 * for each of the three. OpenPause brings the menu up, Press reaches a button in the given way,
 * and FocusOn walks the focus for the two ways without a pointer. The tests then read the panels,
 * the controller's clbtn flag, the settings and the store. Leaving and restarting replace the
 * scene, so Find and h.Controller are asked again instead of kept.
 */
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Tests.Battle;

/// <summary>The battle's pause menu by mouse, keys and gamepad: resume, heal, restart, settings and leaving, paid as a loss.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Three frames after each press give the focus and the panels time to change before the next
    /// one.
    /// </summary>
    static void Key(BattleHarness h, Keys key)
    {
        h.Input.KeyDown(key).KeyUp(key);
        h.Step(3);
    }

    static void Pad(BattleHarness h, PadButtons button)
    {
        h.Input.Pad(button);
        h.Step(3);
    }

    static SceneObject Find(BattleHarness h, string name) => h.Scene.FindByName(name)!;

    /// <summary>
    /// Steps down until the named button has the focus, at most eight times, so a button that can't
    /// be reached fails the assertion instead of looping forever.
    /// </summary>
    static void FocusOn(BattleHarness h, string name, bool pad)
    {
        for (int i = 0; i < 8 && h.Scene.Ui.Focus.Focused?.Owner.Name != name; i++)
        {
            if (pad) Pad(h, PadButtons.DPadDown);
            else Key(h, Keys.Down);
        }
        Assert.Equal(name, h.Scene.Ui.Focus.Focused?.Owner.Name);
    }

    /// <summary>Presses a pause menu button the given way, the menu being up.</summary>
    static void Press(BattleHarness h, string button, string how)
    {
        // Keys and gamepad first walk the focus to the button, then confirm with Enter or A; the
        // mouse clicks it directly and needs no focus.
        switch (how)
        {
            case "mouse": h.Click(Find(h, button)); break;
            case "keys":
                FocusOn(h, button, pad: false);
                Key(h, Keys.Enter);
                break;
            default:
                FocusOn(h, button, pad: true);
                Pad(h, PadButtons.A);
                break;
        }
    }

    static void OpenPause(BattleHarness h, string how)
    {
        // The mouse way opens the menu with Escape too; only the gamepad has its own button for
        // it.
        if (how == "gamepad")
        {
            h.Input.GamepadStart().Idle();
            h.Step(2);
        }
        else Key(h, Keys.Escape);
        Assert.True(Find(h, "PausePanel").ActiveSelf);
        Assert.True(h.Controller.clbtn);
    }

    /// <summary>
    /// These strings are compared in OpenPause, Press and the tests. In Press any unknown word
    /// counts as the gamepad, in OpenPause as the keys.
    /// </summary>
    public static TheoryData<string> Ways => new() { "mouse", "keys", "gamepad" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Resume_GoesBackToTheFight(string how)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        OpenPause(h, how);
        // Space, the fire key, presses nothing on the menu.
        Key(h, Keys.Space);
        Assert.True(Find(h, "PausePanel").ActiveSelf);
        Press(h, "Resume", how);
        Assert.False(Find(h, "PausePanel").ActiveSelf);
        Assert.False(h.Controller.clbtn);
        // HoiMau, part of the fight's own display, must be active again after resuming.
        Assert.True(h.Controller.HoiMau!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void LeaveBattle_PaysTheKillsAsALoss_AndCountsNoDeathNorClear(string how)
    {
        // LEVEL equals the level played, so a clear wrongly counted would raise it or write
        // Level_4.
        using var h = BattleHarness.Start(TestMaps.FarRow(3), coins: 1000, levelPlay: 4, prepare: s => s.Set("LEVEL", 4));
        var opponents = h.Opponents();
        h.Kill(opponents[0]);
        h.Kill(opponents[1]);
        h.Step(2);
        OpenPause(h, how);
        Press(h, "Leave", how);
        h.Step(2);
        Assert.Equal("MenuStart", h.Scene.Name);
        // Two kills at 100 each on top of 1000 make 1200.
        Assert.Equal(1000 + 2 * 100, h.Store.Get("TOTAL CENT"));
        // Leaving is paid like a loss, but the soldier did not die, so no sacrifice is counted.
        Assert.Equal(0, h.Store.Get("TOTAL SACRIFIES"));
        Assert.Equal(4, h.Store.Get("LEVEL"));
        Assert.False(h.Store.HasKey("Level_4"));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Restart_PlaysTheSameMapAfresh_PayingTheKillsAsALoss(string how)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(3), coins: 1000);
        // Kept to prove that the restart builds a new controller instead of resetting this one.
        var first = h.Controller;
        h.Kill(h.Opponents()[0]);
        h.Step(2);
        OpenPause(h, how);
        Press(h, "PauseRestart", how);
        h.Step(2);
        Assert.Equal("Battle", h.Scene.Name);
        Assert.NotSame(first, h.Controller);
        // All three opponents are back, the killed one included, while its 100 coins stay paid.
        Assert.Equal(3, h.Opponents().Count);
        Assert.False(h.Controller.clbtn);
        Assert.Equal(1100, h.Store.Get("TOTAL CENT"));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Settings_OpenOverTheMenu_SetAVolume_AndGoBackToIt(string how)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        OpenPause(h, how);
        Press(h, "PauseSettings", how);
        Assert.True(Find(h, "PauseSettingsPanel").ActiveSelf);
        // The mouse clicks a switch, while keys and gamepad move a slider, so the ways check
        // different settings.
        if (how == "mouse") h.Click(Find(h, "HouseAds"));
        else
        {
            FocusOn(h, "MasterVolume", pad: how == "gamepad");
            if (how == "keys") Key(h, Keys.Left);
            else Pad(h, PadButtons.DPadLeft);
        }
        // A single press to the left must bring the master volume to 0.9.
        if (how == "mouse") Assert.False(h.Runtime.Settings.InterstitialAds);
        else Assert.Equal(0.9f, h.Runtime.Settings.MasterVolume, 3);
        // Back closes the settings and leaves the pause menu up.
        if (how == "gamepad") Pad(h, PadButtons.B);
        else if (how == "keys") Key(h, Keys.Escape);
        else h.Click(Find(h, "PauseSettingsBack"));
        Assert.False(Find(h, "PauseSettingsPanel").ActiveSelf);
        Assert.True(Find(h, "PausePanel").ActiveSelf);
        Assert.True(h.Controller.clbtn);
    }

    [Fact]
    public void WhilePaused_TheOpponentsHoldStill_AndTheSoldierTakesNoHarm()
    {
        // An open map with an opponent close by, so that the soldier would be in danger if the
        // pause did not hold.
        using var h = BattleHarness.Start(TestMaps.Open((0, 1)));
        OpenPause(h, "keys");
        int life = h.Controller.live;
        // Five seconds, long enough for an opponent still acting to do harm.
        h.Step(300);
        Assert.Equal(life, h.Controller.live);
        Assert.True(Find(h, "PausePanel").ActiveSelf);
    }

    /// <summary>
    /// The settings box hides the whole menu box under it (no edge of the menu, no half a line of its text, shows round
    /// it), and the menu box leaves the kill counter whole, at every window shape.
    /// </summary>
    [Fact]
    public void SettingsHideTheMenuBox_AndTheMenuClearsTheKillCounter_AtEverySize()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        Key(h, Keys.Escape);
        // The settings are opened over the menu, so both boxes are laid out and can be measured
        // together.
        h.Click(Find(h, "PauseSettings"));
        h.Step(2);
        Assert.True(Find(h, "PauseSettingsPanel").ActiveSelf);
        // Collects each failing size before asserting, so one run reports them all.
        var problems = new List<string>();
        foreach (var (w, h2) in Fireline.Tests.UI.LayoutTests.Sizes)
        {
            // The layout follows the window size only on the next frame, hence the step before
            // measuring.
            h.Input.ScreenWidth = w;
            h.Input.ScreenHeight = h2;
            h.Step();
            var menu = Rect(h, "PauseBox");
            var settings = Rect(h, "PauseSettingsBox");
            var counter = Rect(h, "count_ene");
            // The settings box must contain the menu box on all four sides; equal edges pass.
            if (menu.X < settings.X || menu.Y < settings.Y || menu.X + menu.Width > settings.X + settings.Width
                || menu.Y + menu.Height > settings.Y + settings.Height)
                problems.Add($"{w}x{h2}: menu box {menu} shows round the settings box {settings}");
            // Two boxes overlap only if they do so on both axes. With strict comparisons, a menu
            // starting exactly where the counter ends, say both at 60, does not count as covering
            // it.
            if (menu.Y < counter.Y + counter.Height && counter.Y < menu.Y + menu.Height
                && menu.X < counter.X + counter.Width && counter.X < menu.X + menu.Width)
                problems.Add($"{w}x{h2}: menu box {menu} covers the kill counter {counter}");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Measures the element as displayed, so boxes with different parents can be compared; an
    /// object without a UiElement would throw here.
    /// </summary>
    static RectF Rect(BattleHarness h, string name) => Find(h, name).GetComponent<UiElement>()!.DisplayRect();
}
