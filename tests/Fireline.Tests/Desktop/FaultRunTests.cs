/*
 * Runs the whole program against hostile files, damaged replays, full or read-only storage and a
 * rival copy, and checks its exit code and output lines. Run calls App.Run inside the test process
 * and suits runs that end by themselves; Program prepares a child process for cases that need a
 * second living copy or another user. Exit code 2 goes with a refusal at the start, 3 with a
 * diverged replay, 1 with a recording that could not be written, and 0 with a normal end. Tests
 * keep their files under the work folder, with the progress store in DataDir below it. Tests that
 * rely on Linux features return early elsewhere, which counts as a pass.
 */
using System.Diagnostics;
using Fireline.Desktop;
using Fireline.Engine.Store;
using Fireline.Game.Content.Levels;
using Fireline.Game.Replays;
using Microsoft.Data.Sqlite;

namespace Fireline.Tests.Desktop;

/// <summary>The program against odd input and a second copy of itself: one line, a clear exit code, nothing lost.</summary>
public sealed class FaultRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder and parallel runs do not collide.
    /// </summary>
    readonly string work = Path.Combine(Path.GetTempPath(), "fireline-fault-" + Guid.NewGuid().ToString("N"));

    public FaultRunTests() => Directory.CreateDirectory(work);

    /// <summary>
    /// xUnit calls this after each case, passed or failed. Deletion needs write permission on the
    /// folders and nothing mounted inside them, so tests that change either have to undo it first.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Only named here, not created: the program makes it when it opens the store, and one test
    /// relies on it still being absent after a refusal.
    /// </summary>
    string DataDir => Path.Combine(work, "data");

    (int Code, string[] Out, string[] Err) Run(params string[] args)
    {
        // The output is collected in memory and can be read only after App.Run returns, so the
        // arguments must lead to an end: a frame count, a replay or a refusal.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Runs that would open a window write a log: into this test's folder, not the user's.
        var folders = new UserFolders(DataDir, Path.Combine(work, "config"), Path.Combine(work, "state"));
        int code = App.Run(args, stdout, stderr, folders);
        return (code, Lines(stdout.ToString()), Lines(stderr.ToString()));
    }

    /// <summary>
    /// Empty entries are dropped, so the final line break adds no extra line and blank lines in the
    /// output go unnoticed by the tests.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The built program as a child process, its output read by the caller.</summary>
    internal static ProcessStartInfo Program(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be off. The caller has to keep
        // reading both streams, since a child that fills a pipe blocks until someone empties it.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The library must be the first argument to dotnet; whatever follows it goes to the
        // program. ArgumentList quotes each entry itself, so paths with spaces arrive whole.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fireline.dll"));
        // A window run writes its log to the user's state folder: a test's goes to a scratch one.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "fireline-test-state");
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    [Theory]
    [InlineData("directory", "is a directory, not a level file")]
    [InlineData("fifo", "is a FIFO, not a level file")]
    [InlineData("device", "is a character device, not a level file")]
    [InlineData("too large", "file too large: 1048577 bytes (at most 1048576)")]
    public void MapThatIsNotASmallRegularFile_IsRefusedSayingWhy_BeforeAnythingOpens(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        string map = Path.Combine(work, "map");
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(map);
                break;
            case "fifo":
                // Opening a FIFO to read normally waits for a writer, and none ever comes here, so
                // a program that opened it without checking its kind would hang.
                using (var mkfifo = Process.Start("mkfifo", map)) mkfifo.WaitForExit();
                break;
            case "device":
                // This device delivers zero bytes without end, so reading it to the end would
                // never finish.
                map = "/dev/zero";
                break;
            default:
                // One byte over the limit: 1048576 + 1 gives the 1048577 in the expected message.
                File.WriteAllBytes(map, new byte[LevelLoader.MaxBytes + 1]);
                break;
        }

        var clock = Stopwatch.StartNew();
        var (code, lines, err) = Run("--headless", "--scene", "2", "--map", map, "--frames", "5", "--data-dir", DataDir, "--print-store");

        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Equal($"fireline: {map}: {reason}", Assert.Single(err));
        // The map is checked before the store is opened, so a refused start leaves no data folder
        // behind.
        Assert.False(Directory.Exists(DataDir));
        // A late guard against slow refusals: it can only report a run that did return, not stop
        // one that hangs.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// The first value is either an option that takes the file, or a word starting with "store"
    /// that selects a path inside the data folder. In the expected text {0} becomes the FIFO's path
    /// and {1} the data folder.
    /// </summary>
    [Theory]
    [InlineData("--replay", "fireline: {0}: is a FIFO, not a replay file")]
    [InlineData("--record", "fireline: {0}: is a FIFO, not a replay file")]
    [InlineData("--screenshot", "fireline: {0}: is a FIFO, not a PNG file")]
    [InlineData("store", "fireline: cannot open progress store {1}/progress.db: {1}/progress.db is a FIFO, not a store file")]
    [InlineData("store journal", "fireline: cannot open progress store {1}/progress.db: {1}/progress.db-wal is a FIFO, not a store file")]
    public void AFifoWhereverAFileIsOpened_IsRefusedAtOnce_InOneLine(string where, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The .png ending is needed for the --screenshot row, which would otherwise be refused for
        // its name before the file's kind was looked at.
        string fifo = Path.Combine(work, "fifo.png");
        var args = new List<string> { "--frames", "3", "--data-dir", DataDir, "--print-store" };
        if (where.StartsWith("store", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(DataDir);
            // The "-wal" name is the write-ahead log that SQLite keeps beside a database. It is
            // tested separately because SQLite opens it by itself when it opens the store.
            fifo = Path.Combine(DataDir, where == "store" ? ProgressStore.FileName : ProgressStore.FileName + "-wal");
        }
        else args.AddRange([where, fifo]);
        // --screenshot and --headless exclude each other, so this row asks for a window; the
        // refusal has to come before one is opened.
        if (where != "--screenshot") args.Add("--headless");
        MakeFifo(fifo);

        var clock = Stopwatch.StartNew();
        var (code, lines, err) = Run([.. args]);

        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Equal(string.Format(expected, fifo, DataDir), Assert.Single(err));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
    }

    [Theory]
    [InlineData("--bo\u001b]0;x\u0007gus", "fireline: unknown option '--bo\\u001B]0;x\\u0007gus' (try --help)")]
    [InlineData("--map", "fireline: {0}: no such file")]
    public void OutsideTextInAnError_ReachesTheTerminalEscaped(string arg, string expected)
    {
        string missing = Path.Combine(work, "gone\u001b[2J.txt");
        var (code, _, err) = arg == "--map" ? Run("--headless", "--map", missing) : Run(arg);

        Assert.Equal(2, code);
        Assert.Equal(string.Format(expected, missing.Replace("\u001b", "\\u001B", StringComparison.Ordinal)), Assert.Single(err));
    }

    [Fact]
    public void ReplayLargerThanTheCap_IsRefusedBeforeItIsRead()
    {
        string replay = Path.Combine(work, "huge.replay");
        // SetLength gives the file its size without writing any content, one byte past the cap.
        using (var file = File.Create(replay)) file.SetLength(ReplayReader.MaxFileBytes + 1);

        var (code, lines, err) = Run("--replay", replay, "--headless");

        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Equal($"fireline: {replay}: file too large: {ReplayReader.MaxFileBytes + 1} bytes (at most {ReplayReader.MaxFileBytes})", Assert.Single(err));
    }

    /// <summary>
    /// A frame count normally drives the comparison, but here the check for frame 5 follows the
    /// last of the five idle frames and no later frame exists to trigger it. It must be made both
    /// when an end line follows and when the file simply stops.
    /// </summary>
    [Theory]
    [InlineData("end 5\n")]
    [InlineData("")]
    public void TheDigestAfterTheLastFrame_IsComparedToo(string end)
    {
        string replay = Path.Combine(work, "last.replay");
        File.WriteAllText(replay, "fireline-replay 1\ngame 1.0\nseed 1\nscene MenuStart\nbegin\nidle 5 dt=0.02\ncheck 5 coins=999\n" + end);

        var (code, _, err) = Run("--replay", replay, "--headless");

        Assert.Equal(3, code);
        // Only the start of the message is fixed, up to the frame number; the details of the
        // difference may be worded freely.
        Assert.StartsWith($"fireline: {replay}: the replay diverged at frame 5: ", Assert.Single(err));
    }

    [Fact]
    public void RecordingCutInsideALine_ReplaysToItsLastWholeFrame_SaysSo_AndExits0()
    {
        string recording = Path.Combine(work, "battle.replay");
        var (recorded, _, recordErr) = Run("--headless", "--scene", "2", "--autoplay", "--seed", "3", "--frames", "600",
            "--data-dir", DataDir, "--record", recording);
        Assert.True(recorded == 0, string.Join('\n', recordErr));
        // Cut as a full disk cuts: inside a line, some way before the end.
        var bytes = File.ReadAllBytes(recording);
        // Finds a line break at least 200 bytes before the end and steps back four bytes. If the
        // break is at index 5000, bytes 0 to 4995 stay, so that line loses its last four
        // characters and its break.
        int cut = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 200) - 4;
        File.WriteAllBytes(recording, bytes[..cut]);
        int wholeLines = bytes[..cut].Count(b => b == (byte)'\n');

        var (code, lines, err) = Run("--replay", recording, "--headless", "--print-store");

        Assert.True(code == 0, string.Join('\n', err));
        // The path is escaped because characters such as '.' have a meaning in a pattern. The
        // number of whole frames depends on the recording, so any digits are accepted.
        Assert.Matches($"^fireline: {System.Text.RegularExpressions.Regex.Escape(recording)}:{wholeLines + 1}: the recording ends inside this line \\(cut off\\); it plays its \\d+ whole frames before it$", Assert.Single(err));
        Assert.NotEmpty(lines);
    }

    // A headless run fills its 16 KB page of lines long before its one-second flush, so on the smaller disk the
    // first page written is the one the disk takes only part of.
    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    public void RecordingOnAFullDisk_KeepsTheWholeLinesItTook_EndsAtALineEnd_AndReplays(int diskKb)
    {
        // Mounting needs root, so for other users this test returns without checking anything.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        string disk = Path.Combine(work, "disk");
        Directory.CreateDirectory(disk);
        // A tmpfs of a fixed size acts as a tiny disk that really runs full. Even root may be
        // denied the mount, for example in a container, and then the test ends here too.
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", $"size={diskKb}k", "tmpfs", disk]))
        {
            mount.WaitForExit();
            if (mount.ExitCode != 0) return;
        }
        try
        {
            string recording = Path.Combine(disk, "battle.replay");
            // 20000 frames are meant to produce far more text than the disk holds. The store stays
            // in DataDir, outside the small disk, so only the recording runs out of space.
            var (code, _, err) = Run("--headless", "--scene", "2", "--autoplay", "--seed", "3", "--frames", "20000",
                "--data-dir", DataDir, "--record", recording);

            Assert.Equal(1, code);
            Assert.Contains(err, l => l.StartsWith($"fireline: cannot write the recording {recording}: ", StringComparison.Ordinal));
            // The recording may fall short of the disk's size by less than 4 KB: on the 12 KB disk
            // it must exceed 8192 bytes, on the 24 KB disk 20480.
            var bytes = File.ReadAllBytes(recording);
            // What the disk took stays, but for the line it cut.
            Assert.True(bytes.Length > (diskKb - 4) * 1024, $"{bytes.Length} bytes");
            Assert.Equal((byte)'\n', bytes[^1]);
            // Because the file ends at a line end, the replay must not even print the notice about
            // a cut-off line.
            var (replayed, _, replayErr) = Run("--replay", recording, "--headless");
            Assert.True(replayed == 0, string.Join('\n', replayErr));
            Assert.Empty(replayErr);
        }
        finally
        {
            // Has to happen before Dispose, which cannot delete a folder that is still a mount
            // point.
            using var umount = Process.Start("umount", disk);
            umount.WaitForExit();
        }
    }

    [Fact]
    public void StoreKeyWithALineBreakInAnExistingFile_IsListedEscaped_OnOneLine()
    {
        // Run only to create the store and its table, which the insert below needs.
        Run("--headless", "--frames", "1", "--data-dir", DataDir);
        // Without pooling, disposing the connection really closes the file, so the next run does
        // not find it still open in this process.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, ProgressStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // char(10) is a line break, so the key is EVIL, a break, then LEVEL. Printed raw, its
            // second half would appear as the line LEVEL=19 and pass for a genuine entry.
            command.CommandText = "INSERT INTO store(key, value) VALUES ('EVIL' || char(10) || 'LEVEL', 19)";
            command.ExecuteNonQuery();
        }

        var (code, lines, _) = Run("--headless", "--frames", "1", "--data-dir", DataDir, "--print-store");

        Assert.Equal(0, code);
        Assert.Contains("EVIL\\u000ALEVEL=19", lines);
        Assert.DoesNotContain("LEVEL=19", lines);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void MapWithAnyLineEnd_IsPlayed(string end)
    {
        string map = Path.Combine(work, "map.txt");
        // The empty last element makes the join put a line end after "end" as well, so the final
        // line is terminated like the others.
        File.WriteAllText(map, string.Join(end, "name = ends", "grid", "#####", "#.@.#", "#...#", "#####", "end", ""));

        var (code, lines, err) = Run("--headless", "--scene", "2", "--map", map, "--frames", "300", "--data-dir", DataDir, "--print-store");

        // Read and played (a level it could not read ends the run with code 2), and, being one's own, marking no map.
        Assert.True(code == 0, string.Join('\n', err));
        Assert.Contains("LEVEL=0", lines);
        Assert.DoesNotContain("Level_0=0", lines);
    }

    /// <summary>A copy that plays battles on the folder until it is interrupted; returned once it holds the store.</summary>
    Process StartFirstCopy()
    {
        var first = Process.Start(Program("--headless", "--scene", "2", "--autoplay", "--seed", "3",
            "--data-dir", DataDir, "--print-store"))!;
        // The copy takes the folder's lock before SQLite creates its journal, so a journal means the lock is held;
        // trying the lock from here instead could take it from under the starting copy.
        var waited = Stopwatch.StartNew();
        // Polls every 20 ms for up to a minute. The exit check comes first, so a copy that died at
        // the start fails at once instead of using up the wait.
        while (!File.Exists(Path.Combine(DataDir, ProgressStore.FileName + "-wal")))
        {
            Assert.False(first.HasExited, "the first copy ended before it held the store");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first copy never took the store");
            Thread.Sleep(20);
        }
        return first;
    }

    /// <summary>Reads one key from the file as another SQLite reader would, or null while it is absent.</summary>
    long? ReadKey(string key)
    {
        // Read-only mode keeps this reader from creating or changing the store, and without
        // pooling each call lets go of the file afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(DataDir, ProgressStore.FileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM store WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        try
        {
            // SQLite integers arrive as long. A missing row gives null, which the cast passes on
            // as null.
            return command.ExecuteScalar() as long?;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            // The copy has its journal but has not created the table yet.
            return null;
        }
    }

    /// <summary>
    /// The rows are a headless second copy, a windowed one, and a headless one after the lock file
    /// was deleted; in that last case the folder must still count as taken.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task SecondCopyOnAFolder_IsRefusedInOneLine_AndTheFirstKeepsAllItsProgress(bool headless, bool lockFileDeleted)
    {
        // The windowed row also needs a usable display and returns early without one.
        if (!OperatingSystem.IsLinux() || (!headless && Display.WhyUnavailable() != null)) return;
        using var first = StartFirstCopy();
        if (lockFileDeleted)
        {
            // What a player or a cleaner might remove under a running game: anything that is not the store itself.
            File.Delete(Path.Combine(DataDir, ProgressStore.LockFileName));
            foreach (var file in Directory.GetFiles(DataDir, "*.lock")) File.Delete(file);
        }
        try
        {
            await RefusedWhileTheFirstPlays(first, headless);
        }
        finally
        {
            // Disposing a Process only releases its handle and leaves the program running, so a
            // first copy still alive after a failed assertion is killed here.
            if (!first.HasExited) first.Kill();
        }
    }

    async Task RefusedWhileTheFirstPlays(Process first, bool headless)
    {
        // Both reads start before anything else so that the copy cannot block on a full pipe. They
        // complete only when it closes its streams, so awaiting them earlier would wait for its
        // end.
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();

        string[] args = headless
            ? ["--headless", "--frames", "5", "--data-dir", DataDir, "--print-store"]
            : ["--frames", "5", "--mute", "--data-dir", DataDir, "--print-store"];
        var (code, lines, err) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(lines);
        // One line and nothing from raylib: the refusal comes before the window would open.
        Assert.Equal($"fireline: another Fireline is using {DataDir}", Assert.Single(err));

        // The first copy goes on to win its battle; then it is interrupted as a player would close it.
        var waited = Stopwatch.StartNew();
        // Level_0 is absent until the battle on map 0 is won, so its appearance shows that the
        // refused second copy did not stop the first from saving.
        while (ReadKey("Level_0") == null)
        {
            if (first.HasExited) Assert.Fail("the first copy ended early: " + await firstErr);
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(2), "the first copy did not win its battle");
            await Task.Delay(50);
        }
        // SIGTERM, as a desktop closing the program sends (a shell may start children with SIGINT ignored).
        using (var interrupt = Process.Start("kill", ["-TERM", first.Id.ToString()])) await interrupt.WaitForExitAsync();
        // Limits the shutdown to one minute; after that the wait throws instead of hanging the
        // test run.
        using (var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1))) await first.WaitForExitAsync(guard.Token);
        // Exit code 0 means the signal was handled as an orderly close; only then can the store
        // listing be expected in the output.
        Assert.True(first.ExitCode == 0, await firstErr);
        var store = Lines(await firstOut);
        Assert.Contains("Level_0=0", store);
        Assert.Contains("LEVEL=1", store);
        Assert.Contains("TOTAL ENEMY=3", store);
        // 20000 first-run coins, 3 x 500 for the kills and 3 x 1500 first-clear bonus: map 0 is the lesson, won on
        // this seed without a restore.
        Assert.Contains("TOTAL CENT=26000", store);
    }

    [Theory]
    [InlineData("file", "fireline: progress store {0}/progress.db is read-only")]
    [InlineData("folder", "fireline: cannot write in progress store directory {0}: ")]
    public async Task ReadOnlyStoreFileOrFolder_IsRefusedAtOpen_InOneLine(string what, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Run("--headless", "--frames", "1", "--data-dir", DataDir);
        string db = Path.Combine(DataDir, ProgressStore.FileName);
        // The next run may be a different user who could not open the old lock file. Removing it
        // leaves the folder's own permissions to decide whether a new one can be made.
        File.Delete(Path.Combine(DataDir, ProgressStore.LockFileName));
        // The three groups of bits are owner, group and others, so this is rwxr-xr-x: another user
        // may pass through to the data folder but not write here.
        File.SetUnixFileMode(work, (UnixFileMode)0b111_101_101);
        if (what == "file")
        {
            // Anyone may write in the folder but nobody may write the store file, so the file
            // alone can cause the refusal. The other branch reverses this with a writable file in
            // a read-only folder.
            File.SetUnixFileMode(DataDir, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(db, (UnixFileMode)0b100_100_100);
        }
        else
        {
            File.SetUnixFileMode(DataDir, (UnixFileMode)0b101_101_101);
            File.SetUnixFileMode(db, (UnixFileMode)0b110_110_110);
        }

        // Permissions do not bind root, so as root the program runs as nobody.
        var start = Program("--headless", "--frames", "1", "--data-dir", DataDir, "--print-store");
        if (Environment.UserName == "root")
        {
            if (!File.Exists("/usr/sbin/runuser")) return;
            // Each insert goes to the front, so the parts are added in reverse and end up as:
            // runuser -u nobody -- dotnet, then the library and its arguments. The old FileName
            // must be read before it is overwritten below.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "--");
            start.ArgumentList.Insert(0, "nobody");
            start.ArgumentList.Insert(0, "-u");
            start.FileName = "/usr/sbin/runuser";
            start.Environment["DOTNET_CLI_HOME"] = work;
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1))) await p.WaitForExitAsync(guard.Token);
        // Gives the owner write permission again, without which Dispose could not delete the
        // folder's contents for an ordinary user.
        File.SetUnixFileMode(DataDir, (UnixFileMode)0b111_101_101);

        Assert.Equal(2, p.ExitCode);
        Assert.Equal("", await stdout);
        // Matched only at the start because the folder message goes on after its colon with a
        // reason that is not fixed here.
        Assert.StartsWith(string.Format(expected, DataDir), Assert.Single(Lines(await stderr)));
    }
}
