using System.Diagnostics;
using System.Globalization;
using Fireline.Desktop;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Bench;

/// <summary>
/// The figures that need a process of their own: the bench starts itself again with "--child NAME" and reads
/// the "result KEY VALUE" lines the child prints. Window figures run under the current DISPLAY, with Mesa's
/// software GL asked for; without a display they are skipped.
/// </summary>
public static class WindowProbe
{
    const string ResultPrefix = "result ";
    const int Width = 1280, Height = 720;

    // ---- the parent's side ----

    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? WhyNoWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display";
        return Display.WhyUnavailable() is { } why ? $"no display ({why})" : null;
    }

    /// <summary>Runs a child and returns its results by key, or null with <paramref name="error"/> set.</summary>
    public static Dictionary<string, string>? RunChild(string name, bool quick, TimeSpan timeout, out string error)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.FileName = self;
            psi.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        }
        else psi.FileName = self;
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(name);
        if (quick) psi.ArgumentList.Add("--quick");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var results = new Dictionary<string, string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith(ResultPrefix, StringComparison.Ordinal)) continue;
            var rest = line[ResultPrefix.Length..];
            int space = rest.IndexOf(' ');
            if (space > 0) results[rest[..space]] = rest[(space + 1)..];
        }
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            error = "the child process did not finish";
            return null;
        }
        if (p.ExitCode != 0)
        {
            var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            error = $"the child process failed (exit {p.ExitCode}): {(lines.Length > 0 ? lines[^1].Trim() : "no message")}";
            return null;
        }
        error = "";
        return results;
    }

    public static double Number(Dictionary<string, string> results, string key) =>
        results.TryGetValue(key, out var v) && double.TryParse(v, CultureInfo.InvariantCulture, out double d) ? d : double.NaN;

    // ---- the child's side ----

    public static int Child(string name, bool quick)
    {
        return name switch
        {
            "load" => Load(),
            "startup" => StartUp(),
            "render" => Render(quick),
            _ => Fail($"unknown child '{name}'"),
        };
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine("bench: " + why);
        return 2;
    }

    static void Result(string key, double value) => Console.WriteLine($"{ResultPrefix}{key} {value.ToString("0.###", CultureInfo.InvariantCulture)}");

    /// <summary>The battle's load in a process that has only shown the menu before.</summary>
    static int Load()
    {
        Result("load_ms", Figures.LoadOnce());
        return 0;
    }

    /// <summary>
    /// Process start to the first drawn frame of the logo, doing what the program does before it: the store opened
    /// on disk, the window, the audio device, the runtime with the logo scene, one frame stepped and presented.
    /// </summary>
    static int StartUp()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string dir = Path.Combine(Path.GetTempPath(), $"fireline-bench-{Environment.ProcessId}");
        try
        {
            using var store = ProgressStore.Open(dir, Console.Error, GameInfo.StoreOwner);
            using var window = GameWindow.Open(Width, Height, false, Console.Error);
            if (window == null) return Fail("the window could not be opened");
            using var audio = RaylibAudio.TryOpen(TextWriter.Null);
            var options = new LaunchOptions { SceneIndex = SceneIds.LogoIndex, Offline = true, Seed = 1 };
            var runtime = App.CreateRuntime(options, store, (IAudioBackend?)audio ?? SilentAudio.Instance, new RaylibInput());
            window.Frame(runtime, GameWindow.MeasuredFrameTime);
            var firstFrame = DateTime.UtcNow;
            Result("startup_ms", (firstFrame - started).TotalMilliseconds);
            Result("main_ms", (MainEntered - started).TotalMilliseconds);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
        }
        return 0;
    }

    /// <summary>When Main was entered; set by the program first thing.</summary>
    public static DateTime MainEntered { get; set; }

    /// <summary>
    /// Uncapped frames at 1280x720: an empty scene, then map 19 in battle with the bot playing, in the same window;
    /// then the peak resident memory of the process; then the crowd battles of <see cref="CrowdSizes"/>.
    /// </summary>
    static int Render(bool quick)
    {
        double seconds = quick ? 2.0 : 10.0;
        using var window = GameWindow.Open(Width, Height, false, Console.Error);
        if (window == null) return Fail("the window could not be opened");
        window.TargetFps = 0;

        var empty = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("empty", _ => { })],
            Store = ProgressStore.InMemory(),
            Input = new RaylibInput(),
        });
        empty.LoadScene(0);
        var emptyFrames = Frames(window, empty, seconds, out _);
        Result("empty_fps", emptyFrames.Count / emptyFrames.Total * 1000.0);
        Result("empty_median_ms", emptyFrames.Median);

        var battle = Battles.Autoplayed(new RaylibInput());
        Battle(window, "map", battle, seconds);
        Result("hwm_mb", PeakResidentMb());

        // Crowds in the same window: the scaling battle's map with its opponents all around the soldier.
        var level = Crowd.Level();
        foreach (int n in CrowdSizes)
        {
            var crowd = Battles.Custom(level, scene => Crowd.AddOpponents(scene, level, n));
            Battle(window, "crowd" + n, crowd, seconds);
        }
        return 0;
    }

    /// <summary>The crowds whose render rate the window group reports.</summary>
    public static readonly int[] CrowdSizes = [100, 1000];

    static void Battle(GameWindow window, string key, Runtime runtime, double seconds)
    {
        var frames = Frames(window, runtime, seconds, out var counts);
        Result(key + "_fps", frames.Count / frames.Total * 1000.0);
        Result(key + "_median_ms", frames.Median);
        Result(key + "_p95_ms", frames.Percentile(95));
        Result(key + "_p99_ms", frames.Percentile(99));
        Result(key + "_parts", counts.Parts);
        Result(key + "_vertices", counts.Vertices);
        Result(key + "_calls", counts.Calls);
        Result(key + "_movers", counts.Movers);
        Result(key + "_mover_vertices", counts.MoverVertices);
        Result(key + "_step_ms", counts.StepMs);
        Result(key + "_world_ms", counts.WorldMs);
        Result(key + "_ui_ms", counts.UiMs);
        // To look at what was measured: FIRELINE_BENCH_SHOTS names a directory for a PNG of each battle's last frame.
        if (Environment.GetEnvironmentVariable("FIRELINE_BENCH_SHOTS") is { Length: > 0 } shots)
            window.Redraw(runtime, Path.Combine(shots, key + ".png"));
    }

    /// <summary>What the renderer drew per frame, averaged over the measured frames.</summary>
    readonly record struct Counts(double Parts, double Vertices, double Calls, double Movers, double MoverVertices, double StepMs, double WorldMs, double UiMs);

    /// <summary>Warm-up frames, then frames for about <paramref name="seconds"/>, each timed from one present to the next.</summary>
    static Samples Frames(GameWindow window, Runtime runtime, double seconds, out Counts perFrame)
    {
        for (int i = 0; i < 60; i++) window.Frame(runtime, GameWindow.MeasuredFrameTime);
        var s = new Samples(4096);
        long parts = 0, vertices = 0, calls = 0, movers = 0, moverVertices = 0;
        var step = new Samples(4096);
        var world = new Samples(4096);
        var ui = new Samples(4096);
        long start = Stopwatch.GetTimestamp();
        long last = start;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            window.Frame(runtime, GameWindow.MeasuredFrameTime);
            long now = Stopwatch.GetTimestamp();
            s.AddTicks(now - last);
            last = now;
            var r = window.Renderer;
            parts += r.PartsDrawn;
            vertices += r.VerticesDrawn;
            calls += r.DrawCalls;
            movers += r.MoversDrawn;
            moverVertices += r.MoverVerticesDrawn;
            step.AddTicks(window.LastStepTicks);
            world.AddTicks(r.WorldTicks);
            ui.AddTicks(r.UiTicks);
        }
        double n = Math.Max(1, s.Count);
        perFrame = new Counts(parts / n, vertices / n, calls / n, movers / n, moverVertices / n, step.Median, world.Median, ui.Median);
        return s;
    }

    /// <summary>VmHWM from /proc/self/status, in MB; NaN where there is no such file.</summary>
    public static double PeakResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        return double.NaN;
    }
}
