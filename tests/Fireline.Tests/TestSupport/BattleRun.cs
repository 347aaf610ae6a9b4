using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;

namespace Fireline.Tests.TestSupport;

/// <summary>
/// What the battle and opponent harnesses share: a battle scene run through the game's own runtime on a store
/// the test prepared, scripted input, and a level file of the test's own (deleted on dispose) in place of the
/// built-in map. The first frame (load and set-up) has been stepped when the constructor returns.
/// </summary>
internal abstract class BattleRun : IDisposable
{
    public const float Dt = Worlds.Dt;

    readonly string? mapFile;

    /// <param name="map">Text of the level to play; null plays the built-in map.</param>
    /// <param name="ownLevel">The level is played as the player's own (--map), not in the built-in map's place.</param>
    protected BattleRun(ProgressStore store, string? map, int seed, bool autoplay = false, bool ownLevel = false)
    {
        Store = store;
        if (map != null)
        {
            mapFile = Path.Combine(Path.GetTempPath(), $"fireline-battle-{Guid.NewGuid():N}.txt");
            File.WriteAllText(mapFile, map);
        }
        Input = new ScriptedInput();
        Ads = new HouseAdService();
        Runtime = FirelineGame.CreateRuntime(new GameOptions
        {
            Store = store,
            Input = Input,
            Ads = Ads,
            MapFile = mapFile,
            Seed = seed,
            Autoplay = autoplay,
            OwnLevel = ownLevel,
        });
        Runtime.LoadScene(SceneIds.BattleIndex);
        Step();
    }

    public Runtime Runtime { get; }

    public ProgressStore Store { get; }

    public ScriptedInput Input { get; }

    public HouseAdService Ads { get; }

    public Scene Scene => Runtime.CurrentScene!;

    public ControllPlayer Controller => ControllPlayer.coltrplayer!;

    public BattleTemplates Templates => Scene.FindByName(BattleTemplates.ObjectName)!.GetComponent<BattleTemplates>()!;

    /// <summary>The soldier's root.</summary>
    public SceneObject Soldier => Controller.Owner;

    /// <summary>Frames stepped since the battle was loaded, its first frame included.</summary>
    public int Frame { get; private set; }

    /// <summary>A store past its first run (nothing gets overwritten) with the keys every battle reads.</summary>
    protected static ProgressStore BattleStore(int soldier, int coins, int levelPlay)
    {
        var store = ProgressStore.InMemory();
        store.Set("ISGAMESTART", 0);
        store.Set("TOTAL CENT", coins);
        store.Set("TURN SOUND", 1);
        store.Set("SELECT SOLIDER", soldier);
        store.Set("LEVEL_PLAY", levelPlay);
        return store;
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int k = 0; k < frames; k++)
        {
            Runtime.Step(dt);
            Frame++;
        }
    }

    /// <summary>Steps until the condition holds; returns the frames taken, or fails after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> condition, int limit)
    {
        for (int k = 1; k <= limit; k++)
        {
            Step();
            if (condition()) return k;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} frames");
    }

    public void Dispose()
    {
        if (mapFile != null) File.Delete(mapFile);
    }
}
