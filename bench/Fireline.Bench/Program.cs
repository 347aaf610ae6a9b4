using System.Diagnostics;
using System.Numerics;
using Fireline.Bench;
using Fireline.Engine.Core;

bool quick = args.Contains("--quick");
int frames = quick ? 300 : 3000;
int warmup = quick ? 60 : 120;

Report.Header();
var layout = Arena.Load(Path.Combine(AppContext.BaseDirectory, "arena-200.json"));
(int n, string target, double peer)[] sizes = [(10, "peer 0.099 ms", 0.099), (100, "peer 0.958 ms", 0.958), (1000, "<= 4 ms (peer 17.0)", 17.0)];
var medians = new Dictionary<int, double>();
foreach (var (n, target, peer) in sizes)
{
    var tally = new Arena.Tally();
    var rt = Arena.Build(layout, n, shootersAllowed: true, tally);
    var (s, bytes, gcs) = Measure(rt, warmup, frames);
    medians[n] = s.Median;
    Report.Row($"arena, {n} opponents, frame", s, target, $"{s.Median / peer:0.00}x peer; strikes {tally.Strikes}, shots {tally.Shots}, hits {tally.BulletHits}");
    Report.Value($"arena, {n} opponents, allocation", bytes / (double)frames, "B", "0 B/frame", $"{gcs} gen0 collections");
}
Report.Value("arena, cost(1000) / cost(100)", medians[1000] / medians[100], "x", "<= 12 (peer 17.7)");

{
    var tally = new Arena.Tally();
    var rt = Arena.Build(layout.Scaled(0.5f), 100, shootersAllowed: false, tally, playerRadius: 20f);
    var (s, _, _) = Measure(rt, warmup, frames);
    Report.Row("chase, 100 agents, 100x100 with walls", s, "(engine figure)");
}

{
    var tally = new Arena.Tally();
    var rt = Arena.Build(layout, 100, shootersAllowed: false, tally);
    rt.Steps(warmup);
    var physics = rt.CurrentScene!.Physics;
    var rays = new Samples(frames);
    var rng = new Random(1);
    var dirs = new Vector3[1000];
    var origins = new Vector3[1000];
    for (int i = 0; i < dirs.Length; i++)
    {
        float a = rng.NextSingle() * MathF.Tau;
        dirs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        origins[i] = new Vector3(rng.NextSingle() * 180 - 90, 1, rng.NextSingle() * 180 - 90);
    }
    int hits = 0;
    for (int f = 0; f < Math.Min(frames, 500); f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < dirs.Length; i++)
            if (physics.Raycast(origins[i], dirs[i], out _, 49f)) hits++;
        rays.AddTicks(Stopwatch.GetTimestamp() - t0);
    }
    Report.Row("1,000 ray casts (49 units, 100 bodies)", rays, "(engine figure)", $"{hits / Math.Max(1, rays.Count)} hits per batch");
}
return 0;

static (Samples Frame, long Bytes, int Gcs) Measure(Runtime rt, int warmup, int frames)
{
    const float dt = 1f / 60f;
    for (int i = 0; i < warmup; i++) rt.Step(dt);
    var s = new Samples(frames);
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    int gc0 = GC.CollectionCount(0);
    for (int i = 0; i < frames; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        rt.Step(dt);
        s.AddTicks(Stopwatch.GetTimestamp() - t0);
    }
    return (s, GC.GetAllocatedBytesForCurrentThread() - bytes0, GC.CollectionCount(0) - gc0);
}

static class RuntimeExtensions
{
    public static void Steps(this Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Step(1f / 60f);
    }
}
