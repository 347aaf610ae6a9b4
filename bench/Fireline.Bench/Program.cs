using Fireline.Bench;

// Usage: Fireline.Bench [--quick] [--strict] [--only GROUP]... [--chart FILE] [--allocations]
//   --quick        every figure, briefly (what CI runs)
//   --strict       exit 1 when a target does not hold
//   --only GROUP   one group of figures: game, scaling, load, window, arena; repeat it for several; or maps (only
//                  when asked: the demo bot on every map, which writes docs/maps.md and docs/maps.png; --jobs N matches at a time,
//                  --seed-base N to play seeds N+1 on)
//   --chart FILE   where the frame-cost chart goes (default: docs/performance.png of this checkout, full runs only)
//   --allocations  instead of the table, the types the game's frames allocate, sampled
//   --child crowd N SECONDS   only the scaling battle of N opponents, stepped for that long: a run to attach a
//                  profiler to (perf record with DOTNET_PerfMapEnabled=1), which prints the median frame at the end
//   --child digest N FRAMES   the same battle for that many frames (1 or more), then a fingerprint of every opponent's and the
//                  soldier's pose, life and shots: two trees that play the same crowd print the same line
WindowProbe.MainEntered = DateTime.UtcNow;
bool quick = args.Contains("--quick");
int childAt = Array.IndexOf(args, "--child");
if (childAt >= 0 && childAt + 1 < args.Length && args[childAt + 1] == "match") return MapCurve.Child(args[(childAt + 2)..]);
if (childAt >= 0 && childAt + 1 < args.Length && args[childAt + 1] == "crowd") return Figures.CrowdForProfiler(args[(childAt + 2)..]);
if (childAt >= 0 && childAt + 1 < args.Length && args[childAt + 1] == "digest") return Figures.CrowdDigest(args[(childAt + 2)..]);
if (childAt >= 0) return childAt + 1 < args.Length ? WindowProbe.Child(args[childAt + 1], quick) : 2;
bool strict = args.Contains("--strict");
var only = new List<string>();
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--only") only.Add(args[i + 1]);
bool Group(string name) => only.Count == 0 || only.Contains(name);
int chartAt = Array.IndexOf(args, "--chart");
string? chartPath = chartAt >= 0 && chartAt + 1 < args.Length ? args[chartAt + 1] : quick ? null : Path.Combine(DocsFolder(), "performance.png");
if (args.Contains("--allocations"))
{
    Figures.AllocationTypes(quick ? 1000 : 6000);
    return 0;
}

int frames = quick ? 300 : 3000;
int warmup = quick ? 60 : 120;
var childTimeout = TimeSpan.FromMinutes(quick ? 2 : 5);

Report.Header();
// One warm-up serves all three groups. The window figures come from child processes, which warming
// this one would not help.
if (Group("game") || Group("scaling") || Group("arena")) ProcessWarmup.Run(quick);

// ---- the game ----
if (Group("game")) Figures.FrameCost(warmup, frames);
var scaling = Group("scaling") ? Figures.Scaling(warmup, frames) : null;
if (Group("load"))
{
    var load = WindowProbe.RunChild("load", quick, childTimeout, out string error);
    Figures.BattleLoad(quick ? 3 : 10, load == null ? error : load["load_ms"]);
}
if (Group("window")) WindowFigures(quick);
var arena = Group("arena") ? Arena.Figures(warmup, frames, quick) : null;
if (only.Contains("maps")) MapCurve.Run(DocsFolder(), Jobs(args), SeedBase(args));

if (chartPath != null && (scaling != null || arena != null))
{
    var series = new List<Chart.Series>();
    if (arena != null)
    {
        series.Add(new Chart.Series("shared arena, this engine", arena));
        series.Add(new Chart.Series("shared arena, peer engine", Arena.PeerMedians));
    }
    if (scaling != null) series.Add(new Chart.Series("crowd battle (the game, demo bot playing)", scaling));
    Chart.Write(chartPath, $"{Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}, {frames} frames after {warmup}", series);
    Console.WriteLine($"chart: {chartPath}");
}

if (Report.Missed.Count > 0) Console.WriteLine($"targets missed: {string.Join("; ", Report.Missed)}");
return strict && Report.Missed.Count > 0 ? 1 : 0;

// The repository's docs folder: found from the working folder up, as `dotnet run` from the checkout leaves it.
static string DocsFolder()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Fireline.slnx"))) return Path.Combine(dir.FullName, "docs");
    // No folder on the way up holds the solution file, so docs is taken under the working folder;
    // it is not created here.
    return Path.Combine(Environment.CurrentDirectory, "docs");
}

// Matches played at a time: --jobs N, else 6, since the machine is shared.
static int Jobs(string[] args)
{
    int at = Array.IndexOf(args, "--jobs");
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : 6;
}

