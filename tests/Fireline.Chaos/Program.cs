/*
 * Reads the arguments, then plays the seeds in turn through ChaosRun.Run, stopping at the first
 * that fails. Run gives a seed its own temporary store and removes it afterwards; Play builds the
 * runtime on that store, attaches ChaosInput and steps the game frame by frame. After a step,
 * Coverage tallies what happened from the scene and the store, and Broken checks the store against
 * fixed ranges and the totals of the frame before. Coverage serves the report alone: no count
 * makes a run fail.
 */
using System.Diagnostics;
using System.Globalization;
using Fireline.Chaos;
using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Progress;

// The chaos run: the real runtime on a real store file, driven by seeded random input across every scene, with the
// store's invariants checked after every frame. Exit 0 when every frame held them, 1 at the first that did not.
//   Fireline.Chaos [--frames N] [--seed S]...
var frames = 20_000;
var seeds = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    // The ++i inside the test consumes the option's value, so the loop goes on with the next
    // option. A count of 0, as in --frames 0, is refused and ends in the usage text with exit code
    // 2, apart from the 1 of a failed run.
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 0)
        frames = n;
    else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int s))
        seeds.Add(s);
    else
    {
        Console.Error.WriteLine("usage: Fireline.Chaos [--frames N] [--seed S]...");
        return 2;
    }
}
if (seeds.Count == 0) seeds.Add(1);

foreach (var seed in seeds)
{
    if (!ChaosRun.Run(seed, frames, Console.Out)) return 1;
}
return 0;

namespace Fireline.Chaos
{
    internal static class ChaosRun
    {
        const int StartCoins = 100_000;

        /// <summary>
        /// Running totals that may only grow; Play's last array holds their previous values under
        /// the same indexes.
        /// </summary>
        static readonly string[] Totals = [StoreKeys.TotalBattle, StoreKeys.TotalSacrifies, StoreKeys.TotalEnemy];

        public static bool Run(int seed, int frames, TextWriter output)
        {
            string dir = Path.Combine(Path.GetTempPath(), "fireline-chaos-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The using is inside the try, so the store is disposed before the finally block
                // deletes its directory.
                using var store = ProgressStore.Open(dir, Console.Error, GameInfo.StoreOwner);
                return Play(seed, frames, store, output);
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
        }

        static bool Play(int seed, int frames, ProgressStore store, TextWriter output)
        {
            var input = new ChaosInput(seed);
            // Rich enough for the shop: restores bought at random would otherwise keep the coins below any price.
            new GameProgress(store).WriteFirstRunValues();
            // Set after the first-run values, so that they cannot overwrite it.
            store.Set(StoreKeys.TotalCent, StartCoins);
            // The game's own house ads, with a network, so that the ad screens and their rewards are reached.
            var runtime = FirelineGame.CreateRuntime(new GameOptions
            {
                Store = store,
                Input = input,
                Network = new FixedNetworkStatus(true),
                Seed = seed,
            });
            // The runtime takes the input as an option, so the input can learn of the runtime only
            // now. Unattached, it would see no scene, and so would pick no buttons and never hand
            // a battle to the bot.
            input.Attach(runtime);
            runtime.LoadScene(SceneIds.LogoIndex);

            var coverage = new Coverage();
            // Starts at zeros, so the first check also refuses a negative total.
            var last = new int[Totals.Length];
            var clock = Stopwatch.StartNew();
            for (int frame = 1; frame <= frames; frame++)
            {
                try
                {
                    // A fixed step keeps game time apart from the machine's speed: 20,000 frames
                    // are about 333 seconds of play, however long they take.
                    runtime.Step(1f / 60f);
                }
                catch (Exception e)
                {
                    output.WriteLine($"chaos seed {seed}: frame {frame} in scene '{runtime.CurrentScene?.Name}' threw {e.GetType().Name}: {e.Message}");
                    output.WriteLine(e.StackTrace);
                    return false;
                }
                // ChaosInput clears LastButton at each poll, so it has to be collected after every
                // step.
                coverage.Frame(runtime, store, input.LastButton);
                if (Broken(store, last) is { } fault)
                {
                    output.WriteLine($"chaos seed {seed}: frame {frame} in scene '{runtime.CurrentScene?.Name}': {fault}");
                    return false;
                }
            }
            if (!store.Flush())
            {
                output.WriteLine($"chaos seed {seed}: the store could not be saved: {store.SaveError}");
                return false;
            }
            output.WriteLine($"chaos seed {seed}: {frames} frames in {clock.Elapsed.TotalSeconds:F1} s, every check held; {coverage}");
            if (Environment.GetEnvironmentVariable("CHAOS_BUTTONS") == "1") output.WriteLine(coverage.Buttons);
            return true;
        }

        /// <summary>What is wrong with the store after a frame, or null.</summary>
        static string? Broken(ProgressStore store, int[] last)
        {
            // The first breach found is the one reported. The patterns below bind the value while
            // testing its range, so that the message can show it.
            int coins = store.Get(StoreKeys.TotalCent);
            if (coins < 0) return $"coins went below 0: {coins}";
            if (store.Get(StoreKeys.SelectSolider) is var soldier and not (>= 0 and <= 2)) return $"selected soldier {soldier} out of range";
            if (store.Get(StoreKeys.Level) is var level and not (>= 0 and < SceneIds.MapCount)) return $"LEVEL {level} out of range";
            if (store.Get(StoreKeys.LevelPlay) is var play and not (>= 0 and < SceneIds.MapCount)) return $"LEVEL_PLAY {play} out of range";
            if (store.Get(StoreKeys.PlayerOne, 0) is var ads and not (>= 0 and <= 10)) return $"ad counter {ads} out of range";
            for (int i = 0; i < Totals.Length; i++)
            {
                int now = store.Get(Totals[i]);
                if (now < last[i]) return $"{Totals[i]} fell from {last[i]} to {now}";
                last[i] = now;
            }
            return null;
        }
    }

