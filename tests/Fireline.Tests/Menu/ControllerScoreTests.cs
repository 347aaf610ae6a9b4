/*
 * Checks how the menu's ControllerScore fills, reads and shows the stored progress. MenuRun loads
 * the menu scene on a given store, and a test then steps the runtime before looking at the
 * results. The current controller is reached through the static field scorecontroll, which
 * outlives a scene, so a test must load its own menu before reading it. Other tests cover coin
 * formatting, the replacement of that static instance and the map's locks.
 */
using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

public class ControllerScoreTests
{
    /// <summary>
    /// ISGAMESTART is the marker of a finished first run: once the key exists, these values are not
    /// written again.
    /// </summary>
    static readonly (string Key, int Value)[] FirstRun =
    [
        ("TOTAL CENT", 20000), ("TOTAL BATTLE", 0), ("TOTAL SACRIFIES", 0), ("TOTAL ENEMY", 0), ("TURN SOUND", 1),
        ("SELECT SOLIDER", 0), ("PLAYER 0", 1), ("PLAYER 1", 0), ("PLAYER 2", 0), ("LEVEL", 0), ("LEVEL_PLAY", 0),
        ("ISGAMESTART", 0),
    ];

    static Runtime MenuRun(ProgressStore store, HouseAdService? ads = null)
    {
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store, Ads = ads });
        rt.LoadScene("MenuStart");
        return rt;
    }

    [Fact]
    public void FreshInstall_WritesTheTwelveFirstRunValues_AndTheMenuShowsThem()
    {
        var store = ProgressStore.InMemory();
        var rt = MenuRun(store);
        rt.Step(Worlds.Dt);

        // The snapshot comes in ordinal key order, so the list is sorted the same way. Comparing
        // all of it also catches any extra key.
        Assert.Equal(FirstRun.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, k.Value)), store.Snapshot());
        var score = ControllerScore.scorecontroll!;
        Assert.Equal("20.000", score.cent!.Value);
        Assert.Equal(["0", "0", "0"], new[] { score.totalbattle!.Value, score.totalsacrifies!.Value, score.totalenemy!.Value });
    }

    [Fact]
    public void LaterRuns_WriteNothing_EvenWhenAKeyIsAbsent()
    {
        var store = ProgressStore.InMemory();
        // The marker counts by being present, not by its value: 0 is enough to make this a later
        // run.
        store.Set("ISGAMESTART", 0);
        store.Set("TOTAL BATTLE", 7);
        store.Set("LEVEL", 3);
        var rt = MenuRun(store);
        rt.Step(Worlds.Dt);

        // The total was read as 0 for display, but that must not create the key.
        Assert.False(store.HasKey("TOTAL CENT"));
        Assert.Equal(0, ControllerScore.scorecontroll!.gettotal());
        Assert.Equal("0", ControllerScore.scorecontroll.cent!.Value);
        Assert.Equal(0, ControllerScore.scorecontroll.getturnSound());
        Assert.Equal(0, ControllerScore.scorecontroll.getplayer_0());
        Assert.Equal(7, store.Get("TOTAL BATTLE"));
        Assert.Equal(3, store.Get("LEVEL"));
    }

    /// <summary>
    /// Without the marker the first-run values replace what is there, so 5 coins become 20000. A
    /// key outside the twelve, such as Controll, keeps its value.
    /// </summary>
    [Fact]
    public void MarkerAbsent_OverwritesExistingKeys()
    {
        var store = ProgressStore.InMemory();
        store.Set("TOTAL CENT", 5);
        store.Set("Controll", 1);
        var rt = MenuRun(store);
        rt.Step(Worlds.Dt);
        Assert.Equal(20000, store.Get("TOTAL CENT"));
        Assert.Equal(1, store.Get("Controll"));
    }

    /// <summary>
    /// The sign is not a digit when grouping, so -100 gets no dot while -1000 becomes -1.000.
    /// int.MinValue matters because its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(20000, "20.000")]
    [InlineData(100000, "100.000")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    [InlineData(-1, "-1")]
    [InlineData(-100, "-100")]
    [InlineData(-1000, "-1.000")]
    [InlineData(-20000, "-20.000")]
    [InlineData(int.MinValue, "-2.147.483.648")]
    public void CoinsReadInGroupsOfThree(int coins, string text) => Assert.Equal(text, ControllerScore.GroupedCoins(coins));

    /// <summary>
    /// No clamping takes place: negative amounts and both ends of the int range come back as they
    /// were set.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void SettersStoreValuesUnchanged(int value)
    {
        var store = ProgressStore.InMemory();
        var rt = MenuRun(store);
        rt.Step(Worlds.Dt);
        var s = ControllerScore.scorecontroll!;
        s.Settotal(value);
        s.SetLevel(value);
        s.SettotalSACRIFIESE(value);
        // The third value is read straight from the store, whose key is spelled differently from
        // the setter's name.
        Assert.Equal([value, value, value], new[] { s.gettotal(), s.getLevel(), store.Get("TOTAL SACRIFIES") });
    }

    [Fact]
    public void Registration_KeepsALiveInstance_AndReplacesOneWhoseSceneIsGone()
    {
        var ads = new HouseAdService();
        var rt = MenuRun(ProgressStore.InMemory(), ads);
        rt.Step(Worlds.Dt);
        var first = ControllerScore.scorecontroll!;

        // A second controller in the same scene must not take over while the first one is alive.
        rt.CurrentScene!.Create("another").AddComponent<ControllerScore>();
        rt.Step(Worlds.Dt);
        Assert.Same(first, ControllerScore.scorecontroll);

        rt.LoadScene("MenuStart");
        rt.Step(Worlds.Dt);
        // Loading the menu again ended the first controller's scene, so the new one may take its
        // place.
        Assert.False(first.Owner.Exists);
        Assert.NotSame(first, ControllerScore.scorecontroll);
        Assert.True(ControllerScore.scorecontroll!.Owner.Exists);
        // Three controllers shared this ad service, yet it was initialized just once.
        Assert.Equal(1, ads.InitializeCalls);
    }

    /// <summary>
    /// Code may still hold a controller from an earlier scene. Its accessors must go on reaching
    /// the store after its owner is gone.
    /// </summary>
    [Fact]
    public void AccessorsKeepWorkingThroughAnInstanceWhoseSceneWasUnloaded()
    {
        var store = ProgressStore.InMemory();
        var rt = MenuRun(store);
        rt.Step(Worlds.Dt);
        var old = ControllerScore.scorecontroll!;
        rt.LoadScene("Logo");
        rt.Step(Worlds.Dt);

        old.Settotal(1234);
        Assert.Equal(1234, old.gettotal());
        Assert.Equal(1234, store.Get("TOTAL CENT"));
    }

    [Fact]
    public void MapScreenIsSetFromTheStore_AndOutOfRangeValuesDoNotCrash()
    {
        var store = ProgressStore.InMemory();
        // The marker has to be set, or the first-run values would overwrite both levels with 0.
        store.Set("ISGAMESTART", 0);
        // Only three map entries exist, so 40 lies past the end and -3 before the start. Neither
        // may cause an index error.
        store.Set("LEVEL", 40);
        store.Set("LEVEL_PLAY", -3);
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = store,
            Scenes = [new SceneDefinition("menu", scene =>
            {
                var c = scene.Create("c").AddComponent<ControllerScore>();
                c.select_map = scene.Create("map");
                c.LOCKS = new SceneObject[3];
                c.UNLOCKS = new SceneObject[3];
                c.LEVELS_PLAY = new SceneObject[3];
                // The unlock objects start hidden, so finding them active afterwards proves that
                // the controller changed them.
                for (int i = 0; i < 3; i++)
                {
                    c.LOCKS[i] = scene.Create("lock" + i);
                    (c.UNLOCKS[i] = scene.Create("unlock" + i)).SetActive(false);
                    (c.LEVELS_PLAY[i] = scene.Create("play" + i)).SetActive(false);
                }
            })],
        });
        rt.LoadScene(0);
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        // Level 40 is above all three entries, so each lock is gone and each unlock is shown.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(scene.FindByName("lock" + i)!.ActiveSelf));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(scene.FindByName("unlock" + i)!.ActiveSelf));
    }
}