// Where the map curve's seeds start counting from: --seed-base N plays seeds N+1 on (0, so seeds 1 on).
static int SeedBase(string[] args)
{
    int at = Array.IndexOf(args, "--seed-base");
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n >= 0 ? n : 0;
}

static void WindowFigures(bool quick)
{
    const string startTarget = "<= 1000 ms", memTarget = "<= 250 MB";
    (string Figure, string Key, string Target, double Fps)[] rates =
    [
        ("render rate, map 19", "map", ">= 60 fps", 60),
        ("render rate, crowd of 100", "crowd100", ">= 60 fps", 60),
        ("render rate, crowd of 1000", "crowd1000", ">= 30 fps", 30),
    ];
    const string emptyFigure = "render rate, empty scene, same window", memFigure = "memory, peak resident (VmHWM), map 19 window";
    if (WindowProbe.WhyNoWindow() is { } why)
    {
        Report.Skipped("start-up, to the logo's first frame", startTarget, why);
        foreach (var r in rates) Report.Skipped(r.Figure, r.Target, why);
        Report.Skipped(emptyFigure, "", why);
        Report.Skipped(memFigure, memTarget, why);
        return;
    }
    var timeout = TimeSpan.FromMinutes(quick ? 2 : 5);

    var starts = new Samples(5);
    var mains = new Samples(5);
    string? startError = null;
    for (int i = 0; i < (quick ? 1 : 5); i++)
    {
        var r = WindowProbe.RunChild("startup", quick, timeout, out string error);
        if (r == null)
        {
            startError = error;
            break;
        }
        starts.Add(WindowProbe.Number(r, "startup_ms"));
        mains.Add(WindowProbe.Number(r, "main_ms"));
    }
    if (startError != null) Report.Skipped("start-up, to the logo's first frame", startTarget, startError);
    else Report.Row("start-up, to the logo's first frame", starts.Median, starts.Percentile(95), starts.Percentile(99), "ms", startTarget,
        starts.Max <= 1000, $"{starts.Count} processes; from the process's start time; Main entered at {mains.Median:0} ms");

    var render = WindowProbe.RunChild("render", quick, timeout, out string renderError);
    if (render == null)
    {
        foreach (var r in rates) Report.Skipped(r.Figure, r.Target, renderError);
        Report.Skipped(emptyFigure, "", renderError);
        Report.Skipped(memFigure, memTarget, renderError);
        return;
    }
    // Per opponent: what the renderer submitted for models with a ground shadow (the soldier and the opponents).
    const double vertexBudget = 1500;
    foreach (var (figure, key, target, least) in rates)
    {
        double fps = WindowProbe.Number(render, key + "_fps");
        double movers = WindowProbe.Number(render, key + "_movers");
        double perMover = movers > 0 ? WindowProbe.Number(render, key + "_mover_vertices") / movers : 0;
        bool held = fps >= least && perMover <= vertexBudget;
        Report.Value(figure + ", 1280x720", fps, "fps", target + $", <= {vertexBudget:0} vertices per opponent", held,
            $"frame median {WindowProbe.Number(render, key + "_median_ms"):0.00} ms, p95 {WindowProbe.Number(render, key + "_p95_ms"):0.00}, " +
            $"p99 {WindowProbe.Number(render, key + "_p99_ms"):0.00}; per frame {WindowProbe.Number(render, key + "_vertices"):0} vertices, " +
            $"{WindowProbe.Number(render, key + "_calls"):0} mesh draw calls, {WindowProbe.Number(render, key + "_parts"):0} parts, " +
            $"{movers:0} figures in view at {perMover:0} vertices each; medians: step {WindowProbe.Number(render, key + "_step_ms"):0.0} ms, " +
            $"3D submit {WindowProbe.Number(render, key + "_world_ms"):0.0} ms, texts and canvases {WindowProbe.Number(render, key + "_ui_ms"):0.0} ms");
    }
    double callsFew = WindowProbe.Number(render, "crowd100_calls"), callsMany = WindowProbe.Number(render, "crowd1000_calls");
    Report.Value("render rate, draw calls, crowd of 1000 over 100", callsMany - callsFew, "calls", "<= 0 more (instanced batches)", callsMany <= callsFew,
        $"{callsFew:0} mesh draw calls per frame with 100 opponents, {callsMany:0} with 1000");
    Report.Value(emptyFigure, WindowProbe.Number(render, "empty_fps"), "fps", "(reference)", null,
        $"frame median {WindowProbe.Number(render, "empty_median_ms"):0.00} ms");
    double mb = WindowProbe.Number(render, "hwm_mb");
    Report.Value(memFigure, mb, "MB", memTarget, mb <= 250);
}
