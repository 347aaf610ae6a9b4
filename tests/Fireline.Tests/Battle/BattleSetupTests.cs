/*
 * Checks the state a battle has reached once its first frame is stepped: control mode, soldier and
 * life, shown map, kill counter, sound and opponents, plus how a bad level file is refused. Most
 * tests begin with BattleHarness.Start, which fills a store, builds the battle and returns after
 * that frame, so they assert at once without stepping further. Tests that need an untouched store,
 * a second load in one runtime or a failure during creation call FirelineGame.CreateRuntime
 * themselves. The current battle and soldier are also reachable through the static fields
 * ControllPlayer.coltrplayer and Player._player, which successive battles share.
 */
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Battle;

public class BattleSetupTests
{
    /// <summary>
    /// A null row leaves the "Controll" key out of the store and must behave like a stored 0. Any
    /// other number, even a negative one, selects the second mode, and controlmode keeps the raw
    /// value: 7 stays 7 and is not reduced to 1.
    /// </summary>
    [Theory]
    [InlineData(null, true, 4)]
    [InlineData(0, true, 4)]
    [InlineData(1, false, 9)]
    [InlineData(7, false, 9)]
    [InlineData(-3, false, 9)]
    public void FirstFrame_ControlMode_ShowsTheJoystickOnlyInJoystickMode_AndSetsTheBurstLength(int? controll, bool joystickShown, int cycles)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: controll);
        var c = h.Controller;

        Assert.Equal(joystickShown, c.CanvasJoystick!.ActiveSelf);
        Assert.Equal(cycles, c.numgun);
        Assert.Equal(controll ?? 0, c.controlmode);
    }

    /// <summary>
    /// Full life rises by 4 with each soldier: 16, 20, 24. The current life and both of its
    /// companion fields must start at that same figure.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(1, 1, 20)]
    [InlineData(2, 2, 24)]
    public void FirstFrame_SoldierTable_ShowsTheSoldierAndItsRank_AndGivesItsFullLife(int soldier, int shown, int life)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: soldier);
        var c = h.Controller;
        SceneObject?[] models = [c.player_0, c.player_1, c.player_2];
        SceneObject?[] ranks = [c.Rank_0, c.Rank_1, c.Rank_2];

        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(k == shown, models[k]!.ActiveSelf);
            Assert.Equal(k == shown, ranks[k]!.ActiveSelf);
        }
        Assert.Equal(soldier, c.numplayer);
        Assert.Equal((life, life, life), (c.live, c.live_tmp, c.templive));
        Assert.Equal(1f, c.heathBar!.FillAmount);
        Assert.Same(models[shown]!.GetComponent<Player>(), Player._player);
    }

    /// <summary>
    /// The rows cover the first index past the table, one below it and the largest int. The
    /// expected 15 differs from soldier 0's 16, so silently falling back to the first soldier would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void FirstFrame_SoldierOutsideTheTable_ShowsNoSoldier_AndKeepsTheCreationLife(int soldier)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: soldier);
        var c = h.Controller;

        Assert.False(c.player_0!.ActiveSelf || c.player_1!.ActiveSelf || c.player_2!.ActiveSelf);
        Assert.False(c.Rank_0!.ActiveSelf || c.Rank_1!.ActiveSelf || c.Rank_2!.ActiveSelf);
        Assert.Equal(15, c.live);
        Assert.Equal(15, c.templive);
        // A restore gives back the creation life, never 0.
        Assert.Equal(15, c.live_tmp);
        // The field is static, so this also fails if a soldier from an earlier battle is still
        // held in it.
        Assert.Null(Player._player);
    }

    [Fact]
    public void FirstFrame_FreshStore_PlaysMapZeroWithTheFirstRunValues()
    {
        // The harness is bypassed because it prepares its store with coins; starting from an empty
        // one, the 20000 below must have been written by the game itself.
        var store = ProgressStore.InMemory();
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store });
        rt.LoadScene(SceneIds.BattleIndex);
        rt.Step(BattleHarness.Dt);

        var c = ControllPlayer.coltrplayer!;
        Assert.Equal(20000, store.Get("TOTAL CENT"));
        Assert.True(c.MAP[0]!.ActiveSelf);
        Assert.Equal(16, c.live);
        Assert.Equal(1f, c.audioSource!.Volume);
        // Expected values come from the loader instead of literals, so editing the built-in map
        // does not break the test.
        var level = LevelLoader.LoadBuiltIn(0);
        Assert.Equal($"0 | {level.OpponentCount}", c.counteneDeath!.Value);
        Assert.Equal(level.OpponentCount, c.numenemy);
        Assert.Equal(level.PlayerStart, c.Owner.Transform.Position);
    }

    /// <summary>
    /// An index is clamped, not wrapped or rejected: 20 and 500 both give 19, and -4 gives 0. The
    /// rows fix 19 as the last index, so they must change along with the number of maps.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(19, 19)]
    [InlineData(20, 19)]
    [InlineData(500, 19)]
    [InlineData(-4, 0)]
    public void FirstFrame_ShowsTheMapOfTheStoredIndex_HoldingAnIndexOutsideTheMapsToTheNearestOne(int levelPlay, int shown)
    {
        using var h = BattleHarness.Start(null, levelPlay: levelPlay);
        var c = h.Controller;

        for (int k = 0; k < SceneIds.MapCount; k++) Assert.Equal(k == shown, c.MAP[k]!.ActiveSelf);
        var level = LevelLoader.LoadBuiltIn(shown);
        Assert.Equal(level.OpponentCount, c.numenemy);
        Assert.Equal(level.PlayerStart, c.Owner.Transform.Position);
        Assert.Equal(c.Owner.Transform.Position, c.clickpos);
    }

    [Fact]
    public void FirstFrame_AMapOtherThanTheExpectedOne_IsBuiltWhenShown()
    {
        // A fresh store will read "LEVEL_PLAY" 0 once the first-run values are written, so map 0 is built ahead;
        // writing 5 first makes the shown map differ from the one built ahead.
        var store = ProgressStore.InMemory();
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store });
        rt.LoadScene(SceneIds.BattleIndex);
        rt.Step(BattleHarness.Dt);
        var first = ControllPlayer.coltrplayer!;
        Assert.True(first.MAP[0]!.ActiveSelf);

        // Written between two loads of the same runtime, so the second load has to read the store
        // again.
        store.Set("LEVEL_PLAY", 5);
        rt.LoadScene(SceneIds.BattleIndex);
        rt.Step(BattleHarness.Dt);

        var c = ControllPlayer.coltrplayer!;
        // Without this, a static field still holding the first battle would let the checks below
        // inspect the wrong controller.
        Assert.NotSame(first, c);
        var level = LevelLoader.LoadBuiltIn(5);
        Assert.True(c.MAP[5]!.ActiveSelf);
        Assert.Equal(level.OpponentCount, c.numenemy);
        Assert.Equal(level.PlayerStart, c.Owner.Transform.Position);
        Assert.Equal(level.PlayerStart, c.clickpos);
    }

    [Fact]
    public void FirstFrame_ListsTheOpponents_WritesTheKillCounter_AndRegisters()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(4));
        var c = h.Controller;

        Assert.Equal(4, c.numenemy);
        // Lists compare element by element, so the controller must hold the opponents in creation
        // order as well as in the right number.
        Assert.Equal(h.Opponents(), c._enemy);
        Assert.Equal("0 | 4", c.counteneDeath!.Value);
        Assert.Same(c, ControllPlayer.coltrplayer);
        Assert.False(c.CanvasBar!.ActiveSelf);
        Assert.Same(h.Soldier.GetComponent<Fireline.Engine.Physics.RigidBody>(), c.rig);
        Assert.InRange(c.maxdis, 50, 54);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void FirstFrame_SoundSwitch_IsTheSoldiersVolume(int sound, float volume)
    {
        // The prepare callback runs before the battle is built, so the first frame already sees
        // the switch.
        using var h = BattleHarness.Start(TestMaps.FarRow(1), prepare: s => s.Set("TURN SOUND", sound));

        Assert.Equal(volume, h.Controller.audioSource!.Volume);
    }

    [Fact]
    public void KillCounter_CountsEachReportedKill()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(10));
        var opponents = h.Opponents();

        // No frame is stepped after the kills, so the counter text has to change within the report
        // itself. The second figure stays at the starting total of 10 and does not shrink to the 7
        // left.
        for (int k = 0; k < 3; k++) h.Kill(opponents[k]);

        Assert.Equal("3 | 10", h.Controller.counteneDeath!.Value);
        Assert.Equal(3, h.Controller.countDeath);
    }

    [Fact]
    public void MapFile_Malformed_FailsWhenTheRuntimeIsCreated_WithTheLoadersOneLineMessage()
    {
        string file = Path.Combine(Path.GetTempPath(), $"fireline-bad-{Guid.NewGuid():N}.txt");
        // The '?' is the third character of the file's fourth line, which gives the 4:3 in the
        // expected message; both numbers count from 1.
        File.WriteAllText(file, "name = Broken\ngrid\n..@..\n..?..\nend\n");
        try
        {
            // Only creation runs inside the assertion; no scene is loaded, so the file has to be
            // parsed that early.
            var e = Assert.Throws<LevelFormatException>(() =>
                FirelineGame.CreateRuntime(new GameOptions { Store = ProgressStore.InMemory(), MapFile = file }));
            Assert.StartsWith($"{file}:4:3: unknown cell '?'", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void MapFile_Missing_FailsWhenTheRuntimeIsCreated()
    {
        string file = Path.Combine(Path.GetTempPath(), $"fireline-none-{Guid.NewGuid():N}.txt");

        var e = Assert.Throws<LevelFormatException>(() =>
            FirelineGame.CreateRuntime(new GameOptions { Store = ProgressStore.InMemory(), MapFile = file }));
        // Nothing could be read, so the message carries no line or column, unlike the one for a
        // malformed file.
        Assert.Equal($"{file}: no such file", e.Message);
    }

    [Fact]
    public void MapFile_IsPlayedAtTheStoredIndex_InPlaceOfTheBuiltInMap()
    {
        // Index 6 decides which map root is active, while the content comes from the given text:
        // three zombies and the player on the centre cell.
        using var h = BattleHarness.Start(TestMaps.FarRow(3), levelPlay: 6);
        var c = h.Controller;

        Assert.True(c.MAP[6]!.ActiveSelf);
        Assert.Equal(3, c.numenemy);
        Assert.Equal(TestMaps.At(0, 0), c.Owner.Transform.Position);
    }

    [Fact]
    public void Opponents_AreBuiltUnderTheShownMapRoot_AsEnemyBodiesWithColliders()
    {
        // Both zombies are at least 18 cells away and so stay dormant, which keeps them where they
        // were built. Cells are 2 units wide and rows run toward -z, so (5, -19) becomes x 10, z
        // 38.
        using var h = BattleHarness.Start(TestMaps.Open((0, -18), (5, -19)));
        var opponents = h.Opponents();

        Assert.Equal(2, opponents.Count);
        Assert.All(opponents, o =>
        {
            Assert.Equal("Enemy", o.Tag);
            Assert.NotNull(o.GetComponent<Fireline.Engine.Physics.Collider>());
            Assert.Same(h.Controller.MAP[0], o.Transform.Parent!.Owner);
        });
        // Sorting by x, then z, frees the comparison from the order of creation.
        var where = opponents.Select(o => (o.Transform.Position.X, o.Transform.Position.Z)).Order().ToArray();
        Assert.Equal([(0f, 36f), (10f, 38f)], where);
    }

    [Fact]
    public void Scene_HoldsTheTemplatesTheOpponentsUse()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var t = h.Templates;

        // Tags are read from instantiated copies because those are what fly in a battle; the copy
        // must still point to the one shared impact template.
        var bullet = h.Scene.Instantiate(t.EnemyBullet, new System.Numerics.Vector3(0, 1, 30), System.Numerics.Quaternion.Identity);
        Assert.Equal(Tags.GunEnemy, bullet.Tag);
        Assert.Same(t.Impact, bullet.GetComponent<gunrunning>()!.effbullet);
        Assert.Equal(3, t.PlayerBullets.Length);
        Assert.All(t.PlayerBullets, p => Assert.Equal(Tags.Gun, h.Scene.Instantiate(p, default, System.Numerics.Quaternion.Identity).Tag));
    }
}
