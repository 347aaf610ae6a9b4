/*
 * Plays the menu through scripted keys, gamepad buttons and taps, and checks where the focus goes,
 * what Esc does in each state and how the control mode in use is drawn. Each test starts its own
 * MenuHarness; Key and Tap step two frames themselves, so an assertion can follow them directly.
 * The last test plays on a store on disk instead of in memory, so that its writes can be made to
 * fail.
 */
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game.Menu;

namespace Fireline.Tests.Menu;

public class MenuKeyboardTests
{
    /// <summary>
    /// Null while nothing has the focus, so comparing it with a name fails cleanly instead of
    /// throwing.
    /// </summary>
    static string? Focused(MenuHarness m) => m.Scene.Ui.Focus.Focused?.Owner.Name;

    [Fact]
    public void TheFirstKey_ShowsTheFocusOnPlay_AndTheArrowsWalkTheColumn()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Key(Keys.Tab);
        Assert.Equal("Play", Focused(m));
        Assert.True(m.Scene.Ui.Focus.Visible);
        m.Key(Keys.Left);
        Assert.Equal("Quit", Focused(m));
        m.Key(Keys.Up);
        Assert.Equal("About_Out", Focused(m));
        // Three more steps from About_Out end on Shop, which puts it four above Quit;
        // KeysAlone_ReachTheShopAndComeBack counts on the same four.
        m.Key(Keys.Up);
        m.Key(Keys.Up);
        m.Key(Keys.Up);
        Assert.Equal("Shop", Focused(m));
    }

    [Fact]
    public void EscThenEnter_OnTheMainMenu_AsksAndQuits()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Key(Keys.Escape);
        Assert.True(m.Find("QuitPanel").ActiveSelf);
        Assert.Equal("QuitYes", Focused(m));
        // Esc only asks. The request comes from Enter on QuitYes, which already has the focus when
        // the panel opens.
        Assert.False(m.Runtime.QuitRequested);
        m.Key(Keys.Enter);
        m.Steps(1);
        Assert.True(m.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("esc")]
    [InlineData("gamepad B")]
    [InlineData("cancel button")]
    public void TheQuitQuestion_CancelledByEscBOrCancel_LeavesTheMenuAsItWas(string how)
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Tap(m.Find("Quit"));
        Assert.True(m.Find("QuitPanel").ActiveSelf);
        switch (how)
        {
            case "esc": m.Key(Keys.Escape); break;
            // Pad only scripts the button and steps no frames, unlike Key and Tap, so the frames
            // are stepped here.
            case "gamepad B": m.Input.Pad(PadButtons.B); m.Steps(2); break;
            default: m.Tap(m.Find("QuitCancel")); break;
        }
        Assert.False(m.Find("QuitPanel").ActiveSelf);
        Assert.False(m.Runtime.QuitRequested);
        Assert.True(m.Find("Main_Canvas").ActiveSelf);
    }

    [Fact]
    public void EscWithAPanelOpen_ClosesThePanel_NotAsksToQuit()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Score.cl_setting();
        m.Steps(1);
        m.Key(Keys.Escape);
        Assert.False(m.Score.pannel_setting!.ActiveSelf);
        Assert.False(m.Find("QuitPanel").ActiveSelf);
    }

    [Theory]
    [InlineData("SettingsControls")]
    [InlineData("AboutControls")]
    public void TheControlsTables_OpenFromSettingsAndAbout_AndEscGoesBackToThem(string opener)
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        if (opener == "SettingsControls") m.Score.cl_setting();
        else m.Score.cl_out();
        m.Steps(40);
        m.Tap(m.Find(opener));
        Assert.True(m.Find("ControlsPanel").ActiveSelf);
        m.Key(Keys.Escape);
        Assert.False(m.Find("ControlsPanel").ActiveSelf);
        // Esc closes one layer at a time: the panel the table was opened from must still be there.
        if (opener == "SettingsControls") Assert.True(m.Score.pannel_setting!.ActiveSelf);
        else Assert.True(m.Score.About_Back!.ActiveSelf);
    }

    [Fact]
    public void KeysAlone_ReachTheShopAndComeBack()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Key(Keys.Tab);
        m.Key(Keys.Left);
        for (int i = 0; i < 4; i++) m.Key(Keys.Up);
        Assert.Equal("Shop", Focused(m));
        m.Key(Keys.Enter);
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(m.Score.Buy_Canvas!.ActiveSelf);
        Assert.False(m.Score.Main_Canvas!.ActiveSelf);
        m.Key(Keys.Escape);
        m.Steps(MenuHarness.ScreenChangeFrames);
        Assert.True(m.Score.Main_Canvas!.ActiveSelf);
    }

    [Fact]
    public void TheModeInUse_IsDrawnSelected_NotGreyed_AndCannotBePressed()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Score.cl_setting();
        m.Steps(1);
        var joystick = m.Find("joystick").GetComponent<Button>()!;
        var touch = m.Find("touch").GetComponent<Button>()!;
        // The mode in use refuses presses, but it must look chosen rather than unavailable, so
        // Interactable and ShowsGreyed are both false.
        Assert.True(joystick.Selected);
        Assert.False(joystick.ShowsGreyed);
        Assert.False(joystick.Interactable);
        Assert.False(touch.Selected);
        m.Tap(touch.Owner);
        // Stored writes no value for this key, and joystick is the mode then; the tap on touch
        // stores 1 and the two buttons swap states.
        Assert.Equal(1, m.Store.Get("Controll"));
        Assert.True(touch.Selected);
        Assert.False(touch.Interactable);
        Assert.False(joystick.Selected);
        Assert.True(joystick.Interactable);
    }

    [Fact]
    public void TheQuitQuestion_SaysProgressIsSaved_OnlyWhileTheStoreCanWrite()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fireline-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its directory.
            using var store = ProgressStore.Open(dir, TextWriter.Null, Fireline.Game.GameInfo.StoreOwner);
            var m = MenuHarness.Start(MenuHarness.Stored(), store: store);
            m.Key(Keys.Escape);
            Assert.Equal("Your progress is saved.", m.Find("QuitPanel").GetComponentInChildren<QuitNotice>()!.text!.Value);
            // Closes the question again, so that the Esc after the failed write opens it anew and
            // the notice is read in the new state.
            m.Key(Keys.Escape);

            // The file may not grow any more, as on a full disk: the next change stays in memory.
            using (var command = store.Connection!.CreateCommand())
            {
                command.CommandText = "PRAGMA page_count";
                var pages = (long)command.ExecuteScalar()!;
                // The limit belongs to this connection, which is why it is set through the store's
                // own. At the present page count, a write that needs another page fails, while one
                // that fits in a page already there still succeeds.
                command.CommandText = $"PRAGMA max_page_count = {pages}";
                command.ExecuteNonQuery();
            }
            // The first writes may still fit in free space, so long keys are added until one
            // fails; the bound of 200 ends the loop if none does, and the assertion below reports
            // it.
            for (int i = 0; i < 200 && store.SaveError == null; i++) store.Set($"filler key number {i} with a long name", i);
            Assert.NotNull(store.SaveError);

            m.Key(Keys.Escape);
            var line = m.Find("QuitPanel").GetComponentInChildren<QuitNotice>()!.text!.Value;
            Assert.StartsWith("Progress is NOT being saved: ", line);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