    /// <summary>Where a run went: scenes entered, battles in each control mode, results, and money events.</summary>
    internal sealed class Coverage
    {
        /// <summary>
        /// Entries per scene here, frames per scene below. Frame adds to frames before scenes, so
        /// ToString finds a frame count for any scene listed here.
        /// </summary>
        readonly Dictionary<string, int> scenes = new();
        readonly Dictionary<string, int> frames = new();
        readonly HashSet<string> buttons = new();
        Scene? scene;
        int tapBattles, joystickBattles, wins, losses, restores, purchases, adRewards, unlocks;
        /// <summary>
        /// Minus 1 means no reading yet, which keeps the starting coins from being taken for a
        /// change.
        /// </summary>
        int coins = -1, owned;
        bool resultSeen;

        public void Frame(Runtime runtime, ProgressStore store, string? button)
        {
            if (button != null) buttons.Add(button);
            var current = runtime.CurrentScene;
            if (current != null) frames[current.Name] = frames.GetValueOrDefault(current.Name) + 1;
            // Compares scene objects, not names, so a battle loaded anew as another object counts
            // as another entry and may give another result.
            if (current != scene)
            {
                scene = current;
                resultSeen = false;
                if (current != null) scenes[current.Name] = scenes.GetValueOrDefault(current.Name) + 1;
                if (current?.Name == SceneIds.BattleName)
                {
                    if (store.Get(StoreKeys.Controll, 0) != 0) tapBattles++;
                    else joystickBattles++;
                }
            }
            if (current?.Name == SceneIds.BattleName && !resultSeen && ControllPlayer.coltrplayer is { } c)
            {
                // Despite the likeness of the names, canvaswin counts as a win and canvaswon as a
                // loss. The flag stops a result that stays on screen from being counted again next
                // frame.
                if (c.canvaswin is { ActiveSelf: true }) { wins++; resultSeen = true; }
                else if (c.canvaswon is { ActiveSelf: true }) { losses++; resultSeen = true; }
            }
            int now = store.Get(StoreKeys.TotalCent);
            if (coins >= 0 && now != coins)
            {
                // The cause is inferred from the scene and the net change over one frame: in the
                // menu, 5000 to 6500 is an ad reward and 5000 to 4000 a purchase. Other changes,
                // such as coins earned in battle, are left uncounted.
                int change = now - coins;
                if (current?.Name == SceneIds.BattleName && change == -ControllPlayer.RestorePrice) restores++;
                else if (current?.Name == SceneIds.MenuName && change < 0) purchases++;
                else if (current?.Name == SceneIds.MenuName && change == 1500) adRewards++;
            }
            coins = now;
            int ownedNow = store.Get(StoreKeys.Player1) + store.Get(StoreKeys.Player2);
            // A rise counts as one unlock, whatever its size.
            if (ownedNow > owned) unlocks++;
            owned = ownedNow;
        }

        public override string ToString() =>
            $"scenes entered {string.Join(", ", scenes.Select(p => $"{p.Key} {p.Value}x ({frames[p.Key]} frames)"))}; " +
            $"battles {tapBattles} in tap mode, {joystickBattles} in joystick mode; {wins} won, {losses} lost; " +
            $"{restores} restores, {purchases} purchases, {adRewards} ad rewards, {unlocks} soldiers unlocked; " +
            $"{buttons.Count} distinct buttons pressed";

        /// <summary>
        /// Sorted, so the list does not depend on the set's own order.
        /// </summary>
        public string Buttons => string.Join(" ", buttons.Order());
    }
}
