using Fireline.Engine.Input;
using Fireline.Game;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

/// <summary>The map screen's PLAY plays the map on show, not the one chosen before; on a locked map it says what opens it and starts nothing.</summary>
public class MapPlayTests
{
    static MenuHarness OnMapScreen(int level, int levelPlay)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", level), ("LEVEL_PLAY", levelPlay)));
        m.Score.MapSelect();
        m.Steps(2);
        return m;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void Play_OnAnOpenMapOnShow_ChoosesItAndStartsTheBattle(string how)
    {
        var m = OnMapScreen(level: 3, levelPlay: 1);
        // Two maps on, to map 3 (open), by the keys: the list holds there.
        m.Key(Keys.Right);
        m.Key(Keys.Right);
        m.Steps(60);
        if (how == "click") m.Tap(m.Find("MapPlay"));
        else
        {
            while (m.Scene.Ui.Focus.Focused?.Owner.Name != "MapPlay") m.Key(Keys.Tab);
            m.Key(Keys.Enter);
        }
        Assert.Equal(3, m.Store.Get("LEVEL_PLAY"));
        Assert.True(m.Score.LEVELS_PLAY![3]!.ActiveSelf);
        Assert.False(m.Score.LEVELS_PLAY![1]!.ActiveSelf);
        m.Runtime.StepUntil(() => m.Runtime.CurrentScene!.Name != "MenuStart", 400);
        Assert.Equal(SceneIds.BattleIndex, m.Runtime.CurrentScene!.BuildIndex);
    }

    [Fact]
    public void Play_OnALockedMapOnShow_SaysWhichMapToClear_AndStartsNothing()
    {
        var m = OnMapScreen(level: 3, levelPlay: 2);
        for (int i = 0; i < 3; i++) m.Key(Keys.Right);
        m.Steps(60);
        m.Tap(m.Find("MapPlay"));
        var notice = m.Find("MapPlayNotice");
        Assert.True(notice.ActiveSelf);
        // Map index 5 is "MAP 6"; map 5 opens it.
        Assert.Equal("Clear map 5 first", notice.GetComponent<Fireline.Engine.UI.Text>()!.Value);
        m.Steps(300);
        Assert.Equal("MenuStart", m.Runtime.CurrentScene!.Name);
        Assert.False(m.Score.loading!.ActiveSelf);
        Assert.Equal(2, m.Store.Get("LEVEL_PLAY"));
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void TheNotice_GoesWhenAnotherMapIsBrowsedTo()
    {
        var m = OnMapScreen(level: 0, levelPlay: 0);
        m.Key(Keys.Right);
        m.Steps(60);
        m.Tap(m.Find("MapPlay"));
        Assert.True(m.Find("MapPlayNotice").ActiveSelf);
        m.Key(Keys.Left);
        Assert.False(m.Find("MapPlayNotice").ActiveSelf);
    }

    [Fact]
    public void ACardTapped_ComesToTheMiddle_AndPlayPressedWhileTheListGlides_PlaysIt()
    {
        var m = OnMapScreen(level: 3, levelPlay: 0);
        m.Steps(60);
        // The card beside the centred one, chosen by a tap; PLAY a few frames later, the list still on its way.
        m.Tap(m.Score.UNLOCKS![1]!.Transform.Parent!.Owner.FindChild("Choose")!);
        Assert.Equal(1, m.Store.Get("LEVEL_PLAY"));
        m.Steps(3);
        m.Tap(m.Find("MapPlay"));
        m.Runtime.StepUntil(() => m.Runtime.CurrentScene!.Name != "MenuStart", 400);
        Assert.Equal(SceneIds.BattleIndex, m.Runtime.CurrentScene!.BuildIndex);
        Assert.Equal(1, m.Store.Get("LEVEL_PLAY"));
    }
}
