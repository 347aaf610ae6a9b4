/*
 * Drives the command-line entry and the frame loop without a window and checks exit codes, printed
 * lines and what the progress store holds afterwards. Tests of the command line go through Run,
 * which captures both output streams of App.Run. Tests of the loop build a runtime themselves,
 * load a scene where needed and hand it to HeadlessLoop.Run, with small scripts at the end of the
 * class that stop, quit or throw on a chosen frame. Tests that touch the disk share one folder
 * path per test, which Dispose removes.
 */
using Fireline.Desktop;
using Fireline.Engine.Ads;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Tests.Desktop;

/// <summary>The program's headless path, run in this process through the same entry the executable uses.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Kept in the sorted order that --print-store prints, because the tests compare it line by
    /// line as a sequence. A new first-run key must go in at its sorted place.
    /// </summary>
    internal static readonly string[] FirstRunStore =
    [
        "ISGAMESTART=0", "LEVEL=0", "LEVEL_PLAY=0", "PLAYER 0=1", "PLAYER 1=0", "PLAYER 2=0", "SELECT SOLIDER=0",
        "TOTAL BATTLE=0", "TOTAL CENT=20000", "TOTAL ENEMY=0", "TOTAL SACRIFIES=0", "TURN SOUND=1",
    ];

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// store. The field holds a path and creates nothing, which lets tests assert that a refused
    /// run left no folder behind.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "fireline-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests end without the folder existing, and deleting a missing directory throws.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the output does not count as a line.
    /// Standard error comes back whole, so that tests can compare its exact text.
    /// </summary>
    static (int Code, string[] Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(args, stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    [Fact]
    public void FirstRun_PrintsTheTwelveFirstRunKeysSorted()
    {
        var (code, lines, err) = Run("--headless", "--frames", "5", "--data-dir", dataDir, "--print-store");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Equal(FirstRunStore, lines);
    }

    [Fact]
    public void WithoutPrintStore_NothingOnStdout()
    {
        var (code, lines, _) = Run("--headless", "--frames", "5", "--data-dir", dataDir);
        Assert.Equal(0, code);
        Assert.Empty(lines);
    }

    [Fact]
    public void SetOnAFreshFolder_LandsOnTopOfTheFirstRunValues_AndSurvivesIntoTheNextRun()
    {
        // The first run must fill in its default values before the --set pairs are applied, or 777
        // would be overwritten by 20000.
        var first = Run("--headless", "--frames", "5", "--data-dir", dataDir, "--set", "TOTAL CENT=777", "--set", "LEVEL_PLAY=3");
        Assert.Equal(0, first.Code);

        // This run passes no --set, so 777 and 3 can come only from what the first run left on
        // disk.
        var (code, lines, _) = Run("--headless", "--frames", "2", "--data-dir", dataDir, "--print-store");
        Assert.Equal(0, code);
        string[] expected = [.. FirstRunStore.Select(line => line switch
        {
            "TOTAL CENT=20000" => "TOTAL CENT=777",
            "LEVEL_PLAY=0" => "LEVEL_PLAY=3",
            _ => line,
        })];
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void StoreThatCannotBeOpened_OneLineAndExit2()
    {
        Directory.CreateDirectory(dataDir);
        // A plain file stands where the store's directory should be, so opening the store fails
        // whatever rights the user has.
        string blocker = Path.Combine(dataDir, "not-a-dir");
        File.WriteAllText(blocker, "a file where the store directory should be");

        var (code, lines, err) = Run("--headless", "--frames", "1", "--data-dir", blocker, "--print-store");

        Assert.Equal(2, code);
        Assert.Empty(lines);
        var errLines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("fireline: ", Assert.Single(errLines));
    }

    /// <summary>
    /// The option is refused before the store is opened: the folder's absence at the end proves the
    /// order.
    /// </summary>
    [Fact]
    public void BadOption_NothingIsCreated()
    {
        var (code, _, err) = Run("--headless", "--data-dir", dataDir, "--frames", "many");
        Assert.Equal(2, code);
        Assert.Equal("fireline: --frames expects a whole number of frames (1 or more), got 'many'" + Environment.NewLine, err);
        Assert.False(Directory.Exists(dataDir));
    }

    [Theory]
    [InlineData("grid\n#####\n#.@Q#\n#####\nend\n", ":3:4: unknown cell 'Q'")]
    [InlineData(null, ": no such file")]
    public void MalformedOrMissingMap_OneLineNamingTheFile_Exit2_NothingCreated(string? text, string expected)
    {
        string map = Path.Combine(Path.GetTempPath(), "fireline-map-" + Guid.NewGuid().ToString("N") + ".txt");
        if (text != null) File.WriteAllText(map, text);
        try
        {
            var (code, lines, err) = Run("--headless", "--scene", "2", "--map", map, "--frames", "5", "--data-dir", dataDir, "--print-store");
            Assert.Equal(2, code);
            Assert.Empty(lines);
            // The message may go on with a legend of valid cells. Cutting at " (legend" leaves the
            // path, position and reason to compare.
            Assert.Equal($"fireline: {map}{expected}", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split(" (legend")[0]);
            Assert.False(Directory.Exists(dataDir));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the row that never wrote a map
            // passes here too.
            File.Delete(map);
        }
    }

    [Fact]
    public void MapWithoutOpponents_IsWon_AndChangesNoProgress()
    {
        string map = Path.Combine(Path.GetTempPath(), "fireline-map-" + Guid.NewGuid().ToString("N") + ".txt");
        // The grid holds a single '@' and no other piece, so there is nobody to beat and the 300
        // frames leave time for the level to end.
        File.WriteAllText(map, "name = empty\ngrid\n#####\n#.@.#\n#...#\n#####\nend\n");
        try
        {
            var (code, lines, _) = Run("--headless", "--scene", "2", "--map", map, "--frames", "300", "--data-dir", dataDir, "--print-store");
            Assert.Equal(0, code);
            // A level of one's own marks no built-in map, opens none and pays nothing.
            Assert.DoesNotContain(lines, l => l.StartsWith("Level_", StringComparison.Ordinal));
            Assert.Contains("LEVEL=0", lines);
            Assert.Contains("TOTAL BATTLE=0", lines);
            Assert.Contains("TOTAL CENT=20000", lines);
        }
        finally
        {
            File.Delete(map);
        }
    }

    [Fact]
    public void Help_GoesToStdout_Exit0()
    {
        var (code, lines, err) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.StartsWith("usage: fireline", lines[0]);
    }

    /// <summary>
    /// The two rows bracket the scene change: after 421 frames the logo is still up, and by frame
    /// 480 the menu has replaced it.
    /// </summary>
    [Theory]
    [InlineData(480, "MenuStart")]
    [InlineData(421, "Logo")]
    public void LogoRun_ReachesTheMenuAfterSevenSeconds(int frames, string scene)
    {
        using var store = ProgressStore.InMemory();
        var options = CommandLine.Parse(["--headless", "--frames", frames.ToString(), "--offline"]).Options!;
        var runtime = App.CreateRuntime(options, store, SilentAudio.Instance, NoInput.Instance);

        HeadlessLoop.Run(runtime, options.Frames, App.HeadlessDt, new StopSignal());

        Assert.Equal(frames, runtime.FrameCount);
        Assert.Equal(scene, runtime.CurrentScene!.Name);
    }

    [Fact]
    public void StopSignal_EndsAnEndlessRunAfterTheCurrentFrame()
    {
        using var store = ProgressStore.InMemory();
        var stop = new StopSignal();
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Store = store,
            Scenes = [new SceneDefinition("s", s => s.Create("stopper").AddComponent<StopAt>().Configure(stop, 30))],
        });
        runtime.LoadScene(0);

        // With frames null there is no frame limit, so the signal alone ends this loop. StopAt
        // asks during frame 30 and the count stays at 30, which shows that the current frame is
        // finished and no other begins.
        HeadlessLoop.Run(runtime, frames: null, App.HeadlessDt, stop);

        Assert.Equal(30, runtime.FrameCount);
    }

    [Fact]
    public void ScriptException_OneLineAndTheStackTrace_Exit1_StoreKeepsWhatWasWritten()
    {
        var stderr = new StringWriter();
        int code;
        // The block closes the store before it is opened again below, so the final check reads
        // what reached the disk and not what was in memory.
        using (var store = ProgressStore.Open(dataDir, TextWriter.Null, Fireline.Game.GameInfo.StoreOwner))
        {
            var runtime = FirelineGame.CreateRuntime(new RuntimeOptions
            {
                Store = store,
                Scenes = [new SceneDefinition("Broken", s => s.Create("thrower").AddComponent<WriteThenThrow>())],
            });
            runtime.LoadScene(0);
            code = App.Guarded(runtime, stderr, () => HeadlessLoop.Run(runtime, 100, App.HeadlessDt, new StopSignal()));
        }

        Assert.Equal(1, code);
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The exception's line break is printed as an escape, which keeps the report on one line
        // with the stack trace after it.
        Assert.Equal("fireline: the game failed in scene 'Broken' at frame 3: InvalidOperationException: the script\\u000Abroke", lines[0]);
        Assert.Contains(lines, l => l.Contains(nameof(WriteThenThrow)));
        using var reopened = ProgressStore.Open(dataDir, TextWriter.Null, Fireline.Game.GameInfo.StoreOwner);
        Assert.Equal([new("WRITTEN", 2)], reopened.Snapshot());
    }

    sealed class WriteThenThrow : Behaviour
    {
        int frames;

        protected override void Update()
        {
            frames++;
            // The throw comes before the write, so frames 1 and 2 store their number and frame 3
            // stores nothing: WRITTEN ends at 2.
            if (frames == 3) throw new InvalidOperationException("the script\nbroke");
            Runtime.Store.Set("WRITTEN", frames);
        }
    }

    sealed class StopAt : Behaviour
    {
        StopSignal? signal;
        int at;

        public StopAt Configure(StopSignal s, int frame)
        {
            signal = s;
            at = frame;
            return this;
        }

        protected override void Update()
        {
            // FrameCount already includes the frame being updated, so a match on 30 happens inside
            // the thirtieth step. Configure must have run first, since signal is null until then.
            if (Runtime.FrameCount == at) signal!.Request();
        }
    }

    sealed class QuitOnFrame : Behaviour
    {
        public long Frame;

        protected override void Update()
        {
            if (Runtime.FrameCount == Frame) Runtime.RequestQuit();
        }
    }

    [Fact]
    public void AQuitAskedByTheGame_EndsTheLoopAfterThatFrame()
    {
        using var store = ProgressStore.InMemory();
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("q", scene => scene.Create("quitter").AddComponent<QuitOnFrame>().Frame = 4)],
            Store = store,
        });
        rt.LoadScene(0);
        using var stop = new StopSignal();
        HeadlessLoop.Run(rt, null, App.HeadlessDt, stop);
        Assert.Equal(4, rt.FrameCount);
    }

    [Theory]
    [InlineData("window", true)]
    [InlineData("--offline", false)]
    [InlineData("--headless", false)]
    public void HouseInterstitials_StayOnScreenOnlyInAnOnlineWindowRun(string run, bool shown)
    {
        // "window" is no option but a label for an empty command line. The runtime is created and
        // never run, so no window is needed.
        string[] args = run == "window" ? [] : [run];
        var options = CommandLine.Parse(args).Options!;
        using var store = ProgressStore.InMemory();
        var rt = App.CreateRuntime(options, store, SilentAudio.Instance, NoInput.Instance);
        Assert.Equal(shown, Assert.IsType<HouseAdService>(rt.Ads).ShowsInterstitials);
    }
}
