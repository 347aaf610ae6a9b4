using Fireline.Bench;

// Usage: Fireline.Bench [--quick] [--strict] [--only GROUP]... [--chart FILE] [--allocations]
//   --quick        every figure, briefly (what CI runs)
//   --strict       exit 1 when a target does not hold
//   --only GROUP   one group of figures: game, scaling, load, window, arena; repeat it for several; or maps (only
//                  when asked: the demo bot on every map, which writes docs/maps.md and docs/maps.png; --jobs N matches at a time,
//                  --seed-base N to play seeds N+1 on)
//   --chart FILE   where the frame-cost chart goes (default: docs/performance.png of this checkout, full runs only)
//   --allocations  instead of the table, the types the game's frames allocate, sampled
WindowProbe.MainEntered = DateTime.UtcNow;
bool quick = args.Contains("--quick");
int childAt = Array.IndexOf(args, "--child");
if (childAt >= 0 && childAt + 1 < args.Length && args[childAt + 1] == "match") return MapCurve.Child(args[(childAt + 2)..]);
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
    const string startTarget = "<= 1000 ms", fpsTarget = ">= 60 fps on map 19", memTarget = "<= 250 MB";
    if (WindowProbe.WhyNoWindow() is { } why)
    {
        Report.Skipped("start-up, to the logo's first frame", startTarget, why);
        Report.Skipped("render rate, map 19 in battle, 1280x720", fpsTarget, why);
        Report.Skipped("render rate, empty scene, same window", "", why);
        Report.Skipped("memory, peak resident (VmHWM), map 19 window", memTarget, why);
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
        Report.Skipped("render rate, map 19 in battle, 1280x720", fpsTarget, renderError);
        Report.Skipped("render rate, empty scene, same window", "", renderError);
        Report.Skipped("memory, peak resident (VmHWM), map 19 window", memTarget, renderError);
        return;
    }
    double fps = WindowProbe.Number(render, "map_fps");
    Report.Value("render rate, map 19 in battle, 1280x720", fps, "fps", fpsTarget, fps >= 60,
        $"frame median {WindowProbe.Number(render, "map_median_ms"):0.00} ms, p95 {WindowProbe.Number(render, "map_p95_ms"):0.00}, " +
        $"p99 {WindowProbe.Number(render, "map_p99_ms"):0.00}; {WindowProbe.Number(render, "map_parts"):0} parts drawn per frame; LIBGL_ALWAYS_SOFTWARE=1");
    Report.Value("render rate, empty scene, same window", WindowProbe.Number(render, "empty_fps"), "fps", "(reference)", null,
        $"frame median {WindowProbe.Number(render, "empty_median_ms"):0.00} ms");
    double mb = WindowProbe.Number(render, "hwm_mb");
    Report.Value("memory, peak resident (VmHWM), map 19 window", mb, "MB", memTarget, mb <= 250);
}
