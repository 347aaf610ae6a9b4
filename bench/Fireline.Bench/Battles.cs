using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Autoplay;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Menu;
using Fireline.Game.Scenes;

namespace Fireline.Bench;

/// <summary>Battles of the real game for the bench: the runtime, store and input a player's run would have.</summary>
public static class Battles
{
    public const int Map = 19;
    public const int Soldier = 2;

    /// <summary>A store past its first run, with the soldier and map chosen; the control mode is the game's default.</summary>
    public static ProgressStore Store(int map = Map, int soldier = Soldier)
    {
        var store = ProgressStore.InMemory();
        store.Set("ISGAMESTART", 0);
        store.Set(ControllerScore.TOTAL_CENT, 20000);
        store.Set(ControllerScore.TURN_SOUND, 1);
        store.Set(ControllerScore.SELECT_SOLIDER, soldier);
        store.Set(ControllerScore.PLAYER_THREE, 1);
        store.Set(ControllerScore.LEVEL, map);
        store.Set(ControllerScore.LEVEL_PLAY, map);
        // A returning player's totals: the battle adds to them rather than making the keys on its first kill.
        store.Set(ControllerScore.TOTAL_ENEMY, 0);
        store.Set(ControllerScore.TOTAL_BATTLE, 0);
        return store;
    }

    /// <summary>The game's runtime on the built-in maps, played by the demo bot, with the battle queued.</summary>
    public static Runtime Autoplayed(IInputSource? screen = null, int seed = 1)
    {
        var rt = FirelineGame.CreateRuntime(new GameOptions
        {
            Store = Store(),
            Input = screen ?? new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 },
            Seed = seed,
            Autoplay = true,
        });
        rt.LoadScene(SceneIds.BattleIndex);
        return rt;
    }

    /// <summary>
    /// A runtime whose battle plays <paramref name="level"/> and, after the battle's own build, runs
    /// <paramref name="extra"/> on the scene (still inside its build, so whatever it creates wakes with the map).
    /// The scene list and the registrations are the game's; the bot plays.
    /// </summary>
    public static Runtime Custom(LevelData level, Action<Scene> extra, int seed = 1)
    {
        ControllerScore.scorecontroll = null;
        ControllPlayer.coltrplayer = null;
        Player._player = null;
        var bot = new AutoplayInput(new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 });
        var scenes = new List<SceneDefinition>(FirelineGame.Scenes);
        scenes[SceneIds.BattleIndex] = new SceneDefinition(SceneIds.BattleName, scene =>
        {
            BattleScene.Build(scene, level);
            extra(scene);
        });
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = scenes, Store = Store(), Input = bot, Seed = seed });
        bot.Attach(rt);
        rt.LoadScene(SceneIds.BattleIndex);
        return rt;
    }

    /// <summary>Opponents still standing (tagged "Enemy" and active).</summary>
    public static int Standing(Runtime rt) => rt.CurrentScene?.CountWithTag(Tags.Enemy) ?? 0;
}
