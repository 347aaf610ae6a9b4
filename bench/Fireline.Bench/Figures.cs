using System.Diagnostics;
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Opponents;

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

    /// <summary>
    /// Half zombies, half enemy soldiers, all engaged, on a flat 200 x 200 map with walls; the medians by size, the
    /// build of each crowd, and the plain-array bound of the crowd of 1,000 in the same run.
    /// </summary>
    public static List<(int Opponents, double Ms)> Scaling(int warmup, int frames)
    {
        var medians = new List<(int, double)>();
        var builds = new Dictionary<int, double>();
        (int N, double? Target)[] sizes = [(10, null), (100, 0.25), (1000, 3.0), (2000, null), (5000, null), (10000, 16.7)];
        foreach (var (n, target) in sizes)
        {
            var level = Crowd.Level();
            Opponent[] crowd = [];
            // Each build starts on a heap without the crowds before it, which would otherwise be collected in its midst.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            var rt = Battles.Custom(level, scene => crowd = Crowd.AddOpponents(scene, level, n));
            rt.Step(FrameRun.Dt);
            double build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            builds[n] = build;
            float reach = Crowd.Reach(n);
            var motion = new Crowd.Motion(crowd);
            int step = 0;
            // The soldier's life is held full, so the fight (and every opponent's engagement) goes on for the whole run.
            var run = FrameRun.Measure(rt, warmup - 1, frames, r =>
            {
                HoldLife(r);
                Crowd.Engage(crowd, reach);
                if (step >= warmup - 1) motion.Sample(step == warmup - 1);
                step++;
            });
            medians.Add((n, run.Frame.Median));
            bool? held = target is { } t ? (n == 10000 ? run.Frame.Median < t : run.Frame.Median <= t) : null;
            string limit = target is { } l ? (n == 10000 ? $"median < {l} ms" : $"median <= {l} ms") : "";
            Report.Row($"scaling, {n} opponents", run.Frame, limit, held,
                $"{run.Breakdown()}; {Battles.Standing(rt)} standing at the end; mean speed {motion.MeanSpeed(FrameRun.Dt):0.00} u/s; built in {build:0} ms");
            Allocation($"allocation, {n} opponents", run);
        }
        double ratio = Median(medians, 1000) / Median(medians, 100);
        Report.Value("scaling, cost(1000) / cost(100)", ratio, "x", "<= 10", ratio <= 10);
        double loads = builds[10000] / builds[1000];
        Report.Value("scaling, build(10000) / build(1000)", loads, "x", "<= 12", loads <= 12,
            $"{builds[1000]:0} ms and {builds[10000]:0} ms, the battle's build and first frame");

        var bound = PlainBound(warmup, frames, 1000);
        Report.Row("scaling, plain-array bound, 1000", bound, "(bound)", null, "struct of arrays: counting sort into 1-unit cells, steering, push-apart, integration");
        double share = Median(medians, 1000) / bound.Median;
        Report.Value("scaling, 1000 opponents / plain-array bound", share, "x", "<= 4.5", share <= 4.5);
        return medians;
    }

    /// <summary>The scaling battle of N opponents alone, stepped for a number of seconds, for a profiler.</summary>
    public static int CrowdForProfiler(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[0], out int n) || n < 0 || !double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double seconds))
        {
            Console.Error.WriteLine("usage: --child crowd N SECONDS");
            return 2;
        }
        var rt = CrowdBattle(n, out var crowd);
        var samples = new Samples(1 << 16);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            StepHeld(rt, crowd);
            if (samples.Count < 1 << 16) samples.AddTicks(Stopwatch.GetTimestamp() - t0);
        }
        Console.WriteLine($"{n} opponents: {samples.Count} frames, median {samples.Median:0.000} ms");
        return 0;
    }

    /// <summary>
    /// The scaling battle of N opponents for a number of frames, then one line that fingerprints its state: every
    /// opponent's position and facing to the bit, its life and shots, the soldier's pose and life. A change meant to
    /// keep the game as it plays must leave the line as it was.
    /// </summary>
    public static int CrowdDigest(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[0], out int n) || n < 0 || !int.TryParse(args[1], out int frames) || frames < 1)
        {
            Console.Error.WriteLine("usage: --child digest N FRAMES (1 or more)");
            return 2;
        }
        var rt = CrowdBattle(n, out var crowd);
        for (int i = 1; i < frames; i++) StepHeld(rt, crowd);
        ulong hash = 14695981039346656037UL;
        void Mix(long value)
        {
            for (int b = 0; b < 8; b++)
            {
                hash ^= (byte)(value >> (8 * b));
                hash *= 1099511628211UL;
            }
        }
        void MixVector(Vector3 v)
        {
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
        int shots = 0, standing = 0;
        foreach (var o in crowd)
        {
            Mix(o.Owner.Exists ? 1 : 0);
            if (!o.Owner.Exists) continue;
            MixVector(o.Transform.Position);
            var r = o.Transform.Rotation;
            MixVector(new Vector3(r.X, r.Y, r.Z));
            Mix(BitConverter.SingleToInt32Bits(r.W));
            Mix(o.live);
            if (o.live > 0) standing++;
            if (o is ControllEnemy e)
            {
                Mix(e.ShotsFired);
                shots += e.ShotsFired;
            }
        }
        var soldier = ControllPlayer.coltrplayer;
        if (soldier != null && soldier.Owner.Exists)
        {
            MixVector(soldier.Transform.Position);
            Mix(soldier.live);
        }
        Console.WriteLine($"crowd {n}, {frames} frames: standing {standing}, shots {shots}, state {hash:x16}");
        return 0;
    }

    /// <summary>
    /// The scaling battle of <paramref name="n"/> opponents after its first frame, which builds it (the opponents are
    /// made inside the battle's build, so they exist only from then on).
    /// </summary>
    static Runtime CrowdBattle(int n, out Opponent[] crowd)
    {
        var level = Crowd.Level();
        Opponent[] made = [];
        var rt = Battles.Custom(level, scene => made = Crowd.AddOpponents(scene, level, n));
        rt.Step(FrameRun.Dt);
        crowd = made;
        return rt;
    }

    /// <summary>One frame of a crowd battle with the soldier's life held full and every opponent engaged, the step itself included.</summary>
    static void StepHeld(Runtime rt, Opponent[] crowd)
    {
        HoldLife(rt);
        Crowd.Engage(crowd, Crowd.Reach(crowd.Length));
        rt.Step(FrameRun.Dt);
    }

    static double Median(List<(int N, double Ms)> medians, int n) => medians.Find(m => m.N == n).Ms;

    /// <summary>The plain-array crowd of <paramref name="n"/> on the crowd's own rings, stepped as the runs above.</summary>
    public static Samples PlainBound(int warmup, int frames, int n)
    {
        var crowd = new Crowd.PlainCrowd(Crowd.Level(), n);
        for (int i = 0; i < warmup; i++) crowd.Step(FrameRun.Dt);
        var samples = new Samples(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            crowd.Step(FrameRun.Dt);
            samples.AddTicks(Stopwatch.GetTimestamp() - t0);
        }
        return samples;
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
