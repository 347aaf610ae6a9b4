/*
 * Checks that creating a second runtime in the same process clears the statically held score
 * controller and progress left by the first, so that coins earned later reach the second runtime's
 * store only.
 */
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Game.Progress;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Scenes;

public class RegistrationsTests
{
    /// <summary>
    /// Covers both overloads of `CreateRuntime`, since each must do the clearing itself.
    /// </summary>
    static Runtime Create(ProgressStore store, bool gameOptions) => gameOptions
        ? FirelineGame.CreateRuntime(new GameOptions { Store = store })
        : FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = FirelineGame.Scenes, Store = store });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewRuntime_StartsWithNoneOfTheLastRunsInstances_SoItsCoinsGoToItsOwnStore(bool gameOptions)
    {
        var first = ProgressStore.InMemory();
        var a = Create(first, gameOptions);
        a.LoadScene(SceneIds.MenuIndex);
        a.Step(Worlds.Dt);
        var firstController = ControllerScore.scorecontroll;
        Assert.NotNull(firstController);
        Assert.NotNull(GameProgress.Registered);

        // The first run's menu is still loaded, so its controller would still count as live.
        var second = ProgressStore.InMemory();
        var b = Create(second, gameOptions);
        // Has to be checked before the scene loads, because loading the menu registers new
        // instances.
        Assert.Null(ControllerScore.scorecontroll);
        Assert.Null(GameProgress.Registered);

        b.LoadScene(SceneIds.MenuIndex);
        b.Step(Worlds.Dt);
        Assert.NotSame(firstController, ControllerScore.scorecontroll);
        GameProgress.Registered!.Coins += 500;
        // Both stores stand at 20000 after their menu loads; adding 500 through the static
        // instance must give 20500 here and leave the first unchanged.
        Assert.Equal(20500, second.Get(StoreKeys.TotalCent));
        Assert.Equal(20000, first.Get(StoreKeys.TotalCent));
    }
}
