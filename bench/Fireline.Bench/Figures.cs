using System.Diagnostics;
using Fireline.Engine.Core;
using Fireline.Game;
using Fireline.Game.Battle;

namespace Fireline.Bench;

/// <summary>The game's own figures: a real battle, the crowd scaling, the battle's load.</summary>
public static class Figures
{
    /// <summary>Map 19 with soldier 2, headless, the demo bot playing.</summary>
    public static void FrameCost(int warmup, int frames)
    {
        var rt = Battles.Autoplayed();
        var run = FrameRun.Measure(rt, warmup, frames);
        int standing = Battles.Standing(rt);
        var c = ControllPlayer.coltrplayer;
        string state = c == null ? "" : $"; at the end {standing} opponents standing, soldier life {c.live}";
        Report.Row($"frame cost, map {Battles.Map}, soldier {Battles.Soldier}, bot", run.Frame, "median <= 0.25 ms", run.Frame.Median <= 0.25,
            $"{run.Frames} frames; {run.Breakdown()}{state}");
        Allocation($"allocation, map {Battles.Map}", run);
    }

    /// <summary>Half zombies, half enemy soldiers, all engaged, on a flat 200 x 200 map with walls; the medians by size.</summary>
    public static List<(int Opponents, double Ms)> Scaling(int warmup, int frames)
    {
        var medians = new List<(int, double)>();
        (int N, double? Target)[] sizes = [(10, null), (100, 0.25), (1000, 3.0)];
        foreach (var (n, target) in sizes)
        {
            var level = Crowd.Level();
            var rt = Battles.Custom(level, scene => Crowd.AddOpponents(scene, level, n));
            // The soldier's life is held full, so the fight (and every opponent's engagement) goes on for the whole run.
            var run = FrameRun.Measure(rt, warmup, frames, HoldLife);
            medians.Add((n, run.Frame.Median));
            bool? held = target is { } t ? run.Frame.Median <= t : null;
            Report.Row($"scaling, {n} opponents", run.Frame, target is { } limit ? $"median <= {limit} ms" : "", held,
                $"{run.Breakdown()}; {Battles.Standing(rt)} standing at the end");
            Allocation($"allocation, {n} opponents", run);
        }
        double ratio = medians[2].Item2 / medians[1].Item2;
        Report.Value("scaling, cost(1000) / cost(100)", ratio, "x", "<= 11", ratio <= 11);
        return medians;
    }

    static void HoldLife(Runtime rt)
    {
        if (ControllPlayer.coltrplayer is { } c && c.Owner.Exists && c.live > 0) c.live = Math.Max(c.live, c.templive);
    }

    public static void Allocation(string figure, FrameRun run) =>
        Report.Value(figure, run.BytesPerFrame, "B", "0 B/frame, 0 collections", run.Bytes == 0 && run.Collections == 0,
            $"{run.Bytes} B over {run.Frames} frames, {run.Collections} collections");

    /// <summary>
    /// From the scene-load request to the end of the battle's first frame. Cold: in a fresh process, with the menu
    /// shown first as a player would have it. Warm: the same load again in this process.
    /// </summary>
    public static void BattleLoad(int repeats, string? childLine)
    {
        if (childLine != null && double.TryParse(childLine, System.Globalization.CultureInfo.InvariantCulture, out double cold))
            Report.Value("battle load, cold process", cold, "ms", "<= 150 ms", cold <= 150, "menu shown first, then the load request");
        else
            Report.Skipped("battle load, cold process", "<= 150 ms", childLine ?? "the child process failed");

        var warm = new Samples(repeats);
        for (int i = 0; i < repeats; i++) warm.Add(LoadOnce());
        Report.Row("battle load, warm", warm, "<= 150 ms", warm.Percentile(99) <= 150, $"{repeats} loads");
    }

    /// <summary>Milliseconds from the load request to the end of the battle's first frame, after a few menu frames.</summary>
    public static double LoadOnce()
    {
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = Battles.Store(), Seed = 1, Autoplay = true });
        rt.LoadScene(SceneIds.MenuIndex);
        for (int i = 0; i < 5; i++) rt.Step(FrameRun.Dt);
        long t0 = Stopwatch.GetTimestamp();
        rt.LoadScene(SceneIds.BattleIndex);
        rt.Step(FrameRun.Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Prints the types sampled while map 19 and the crowds of 100 and 1,000 play, and the arena's 1,000.</summary>
    public static void AllocationTypes(int frames)
    {
        using var sampler = new AllocationSampler();
        var level = Crowd.Level();
        (string Name, Func<Runtime> Make)[] runs =
        [
            ($"map {Battles.Map}", () => Battles.Autoplayed()),
            ("crowd of 100", () => Battles.Custom(level, scene => Crowd.AddOpponents(scene, level, 100))),
            ("crowd of 1000", () => Battles.Custom(level, scene => Crowd.AddOpponents(scene, level, 1000))),
            ("arena of 1000", () => Arena.Build(Arena.Load(Path.Combine(AppContext.BaseDirectory, "arena-200.json")), 1000, true, new Arena.Tally())),
        ];
        foreach (var (name, make) in runs)
        {
            var rt = make();
            for (int i = 0; i < 120; i++)
            {
                HoldLife(rt);
                rt.Step(FrameRun.Dt);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sampler.Start();
            for (int i = 0; i < frames; i++)
            {
                HoldLife(rt);
                rt.Step(FrameRun.Dt);
            }
            sampler.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{name}: {bytes / (double)frames:0.0} B/frame over {frames} frames; sampled types:");
            foreach (var line in sampler.Top(15)) Console.WriteLine("  " + line);
            sampler.Clear();
        }
    }
}
