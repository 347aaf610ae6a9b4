/*
 * Checks how the game moves between scenes by stepping a runtime frame by frame. The first test
 * walks the real game from logo to menu, battle and back, with scripted taps and an ad service
 * that counts what it shows. The second puts the loading bar script in a tiny world of its own,
 * where each build of the target scene can be counted.
 */
using System.Numerics;
using Fireline.Engine.Ads;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Game.Startup;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Scenes;

public class SceneFlowTests
{
    [Fact]
    public void LogoToMenu_PlayLoadsTheBattleBehindTheBar_HomeReturnsToTheMenu()
    {
        var input = new ScriptedInput();
        var ads = new HouseAdService();
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = ProgressStore.InMemory(), Input = input, Ads = ads });
        rt.LoadScene(SceneIds.LogoIndex);
        rt.StepUntil(() => rt.CurrentScene!.Name == "MenuStart", 500);
        rt.Step(Worlds.Dt);

        var menu = rt.CurrentScene!;
        var play = menu.FindByName("Play")!.GetComponent<Image>()!;
        var loading = menu.FindByName("loading")!;
        Assert.False(loading.ActiveSelf);
        input.Tap(play.ScreenRect(new Vector2(input.ScreenWidth, input.ScreenHeight)).Center);
        rt.Steps(2);
        Assert.True(loading.ActiveSelf);
        Assert.Equal(1, ads.InterstitialsShown);

        // Taken while the menu still lives, so that its last fill can be read after the menu has
        // gone.
        var bar = menu.FindByName("slider")!.GetComponent<Image>()!;
        int frames = rt.StepUntil(() => rt.CurrentScene!.BuildIndex == SceneIds.BattleIndex, 10);
        Assert.True(frames <= 4, $"battle took {frames} frames");
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(loading.Exists);

        rt.Step(Worlds.Dt);
        ControllerScore.scorecontroll!.Home();
        rt.Step(Worlds.Dt);
        Assert.Equal("MenuStart", rt.CurrentScene!.Name);
        // One ad came with Play, the second with Home.
        Assert.Equal(2, ads.InterstitialsShown);
    }

    [Fact]
    public void TheLoadingBarStartsExactlyOneLoad_AndFillsAtOnceWhenTheSceneIsReady()
    {
        int builds = 0;
        Image? slider = null;
        var rt = Worlds.Create(
            scene =>
            {
                var bar = scene.Create("loading").AddComponent<loadbarscript>();
                bar.slider = slider = scene.Create("slider").AddComponent<Image>();
                // Starts half full, so the zero asserted after the first step must come from the
                // script.
                slider.FillAmount = 0.5f;
            },
            _ => { },
            _ => builds++);
        rt.Step(Worlds.Dt);
        Assert.Equal(0f, slider!.FillAmount);
        rt.Step(Worlds.Dt);
        Assert.Equal(1, builds);
        Assert.Equal(1f, slider.FillAmount);
        // Thirty more frames give a repeated load time to show up in the count.
        rt.Steps(30);
        Assert.Equal("s2", rt.CurrentScene!.Name);
        Assert.Equal(1, builds);
    }
}
