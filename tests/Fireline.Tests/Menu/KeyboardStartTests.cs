using Fireline.Engine.Input;
using Fireline.Game;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

/// <summary>A keyboard-only player starts a battle with Enter alone, from the main menu and from the map screen, in every window shape.</summary>
public class KeyboardStartTests
{
    public static TheoryData<int, int> Windows => new() { { 600, 800 }, { 1000, 1000 }, { 1280, 720 }, { 1920, 1080 }, { 720, 960 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EnterOnTheMenusDefault_IsPlay_AndStartsABattle(int width, int height)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 3), ("LEVEL_PLAY", 2)), screenWidth: width, screenHeight: height);
        m.Steps(2);
        m.Key(Keys.Enter);
        Assert.Equal("Play", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Runtime.StepUntil(() => m.Runtime.CurrentScene!.Name != "MenuStart", 400);
        Assert.Equal(SceneIds.BattleIndex, m.Runtime.CurrentScene!.BuildIndex);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EnterOnTheMapScreensDefault_IsPlay_AndStartsABattle(int width, int height)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 3), ("LEVEL_PLAY", 2)), screenWidth: width, screenHeight: height);
        m.Steps(2);
        // To MAPS by the keys, as a player would find it: Tab until it has the focus.
        m.Key(Keys.Tab);
        for (int i = 0; i < 12 && m.Scene.Ui.Focus.Focused?.Owner.Name != "Maps"; i++) m.Key(Keys.Tab);
        Assert.Equal("Maps", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.Enter);
        m.Steps(2);
        Assert.True(m.Score.select_map!.ActiveSelf);
        m.Key(Keys.Enter);
        Assert.Equal("MapPlay", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Runtime.StepUntil(() => m.Runtime.CurrentScene!.Name != "MenuStart", 400);
        Assert.Equal(SceneIds.BattleIndex, m.Runtime.CurrentScene!.BuildIndex);
        Assert.Equal(2, m.Store.Get("LEVEL_PLAY"));
    }
}
