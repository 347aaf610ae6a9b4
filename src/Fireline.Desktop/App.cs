using Fireline.Engine.Ads;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Content.Levels;
using Fireline.Game.Progress;

namespace Fireline.Desktop;

/// <summary>
/// The program: read the command line, open the store, apply --set, run the game headless or in the
/// window, list the store. Exit codes: 0 done; 1 the run failed (a script threw, or the screenshot could
/// not be written); 2 it could not start (bad command line, no display, unusable store).
/// </summary>
public static class App
{
    public const int ExitOk = 0;
    public const int ExitGameFailed = 1;
    public const int ExitCannotStart = 2;

    /// <summary>Frame time of a headless run without --fixed-dt.</summary>
    public const float HeadlessDt = 1f / 60f;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            stderr.WriteLine(parsed.Error);
            return ExitCannotStart;
        }
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage);
            return ExitOk;
        }
        LevelData? map = null;
        if (options.MapFile != null)
        {
            // Read once, before anything opens, so a bad level costs nothing but its one line.
            try
            {
                map = LevelFile.Load(options.MapFile);
            }
            catch (LevelFormatException e)
            {
                stderr.WriteLine("fireline: " + OneLine(e.Message));
                return ExitCannotStart;
            }
        }
        if (!options.Headless && Display.WhyUnavailable() is { } why)
        {
            stderr.WriteLine($"fireline: no display: {why}");
            return ExitCannotStart;
        }

        ProgressStore store;
        try
        {
            store = ProgressStore.Open(options.DataDir ?? ProgressStore.DefaultDataDir(), stderr);
        }
        catch (IOException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return ExitCannotStart;
        }
        // The first-run values go first, so that --set lands on top of them; the game then finds the store initialised.
        using (store.Batch())
        {
            new GameProgress(store).WriteFirstRunValues();
            foreach (var (key, value) in options.Sets) store.Set(key, value);
        }
        if (!store.Flush())
        {
            stderr.WriteLine(OneLine($"fireline: cannot write progress store {store.FilePath}: {store.SaveError}"));
            store.Close();
            return ExitCannotStart;
        }
        int code;
        try
        {
            using var stop = StopSignal.OnInterrupt();
            code = options.Headless ? RunHeadless(options, store, map, stop, stderr) : RunWindow(options, store, map, stop, stderr);
        }
        finally
        {
            if (!store.Close())
            {
                stderr.WriteLine(OneLine(
                    $"fireline: {store.UnsavedCount} changed progress values were not saved to {store.FilePath}: {store.SaveError}"));
                code = ExitGameFailed;
            }
        }
        // Only what reached the disk is reported: after a failed save nothing is listed as if it were kept.
        if (code == ExitOk && options.PrintStore) PrintStore(store, stdout);
        return code;
    }

    /// <summary>A runtime of the game as the options ask for it, with the start scene queued for the first frame.</summary>
    public static Runtime CreateRuntime(LaunchOptions options, ProgressStore store, IAudioBackend audio, IInputSource input,
        LevelData? map = null)
    {
        var runtime = FirelineGame.CreateRuntime(new GameOptions
        {
            Store = store,
            Audio = audio,
            Input = input,
            Network = options.Offline ? new FixedNetworkStatus(false) : new SystemNetworkStatus(),
            Seed = options.Seed ?? Environment.TickCount,
            Map = map ?? (options.MapFile == null ? null : LevelFile.Load(options.MapFile)),
            Autoplay = options.Autoplay,
            // Only a player at the window can close one; offline runs show none.
            ShowInterstitials = !options.Headless && !options.Offline,
        });
        runtime.LoadScene(options.SceneIndex);
        return runtime;
    }

    static int RunHeadless(LaunchOptions options, ProgressStore store, LevelData? map, StopSignal stop, TextWriter stderr)
    {
        // Nothing is read, but scripts see the screen size a window of the asked size would have.
        var input = new ScriptedInput { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var runtime = CreateRuntime(options, store, SilentAudio.Instance, input, map);
        return Guarded(runtime, stderr, () => HeadlessLoop.Run(runtime, options.Frames, options.FixedDt ?? HeadlessDt, stop));
    }

    static int RunWindow(LaunchOptions options, ProgressStore store, LevelData? map, StopSignal stop, TextWriter stderr)
    {
        string? settingsPath = WindowSettings.DefaultPath();
        var settings = WindowSettings.Defaults;
        if (settingsPath != null)
        {
            settings = WindowSettings.Load(settingsPath, out string? problem);
            if (problem != null) stderr.WriteLine("fireline: " + problem);
        }
        // A size or fullscreen asked for on the command line wins over the remembered window.
        if (options.WindowSizeGiven) settings = settings with { Width = options.Width, Height = options.Height, Position = null, Fullscreen = false };
        if (options.Fullscreen) settings = settings with { Fullscreen = true };
        using var window = GameWindow.Open(settings, stderr);
        if (window == null) return ExitCannotStart;
        using var device = options.Mute ? null : RaylibAudio.TryOpen(stderr);
        var runtime = CreateRuntime(options, store, (IAudioBackend?)device ?? SilentAudio.Instance, new RaylibInput(), map);
        string? screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        bool saved = true;
        int code = Guarded(runtime, stderr, () =>
        {
            int frames = 0;
            while (true)
            {
                bool last = frames + 1 == options.Frames;
                float dt = options.FixedDt ?? GameWindow.MeasuredFrameTime;
                saved = window.Frame(runtime, dt, last ? screenshot : null);
                frames++;
                if (last) return;
                // The game's quit, the window's close button or Alt+F4, Ctrl+C: the run ends the normal way and the store closes after it.
                if (window.CloseRequested || stop.Requested || runtime.QuitRequested)
                {
                    // The last picture is gone once presented, so it is drawn again for the file.
                    if (screenshot != null) saved = window.Redraw(runtime, screenshot);
                    return;
                }
            }
        });
        if (settingsPath != null && window.CurrentSettings().Save(settingsPath) is { } notSaved) stderr.WriteLine("fireline: " + notSaved);
        return code == ExitOk && !saved ? ExitGameFailed : code;
    }

    /// <summary>
    /// Runs the loop; an exception from the game ends the run with one line and the stack trace. The store
    /// needs no rescue: every event was committed when it happened, and the caller's close writes what is pending.
    /// </summary>
    public static int Guarded(Runtime runtime, TextWriter stderr, Action loop)
    {
        try
        {
            loop();
            return ExitOk;
        }
        catch (Exception e)
        {
            string where = runtime.CurrentScene is { } scene ? $" in scene '{scene.Name}'" : "";
            stderr.WriteLine(OneLine($"fireline: the game failed{where} at frame {runtime.FrameCount}: {e.GetType().Name}: {e.Message}"));
            stderr.WriteLine(e.StackTrace);
            for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            {
                stderr.WriteLine(OneLine($"caused by {inner.GetType().Name}: {inner.Message}"));
                stderr.WriteLine(inner.StackTrace);
            }
            return ExitGameFailed;
        }
    }

    static void PrintStore(ProgressStore store, TextWriter stdout)
    {
        foreach (var (key, value) in store.Snapshot()) stdout.WriteLine($"{key}={value}");
        stdout.Flush();
    }

    static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
}
