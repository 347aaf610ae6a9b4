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
    /// then the peak resident memory of the process.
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
        var battleFrames = Frames(window, battle, seconds, out double parts);
        Result("map_fps", battleFrames.Count / battleFrames.Total * 1000.0);
        Result("map_median_ms", battleFrames.Median);
        Result("map_p95_ms", battleFrames.Percentile(95));
        Result("map_p99_ms", battleFrames.Percentile(99));
        Result("map_parts", parts);
        Result("hwm_mb", PeakResidentMb());
        return 0;
    }

    /// <summary>Warm-up frames, then frames for about <paramref name="seconds"/>, each timed from one present to the next.</summary>
    static Samples Frames(GameWindow window, Runtime runtime, double seconds, out double partsPerFrame)
    {
        for (int i = 0; i < 60; i++) window.Frame(runtime, GameWindow.MeasuredFrameTime);
        var s = new Samples(4096);
        long parts = 0;
        long start = Stopwatch.GetTimestamp();
        long last = start;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            window.Frame(runtime, GameWindow.MeasuredFrameTime);
            long now = Stopwatch.GetTimestamp();
            s.AddTicks(now - last);
            last = now;
            parts += window.Renderer.PartsDrawn;
        }
        partsPerFrame = parts / (double)Math.Max(1, s.Count);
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
