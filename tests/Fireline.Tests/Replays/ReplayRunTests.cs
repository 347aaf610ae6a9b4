/*
 * Drives the program's entry point with headless arguments, records a run to a file, replays that
 * file and compares exit code, printed store and error lines. Each test works in its own temporary
 * folder, which carries recordings and data folders from one run to the next and is deleted
 * afterwards. Exit code 0 stands for a finished replay, 2 for a refused file or folder and 3 for a
 * replay that diverged. Several tests edit the recording between the two runs to provoke a
 * failure. One starts a real child process, because a run inside the test process could not be
 * killed.
 */
using System.Diagnostics;
using Fireline.Desktop;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Progress;
using Fireline.Game.Replays;
using Microsoft.Data.Sqlite;

namespace Fireline.Tests.Replays;

/// <summary>Recording and replaying through the program's own entry, headless, in this process.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// gets a folder of its own, and fixed names such as battle.replay never collide.
    /// </summary>
    readonly string work = Path.Combine(Path.GetTempPath(), "fireline-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(work);

    /// <summary>
    /// Runs after the test method has returned, when its `using` locals are already disposed; a
    /// handle still open on a file in here could make the delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(work, recursive: true);

    string In(string name) => Path.Combine(work, name);

    /// <summary>
    /// Captures both streams in memory and returns them as lines beside the exit code, so a test
    /// can check what was printed without starting a process.
    /// </summary>
    static (int Code, string[] Out, string[] Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(args, stdout, stderr);
        return (code, Lines(stdout.ToString()), Lines(stderr.ToString()));
    }

    /// <summary>
    /// Dropping empty entries means silent output gives an empty array, not one empty string, which
    /// the `Assert.Empty` checks rely on.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Fireline.slnx, and joins the
    /// relative path to that one. `Parent` is null at the drive's root, which ends the loop and
    /// leads to the throw.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fireline.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new Xunit.Sdk.XunitException("the repository root (Fireline.slnx) is not above the test's folder");
    }

    /// <summary>Records the autoplay battle of the issue's check and returns its printed store.</summary>
    string[] RecordBattle(string file, int frames = 6000)
    {
        // The fixed seed and scene make the battle repeatable. The data folder is always
        // "recorded" inside the test's own folder, so a test that names its replay target
        // differently starts that one without a store.
        var (code, store, err) = Run("--headless", "--scene", "2", "--set", "LEVEL_PLAY=3", "--autoplay", "--seed", "5",
            "--frames", frames.ToString(), "--record", file, "--print-store", "--data-dir", In("recorded"));
        // `Assert.True` with a message is used so that a failure shows the program's error lines,
        // not just two differing codes.
        Assert.True(code == 0, string.Join('\n', err));
        Assert.Empty(err);
        return store;
    }

    /// <summary>
    /// The `interstitials` line stays on in both rows while only `house-ads` changes, so the "off"
    /// row passes only if the setting comes from the `house-ads` line.
    /// </summary>
    [Theory]
    [InlineData("off", false)]
    [InlineData("on", true)]
    public void AReplay_StartsFromTheRecordedHouseAdsChoice(string line, bool expected)
    {
        string file = In("ads.replay");
        File.WriteAllText(file, $"fireline-replay 1\ngame {GameInfo.Version}\nseed 3\nscene MenuStart\ninterstitials on\nhouse-ads {line}\nbegin\nidle 2 dt=0.02\n");
        var parsed = CommandLine.Parse(["--headless", "--replay", file]);
        using var replay = ReplayReader.Read(file);
        using var store = ProgressStore.InMemory();

        // Builds the runtime directly, as the setting has to be read from it; no frame is stepped,
        // so what is asserted is the starting state.
        var runtime = App.CreateRuntime(RunSetup.ForReplay(parsed.Options!, store, null, replay), Fireline.Engine.Audio.SilentAudio.Instance, replay.Input);

        Assert.Equal(expected, runtime.Settings.InterstitialAds);
    }

    [Fact]
    public void AutoplayBattle_ReplaysWithoutTheBot_ToTheSamePrintedStore()
    {
        string file = In("battle.replay");
        var recorded = RecordBattle(file);

        // Neither `--autoplay` nor `--seed` is passed, so the file alone has to supply the input
        // and the seed that lead to the same totals.
        var (code, replayed, err) = Run("--headless", "--replay", file, "--print-store");

        Assert.Equal(0, code);
        Assert.Empty(err);
        Assert.Equal(recorded, replayed);
        // The battle happened: opponents fell, and the digests that agreed all along saw it.
        Assert.Contains(recorded, l => l.StartsWith("TOTAL ENEMY=", StringComparison.Ordinal) && l != "TOTAL ENEMY=0");
        // Integer division: each full interval of `CheckEvery` frames yields one check, and a
        // remainder would add none.
        Assert.Equal(6000 / ReplayText.CheckEvery, ReplayReader.Read(file).CheckCount);
    }

    [Fact]
    public void Replay_LeavesThePlayersStoreAlone_AndADataDirGetsTheFinalStore()
    {
        string file = In("battle.replay");
        var recorded = RecordBattle(file, frames: 900);
        string folder = In("replayed");

        var (code, replayed, _) = Run("--headless", "--replay", file, "--print-store", "--data-dir", folder);

        Assert.Equal(0, code);
        Assert.Equal(recorded, replayed);
        using var store = ProgressStore.Open(folder, TextWriter.Null, GameInfo.StoreOwner);
        // The sequences are compared in order, so the snapshot must list its pairs in the same
        // order as the printed store, each written as key=value.
        Assert.Equal(recorded, store.Snapshot().Select(p => $"{p.Key}={p.Value}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replay_IntoAFolderThatHoldsAStore_IsRefused_AndTheStoreIsUntouched(bool onlyAnUnreadableRow)
    {
        string file = In("battle.replay");
        RecordBattle(file, frames: 120);
        string folder = In("progress");
        if (onlyAnUnreadableRow)
        {
            // A store whose one row holds text: it lists nothing, yet the replay must not write over that row.
            Directory.CreateDirectory(folder);
            // Without pooling, disposing the connection really closes the database file. The
            // connection lives only in this block, so it is closed before the replay looks at the
            // folder.
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, ProgressStore.FileName),
                Pooling = false,
            }.ToString());
            raw.Open();
            using var command = raw.CreateCommand();
            // The INTEGER column only prefers numbers: SQLite cannot convert 'lots', so it keeps
            // the text, which gives a row that exists but cannot be read as a number.
            command.CommandText = "CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; " +
                "INSERT INTO store VALUES ('TOTAL CENT', 'lots')";
            command.ExecuteNonQuery();
        }
        else
        {
            using var store = ProgressStore.Open(folder, TextWriter.Null, GameInfo.StoreOwner);
            store.Set("TOTAL CENT", 98765);
        }

        var (code, lines, err) = Run("--headless", "--replay", file, "--print-store", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Empty(lines);
        // The refusal is the last error line. The unreadable row adds one line before it, hence
        // two lines in that case and one otherwise.
        Assert.StartsWith($"fireline: {folder} already holds a progress store", err[^1]);
        Assert.Equal(onlyAnUnreadableRow ? 2 : 1, err.Length);
        using var reopened = ProgressStore.Open(folder, TextWriter.Null, GameInfo.StoreOwner);
        // The snapshot leaves the unreadable row out, so only `HasKey` can show that it survived.
        if (onlyAnUnreadableRow)
        {
            Assert.Empty(reopened.Snapshot());
            Assert.True(reopened.HasKey("TOTAL CENT"));
        }
        else
        {
            Assert.Equal([new("TOTAL CENT", 98765)], reopened.Snapshot());
        }
    }

    [Fact]
    public void ADigestThatDiffers_IsReportedAtItsFrame_InOneLine_Exit3()
    {
        string file = In("battle.replay");
        RecordBattle(file, frames: 600);
        var lines = File.ReadAllLines(file);
        // The space after 180 keeps the search from matching a longer frame number such as 1800.
        int at = Array.FindIndex(lines, l => l.StartsWith("check 180 ", StringComparison.Ordinal));
        // Raises the recorded life by one, so life=100 would become life=101. The line still
        // parses, and only the comparison with the running game can fail.
        lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], "life=(\\d+)", m => $"life={int.Parse(m.Groups[1].Value) + 1}");
        File.WriteAllLines(file, lines);

        var (code, printed, err) = Run("--headless", "--replay", file, "--print-store");

        Assert.Equal(3, code);
        Assert.Empty(printed);
        // `at` counts from zero while the message counts lines from one, hence `at + 1`. The path
        // is escaped because it may hold characters with a meaning in a pattern.
        Assert.Matches($"^fireline: {System.Text.RegularExpressions.Regex.Escape(file)}: the replay diverged at frame 180: the soldier's life is \\d+, the recording says \\d+ \\(check of line {at + 1};",
            Assert.Single(err));
    }

    [Fact]
    public void ADamagedFile_OneLineWithItsLineNumber_Exit2_NothingCreated()
    {
        string file = In("battle.replay");
        RecordBattle(file, frames: 300);
        var lines = File.ReadAllLines(file).ToList();
        int at = lines.FindIndex(l => l.StartsWith("f ", StringComparison.Ordinal));
        // Puts a field the reader does not know at the front of the first frame line, leaving the
        // rest of the file intact.
        lines[at] = lines[at].Replace("f ", "f bogus=1 ");
        File.WriteAllLines(file, lines);
        string folder = In("never");

        var (code, printed, err) = Run("--headless", "--replay", file, "--print-store", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Empty(printed);
        Assert.StartsWith($"fireline: {file}:{at + 1}: unknown field 'bogus' in a frame", Assert.Single(err));
        // The file must be rejected before the data folder is made, otherwise a failed replay
        // would leave an empty folder behind.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void RecordingThatCannotBeCreated_OneLine_Exit2_BeforeTheGameStarts()
    {
        // The parent folder is never created, so opening the recording for writing has to fail.
        string file = Path.Combine(In("missing-folder"), "game.replay");

        var (code, _, err) = Run("--headless", "--frames", "5", "--record", file, "--data-dir", In("data"));

        Assert.Equal(2, code);
        Assert.StartsWith($"fireline: cannot create the recording {file}: ", Assert.Single(err));
    }

    [Fact]
    public void ALevelGivenWithMap_IsCarriedInTheFile_AndPlaysFromIt()
    {
        string map = In("empty.txt");
        File.WriteAllText(map, "name = empty\ngrid\n#####\n#.@.#\n#...#\n#####\nend\n");
        string file = In("map.replay");
        var recorded = Run("--headless", "--scene", "2", "--map", map, "--frames", "300", "--record", file, "--print-store", "--data-dir", In("data"));
        Assert.Equal(0, recorded.Code);
        // With the map gone from disk, the replay can only succeed if the level's content was
        // stored in the recording.
        File.Delete(map);

        var (code, replayed, err) = Run("--headless", "--replay", file, "--print-store");

        Assert.True(code == 0, string.Join('\n', err));
        Assert.Equal(recorded.Out, replayed);
        Assert.Contains("TOTAL BATTLE=0", replayed);
    }

    [Fact]
    public void DocsExample_OpensTheMapScreen_ChoosesMap2_Plays_AndTheTapsWalkTheSoldier()
    {
        string guide = File.ReadAllText(RepoFile(Path.Combine("docs", "replays.md")));
        int start = guide.IndexOf("```\nfireline-replay 1", StringComparison.Ordinal);
        // Must come before the offset is added: a missing example gives -1, which would turn into
        // 3 and pass as a valid position.
        Assert.True(start >= 0, "the guide's example is missing");
        // Skips the three backticks and the line break, so the slice begins at the header line and
        // stops just before the closing fence.
        start += 4;
        string example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
        string file = In("maps.replay");
        File.WriteAllText(file, example);

        var (code, store, err) = Run("--headless", "--replay", file, "--print-store");

        Assert.True(code == 0, string.Join('\n', err));
        Assert.Contains("LEVEL_PLAY=2", store);

        // Played again step by step: the battle starts on its check, and each tap moves the soldier.
        var replay = ReplayReader.Read(file);
        using var scratch = ProgressStore.InMemory();
        // The recorded starting values go into the scratch store before the runtime is created on
        // it, so the game starts from the same progress as the recording.
        foreach (var (key, value) in replay.Header.Store) scratch.Set(key, value);
        var runtime = FirelineGame.CreateRuntime(new GameOptions { Store = scratch, Input = replay.Input, Seed = replay.Header.Seed });
        runtime.LoadScene(replay.Header.SceneIndex);
        var seen = new List<System.Numerics.Vector3>();
        // The order matters: `TryNext` supplies the frame's input and time step, `Step` plays it,
        // and `Verify` then compares the result, with null meaning no difference.
        while (replay.Input.TryNext(out float dt))
        {
            runtime.Step(dt);
            Assert.Null(replay.Verify(runtime));
            // Takes three positions: the first tap's walk shows between frames 357 and 480, the
            // second's between 480 and 600. A soldier must exist by frame 357, or reading the
            // value throws.
            if (replay.Input.FramesPlayed is 357 or 480 or 600) seen.Add(BattleDigest.Take(runtime, new GameProgress(scratch)).Soldier!.Value);
        }
        Assert.Equal("Battle", runtime.CurrentScene!.Name);
        Assert.True(seen[1].X > seen[0].X + 2f, $"the first tap should walk right: {seen[0]} to {seen[1]}");
        Assert.True(seen[2].X < seen[1].X - 2f, $"the second tap should walk left: {seen[1]} to {seen[2]}");
    }

    [Fact]
    public void ARecordingKilledMidRun_ReplaysTheFramesItReached()
    {
        string file = In("killed.replay");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fireline.dll"));
        foreach (var a in new[] { "--headless", "--scene", "2", "--autoplay", "--seed", "3", "--data-dir", In("data"), "--record", file })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            // An endless run: wait for a few seconds of frames on disk, then kill it without warning.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && (!File.Exists(file) || CountChecks(file) < 5)) Thread.Sleep(100);
            // Reached once five checks are on disk or after 60 seconds; in the second case the
            // count asserted below fails the test.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Assert.True(CountChecks(file) >= 5, "the killed run wrote too little");
        // A killed run gets no chance to write its closing line. The replay must still exit with
        // 0, and the reader reports the gap through `Ended`.
        Assert.DoesNotContain(File.ReadAllLines(file), l => l.StartsWith("end", StringComparison.Ordinal));

        var (code, _, err) = Run("--headless", "--replay", file);

        Assert.True(code == 0, string.Join('\n', err));
        Assert.False(ReplayReader.Read(file).Ended);
    }

    static int CountChecks(string file)
    {
        // Sharing for reading and writing lets this open the file while the recording process
        // still holds it open for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        int n = 0;
        for (string? l = reader.ReadLine(); l != null; l = reader.ReadLine())
            if (l.StartsWith("check ", StringComparison.Ordinal)) n++;
        return n;
    }
}
