using System.Diagnostics;
using System.Globalization;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Opponents;
using Fireline.Game.Progress;

// Child process for the store tests.
//   StoreKillProbe <data dir> [key prefix] [count]
//     sets <prefix>0, <prefix>1, ... and prints each index only after its Set returned, so whatever the parent
//     has read is a value the store acknowledged.
//   StoreKillProbe battle <data dir> <level file> <commit>
//     plays a won battle on a fresh store, printing "commit N" before each commit; at commit number <commit>
//     (0: never) it kills itself with SIGKILL after the commit's writes and before it reaches the disk.
if (args.Length >= 1 && args[0] == "battle")
{
    return args.Length == 4 ? Battle(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture)) : Usage();
}

if (args.Length is < 1 or > 3)
{
    return Usage();
}

var prefix = args.Length > 1 ? args[1] : "k";
var count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
ProgressStore store;
try
{
    store = ProgressStore.Open(args[0], Console.Error, GameInfo.StoreOwner);
}
catch (IOException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using (store)
{
    for (var i = 0; i < count; i++)
    {
        store.Set(prefix + i.ToString(CultureInfo.InvariantCulture), i);
        if (store.UnsavedCount > 0)
        {
            Console.Error.WriteLine("the store could not write: " + store.SaveError);
            return 1;
        }

        Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}

return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: StoreKillProbe <data dir> [key prefix] [count] | battle <data dir> <level file> <commit>");
    return 2;
}

static int Battle(string dataDir, string levelFile, int killAt)
{
    using var store = ProgressStore.Open(dataDir, Console.Error, GameInfo.StoreOwner);
    store.BeforeCommit = n =>
    {
        Console.Out.WriteLine("commit " + n.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        if (n == killAt)
        {
            // Process.Kill on Unix is SIGKILL: no finaliser, no flush, exactly a power cut for the store.
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    };
    new GameProgress(store).WriteFirstRunValues();
    var runtime = FirelineGame.CreateRuntime(new GameOptions { Store = store, MapFile = levelFile, Seed = 1 });
    runtime.LoadScene(SceneIds.BattleIndex);
    runtime.Step(1f / 60f);
    for (var frame = 0; frame < 2000; frame++)
    {
        // One opponent falls every 20 frames, through the game's own death path.
        if (frame % 20 == 0)
        {
            foreach (var o in runtime.CurrentScene!.Objects)
            {
                if (o.Exists && o.CompareTag(Tags.Enemy) && o.GetComponent<Opponent>() is { live: > 0 } opponent)
                {
                    opponent.live = 0;
                    break;
                }
            }
        }

        runtime.Step(1f / 60f);
        if (ControllPlayer.coltrplayer is { centx: true })
        {
            Console.Out.WriteLine("won");
            return store.Close() ? 0 : 1;
        }
    }

    Console.Error.WriteLine("the battle was not won within 2000 frames");
    return 1;
}
