using System.Text;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Files;
using Fireline.Engine.Input;
using Fireline.Engine.Settings;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Content.Levels;
using Fireline.Game.Progress;
using Fireline.Game.Replays;

namespace Fireline.Desktop;

/// <summary>
/// The program: read the command line, open the store, apply --set, run the game headless or in the
/// window (or play a replay back), list the store. Exit codes: 0 done; 1 the run failed (a script threw,
/// the screenshot or the recording could not be written); 2 it could not start (bad command line, no
/// display, unusable store, unreadable replay); 3 a replay did not play back as recorded.
/// </summary>
public static class App
{
    public const int ExitOk = 0;
    public const int ExitGameFailed = 1;
    public const int ExitCannotStart = 2;
    public const int ExitDiverged = 3;

    /// <summary>Frame time of a headless run without --fixed-dt.</summary>
    public const float HeadlessDt = 1f / 60f;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, UserFolders.ForThisUser());

    /// <summary>A run whose progress, settings and log live in <paramref name="folders"/> unless the options say otherwise.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, UserFolders? folders)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            stderr.WriteLine(OneLine(parsed.Error!));
            return ExitCannotStart;
        }
        if (options.Help || options.Version)
            return WriteOut(stdout, stderr, options.Help ? CommandLine.Usage : $"{GameInfo.ProgramName} {GameInfo.Version}\n") ? ExitOk : ExitGameFailed;
        // A window run keeps its messages in the log too: started from a launcher, it has no terminal to show them.
        using var log = options.Headless || folders == null ? null : MessageLog.WithFile(stderr, folders.LogFile);
        if (log != null) stderr = log;

        // A file to write that is a FIFO or a device is refused before anything opens or waits on it.
        foreach (var (target, kind) in (ReadOnlySpan<(string?, string)>)[(options.RecordFile, "replay file"), (options.Screenshot, "PNG file")])
        {
            if (target == null) continue;
            try
            {
                SafeFile.CheckWritable(target, kind);
            }
            catch (SafeFileException e)
            {
                stderr.WriteLine("fireline: " + OneLine(e.Message));
                return ExitCannotStart;
            }
        }

        // The replay and the level are read before anything opens, so a bad file costs nothing but its one line.
        Replay? replay = null;
        if (options.ReplayFile != null)
        {
            try
            {
                replay = ReplayReader.Read(options.ReplayFile);
            }
            catch (ReplayFormatException e)
            {
                stderr.WriteLine("fireline: " + OneLine(e.Message));
                return ExitCannotStart;
            }
            if (replay.CutOffLine > 0)
                stderr.WriteLine(OneLine($"fireline: {replay.FileName}:{replay.CutOffLine}: the recording ends inside this line (cut off); it plays its {replay.FrameCount} whole frames before it"));
        }
        using var replayFile = replay;
        LevelData? level = replay?.Level;
        string? levelText = null;
        if (options.MapFile != null)
        {
            try
            {
                level = LevelLoader.Load(options.MapFile, out levelText);
            }
            catch (LevelFormatException e)
            {
                stderr.WriteLine("fireline: " + OneLine(e.Message));
                return ExitCannotStart;
            }
        }
        if (!options.Headless && Display.WhyUnavailable() is { } why)
        {
            stderr.WriteLine(OneLine($"fireline: no display: {why}"));
            return ExitCannotStart;
        }

        if (options.DataDir == null && replay == null && folders == null)
        {
            stderr.WriteLine("fireline: this user has no home folder to keep progress in; name one with --data-dir");
            return ExitCannotStart;
        }
        ProgressStore store;
        try
        {
            // A replay plays on a scratch store unless a folder was named for it.
            store = replay != null && options.DataDir == null
                ? ProgressStore.InMemory()
                : ProgressStore.Open(options.DataDir ?? folders!.Data, stderr, GameInfo.StoreOwner);
        }
        catch (IOException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return ExitCannotStart;
        }
        string? problem = null;
        using (store.Batch())
        {
            if (replay != null)
            {
                problem = SeedStore(store, replay, options.DataDir);
            }
            else
            {
                // The first-run values go first, so that --set lands on top of them; the game then finds the store initialised.
                new GameProgress(store).WriteFirstRunValues();
                foreach (var (key, value) in options.Sets) store.Set(key, value);
            }
        }
        if (problem != null || !store.Flush())
        {
            stderr.WriteLine(OneLine(problem ?? $"fireline: cannot write progress store {store.FilePath}: {store.SaveError}"));
            store.Close();
            return ExitCannotStart;
        }
        var setup = replay != null ? RunSetup.ForReplay(options, store, level, replay) : RunSetup.ForGame(options, store, level, levelText);
        if (replay != null && replay.Header.GameVersion != GameInfo.Version)
            stderr.WriteLine(OneLine($"fireline: {replay.FileName} was recorded by Fireline {replay.Header.GameVersion}; this is {GameInfo.Version}, so it may not play back the same"));
        int code;
        try
        {
            using var stop = StopSignal.OnInterrupt();
            try
            {
                code = (replay != null, options.Headless) switch
                {
                    (true, true) => ReplayHeadless(setup, replay!, stop, stderr),
                    (true, false) => ReplayViewer.Run(setup, replay!, stop, stderr),
                    (false, true) => RunHeadless(setup, stop, stderr),
                    _ => RunWindow(setup, folders?.WindowSettingsFile, stop, stderr),
                };
            }
            finally
            {
                // Made by the run once it knows its window; closed here whatever became of the run.
                setup.Recorder?.Dispose();
            }
            if (setup.Recorder?.Failure is { } failure)
            {
                stderr.WriteLine(OneLine(failure));
                if (code == ExitOk) code = ExitGameFailed;
            }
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
        if (code == ExitOk && options.PrintStore && !PrintStore(store, stdout, stderr)) code = ExitGameFailed;
        return code;
    }

    /// <summary>A runtime of the game as the options ask for it, with the start scene queued for the first frame.</summary>
    public static Runtime CreateRuntime(LaunchOptions options, ProgressStore store, IAudioBackend audio, IInputSource input,
        LevelData? map = null) =>
        CreateRuntime(RunSetup.ForGame(options, store, map, levelText: null), audio, input);

    internal static Runtime CreateRuntime(RunSetup setup, IAudioBackend audio, IInputSource input, PlayerSettings? settings = null)
    {
        var options = setup.Options;
        var runtime = FirelineGame.CreateRuntime(new GameOptions
        {
            Store = setup.Store,
            Audio = audio,
            Input = input,
            Network = setup.Network,
            Seed = setup.Seed,
            Map = setup.Level ?? (options.MapFile == null ? null : LevelLoader.Load(options.MapFile)),
            // Every level the desktop program is given (--map, or a replay's recorded one) is the player's own.
            OwnLevel = true,
            Autoplay = options.Autoplay,
            ShowInterstitials = setup.ShowInterstitials,
            Recorder = setup.Recorder,
            // A replay's settings start as its recording's did: HOUSE ADS decides whether interstitials come up.
            Settings = settings ?? (setup.RecordedHouseAds is { } houseAds ? new PlayerSettings { InterstitialAds = houseAds } : null),
        });
        runtime.LoadScene(setup.SceneIndex);
        return runtime;
    }

    /// <summary>
    /// Puts the recorded store contents in place. A folder named with --data-dir must hold no store yet: the
    /// replay writes over whatever is there, and a player's progress is not to be lost to a mistyped folder.
    /// </summary>
    static string? SeedStore(ProgressStore store, Replay replay, string? dataDir)
    {
        // A row left out at open for a value it cannot read counts too: the replay would write over it.
        if (dataDir != null && !store.IsEmpty)
            return $"fireline: {dataDir} already holds a progress store; a replay starts from its recorded store, so give it an empty folder (or none, for a scratch store)";
        foreach (var (key, value) in replay.Header.Store)
        {
            try
            {
                store.Set(key, value);
            }
            catch (ArgumentException e)
            {
                return $"fireline: cannot set the recorded store key {key}={value}: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>Creates the recording when one is asked for, its header taken now; false after one line saying why not.</summary>
    static bool StartRecording(RunSetup setup, int width, int height, bool houseAds, TextWriter stderr)
    {
        if (setup.Options.RecordFile is not { } file) return true;
        try
        {
            setup.Recorder = ReplayWriter.Create(file, setup.RecordedHeader(width, height, houseAds));
            return true;
        }
        catch (IOException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return false;
        }
    }

    static int RunHeadless(RunSetup setup, StopSignal stop, TextWriter stderr)
    {
        var options = setup.Options;
        // A headless run has the settings' defaults.
        if (!StartRecording(setup, options.Width, options.Height, new PlayerSettings().InterstitialAds, stderr)) return ExitCannotStart;
        // Nothing is read, but scripts see the screen size a window of the asked size would have.
        var input = new ScriptedInput { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var runtime = CreateRuntime(setup, SilentAudio.Instance, input);
        int code = Guarded(runtime, stderr, () => HeadlessLoop.Run(runtime, options.Frames, options.FixedDt ?? HeadlessDt, stop));
        setup.Recorder?.Finish(runtime, completed: code == ExitOk);
        return code;
    }

    static int RunWindow(RunSetup setup, string? settingsPath, StopSignal stop, TextWriter stderr)
    {
        var options = setup.Options;
        var settings = WindowSettings.Defaults;
        if (settingsPath != null)
        {
            settings = WindowSettings.Load(settingsPath, out string? problem);
            if (problem != null) stderr.WriteLine("fireline: " + OneLine(problem));
        }
        // A size or fullscreen asked for on the command line wins over the remembered window.
        if (options.WindowSizeGiven) settings = settings with { Width = options.Width, Height = options.Height, Position = null, Fullscreen = false };
        if (options.Fullscreen) settings = settings with { Fullscreen = true };
        // The file is made before the window opens, so a recording that cannot be written costs no window.
        if (!StartRecording(setup, settings.Width, settings.Height, settings.Player.ToSettings().InterstitialAds, stderr)) return ExitCannotStart;
        using var window = GameWindow.Open(settings, stderr);
        if (window == null) return ExitCannotStart;
        window.Renderer.Low = options.LowDetail;
        using var device = options.Mute ? null : RaylibAudio.TryOpen(stderr);
        var runtime = CreateRuntime(setup, (IAudioBackend?)device ?? SilentAudio.Instance, new RaylibInput(), settings.Player.ToSettings());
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
        setup.Recorder?.Finish(runtime, completed: code == ExitOk);
        var kept = window.CurrentSettings() with { Player = PlayerSettingsBlock.From(runtime.Settings) };
        if (settingsPath != null && kept.Save(settingsPath) is { } notSaved) stderr.WriteLine("fireline: " + OneLine(notSaved));
        return code == ExitOk && !saved ? ExitGameFailed : code;
    }

    static int ReplayHeadless(RunSetup setup, Replay replay, StopSignal stop, TextWriter stderr)
    {
        var runtime = CreateRuntime(setup, SilentAudio.Instance, replay.Input);
        string? divergence = null;
        int code = Guarded(runtime, stderr, () => divergence = HeadlessLoop.Play(runtime, replay, setup.Options.Frames, stop));
        return Diverged(code, divergence, replay, stderr);
    }

    /// <summary>The exit code of a replay that ran with <paramref name="code"/>; a divergence is said in one line.</summary>
    internal static int Diverged(int code, string? divergence, Replay replay, TextWriter stderr)
    {
        if (code == ExitOk && divergence == null && replay.Failure is { } failure)
        {
            stderr.WriteLine(OneLine($"fireline: {replay.FileName}: {failure}"));
            return ExitDiverged;
        }
        if (code != ExitOk || divergence == null) return code;
        stderr.WriteLine(OneLine($"fireline: {replay.FileName}: {divergence}"));
        return ExitDiverged;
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

    static bool PrintStore(ProgressStore store, TextWriter stdout, TextWriter stderr)
    {
        // A key an older game or another program wrote may hold a line break: it is shown escaped, so it cannot forge a line.
        var text = new StringBuilder();
        foreach (var (key, value) in store.Snapshot()) text.Append(Printable.Escape(key)).Append('=').Append(value).Append(stdout.NewLine);
        return WriteOut(stdout, stderr, text.ToString());
    }

    /// <summary>Writes to stdout; false after one line on stderr when it cannot be written (a closed pipe, a full disk).</summary>
    static bool WriteOut(TextWriter stdout, TextWriter stderr, string text)
    {
        try
        {
            stdout.Write(text);
            stdout.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(OneLine($"fireline: cannot write to standard output: {OutputError(e)}"));
            return false;
        }
    }

    /// <summary>
    /// Why a standard stream failed: a closed one (`&gt;&amp;-`) comes as "access denied" wrapping the system's own reason
    /// ("Bad file descriptor"), which is the one worth saying.
    /// </summary>
    internal static string OutputError(Exception e) => e is UnauthorizedAccessException { InnerException: IOException inner } ? inner.Message : e.Message;

    /// <summary>A message as one line safe for a terminal: outside text in it (names, file content) cannot act on it.</summary>
    static string OneLine(string text) => Printable.Escape(text);
}
