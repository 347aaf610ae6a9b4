/*
 * Pins down what ProgressStore promises: whole numbers under text keys in a SQLite file, batches,
 * a lock on the folder, retries of failed saves, and recovery from damaged files and rows. xUnit
 * makes a new instance for each test, so every test has its own folder and error text, and Dispose
 * removes the folder. Many tests write, close and reopen, because a folder can be held by one
 * store at a time. Helpers use plain SQLite connections to plant bad data or to see what reached
 * the file, and probe processes play a second copy of the game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Fireline.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Fireline.Tests.Store;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Matches a moved-aside store by its UTC time stamp, with an optional counter such as "-1" for
    /// a repeat within the same second. The end anchor keeps out companions such as "-wal".
    /// </summary>
    private static readonly Regex MovedAsideName = new(@"^progress\.db\.corrupt-\d{8}T\d{6}Z(-\d+)?$");

    /// <summary>
    /// The random name keeps tests and parallel runs apart. The folder is not made here: opening a
    /// store creates it, and tests that plant files first must create it themselves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fireline-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives what the stores report. Many tests count its lines, so every store opened in a test
    /// adds to the same text unless the test clears it.
    /// </summary>
    private readonly StringWriter errors = new();

    // The store names only the owner it is given; these tests open it as the game does.
    private static readonly StoreOwner Owner = new("fireline", "Fireline");

    private string StorePath => Path.Combine(dir, ProgressStore.FileName);

    public void Dispose()
    {
        // Some tests never open a store, such as the one for the default path, so the folder may
        // not exist.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A second call while an earlier store of the same test is still open is refused, so close or
    /// dispose the first one before calling this again.
    /// </summary>
    private ProgressStore OpenStore() => ProgressStore.Open(dir, errors, Owner);

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void Get_AbsentKey_ReturnsTheGivenDefault(int defaultValue)
    {
        using var store = OpenStore();
        // A second key that does exist shows that the default is used for absent keys alone.
        store.Set("present", 5);

        Assert.Equal(defaultValue, store.Get("absent", defaultValue));
        // Asking with a default must not create the key.
        Assert.False(store.HasKey("absent"));
        Assert.Equal(5, store.Get("present", defaultValue));
    }

    [Fact]
    public void Get_WithoutDefault_IsZero()
    {
        using var store = OpenStore();

        Assert.Equal(0, store.Get("never set"));
    }

    [Theory]
    [InlineData("TOTAL CENT", 1234)]
    [InlineData("Level_3", -1)]
    [InlineData("k", 0)]
    [InlineData("k", int.MinValue)]
    [InlineData("k", int.MaxValue)]
    [InlineData("", 42)]
    [InlineData("  padded  ", 9)]
    [InlineData("ünïcödé ✓ 😀", 77)]
    public void Set_StoresValueUnchanged_AndItSurvivesReopen(string key, int value)
    {
        // The inner block closes the store, so that the reads after it come from the file and not
        // from this instance's memory.
        using (var store = OpenStore())
        {
            store.Set(key, value);

            Assert.True(store.HasKey(key));
            // The default 3 is none of the values in the data, so a lost key cannot pass as a
            // match.
            Assert.Equal(value, store.Get(key, defaultValue: 3));
        }

        using var reopened = OpenStore();
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.Get(key, defaultValue: 3));
        // The whole content is compared, which also catches an extra row or a key that was trimmed
        // or changed on the way.
        Assert.Equal([new KeyValuePair<string, int>(key, value)], reopened.Snapshot());
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void Keys_AreCaseAndSpaceSensitive()
    {
        using (var store = OpenStore())
        {
            store.Set("Level", 1);
            store.Set("level", 2);
            // The trailing space is part of the key: the last assert finds nothing under the same
            // word without it.
            store.Set("LEVEL ", 3);
        }

        using var reopened = OpenStore();
        Assert.Equal(1, reopened.Get("Level"));
        Assert.Equal(2, reopened.Get("level"));
        Assert.Equal(3, reopened.Get("LEVEL "));
        Assert.False(reopened.HasKey("LEVEL"));
    }

    [Fact]
    public void Set_Twice_KeepsOnlyTheLastValue()
    {
        using (var store = OpenStore())
        {
            store.Set("score", 10);
            store.Set("score", -20);
            Assert.Equal(-20, store.Get("score"));
        }

        using var reopened = OpenStore();
        // A single pair proves that the second Set replaced the row and did not add one.
        Assert.Equal([new KeyValuePair<string, int>("score", -20)], reopened.Snapshot());
    }

    [Fact]
    public void Snapshot_IsSortedOrdinallyByKey()
    {
        string[] inserted = ["b", "é", "a b", "B", "_", "ab", "a", "Z", "A"];
        // Ordinal order goes by character code: capitals, then the underscore, then small letters,
        // then é. "a b" comes before "ab" because a space has a lower code than b.
        string[] ordinal = ["A", "B", "Z", "_", "a", "a b", "ab", "b", "é"];
        using (var store = OpenStore())
        {
            foreach (var key in inserted)
            {
                // The key's length serves as value, so the last assert can tell whether values
                // stayed with their keys: "a b" must carry 3 and "ab" 2.
                store.Set(key, key.Length);
            }

            Assert.Equal(ordinal, store.Snapshot().Select(pair => pair.Key));
        }

        using var reopened = OpenStore();
        Assert.Equal(ordinal, reopened.Snapshot().Select(pair => pair.Key));
        Assert.Equal(ordinal.Select(key => key.Length), reopened.Snapshot().Select(pair => pair.Value));
    }

    [Fact]
    public void InMemory_HasNoFile_AndBehavesLikeAStore()
    {
        using var store = ProgressStore.InMemory();
        store.Set("b", 2);
        store.Set("a", int.MinValue);

        // With no file behind it the store has no path to give, so callers must expect null here.
        Assert.Null(store.FilePath);
        Assert.Equal(int.MinValue, store.Get("a"));
        Assert.Equal(["a", "b"], store.Snapshot().Select(pair => pair.Key));
    }

    [Fact]
    public void Open_CreatesMissingDirectories_AndReportsTheFilePath()
    {
        // Neither the test's folder nor the two below it exist yet, so the whole chain has to be
        // created.
        var nested = Path.Combine(dir, "one", "two");

        using var store = ProgressStore.Open(nested, errors, Owner);

        Assert.Equal(Path.Combine(nested, ProgressStore.FileName), store.FilePath);
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void Set_KeyThatIsNotValidUnicode_IsRejectedAndNotStored()
    {
        using var store = OpenStore();

        // Half of a surrogate pair cannot be written as UTF-8, so the key could not come back from
        // the file as it went in. The refusal has to come before the value reaches memory, which
        // the empty snapshot shows.
        Assert.Throws<ArgumentException>(() => store.Set("lone \uD800 surrogate", 1));
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void Set_AfterDispose_Throws()
    {
        var store = OpenStore();
        // Disposed by hand, since the test needs the object after its end.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.Set("k", 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(300)]
    public async Task KilledWriter_KeepsEveryAcknowledgedValue_AndTheFileStaysValid(int acknowledgementsBeforeKill)
    {
        // The probe is another process that stores i under "k" + i and then prints i. A printed
        // number is thus a promise that the value will outlive the process.
        using var probe = StartProbe(dir);
        var acknowledged = new List<int>();
        // Stops the reading after two minutes, so a probe that hangs fails the test and does not
        // block the run.
        using (var hangGuard = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            while (acknowledged.Count < acknowledgementsBeforeKill)
            {
                // A null line means the probe closed its output by ending; its error text is put
                // into the exception, as it would otherwise be lost.
                var line = await probe.StandardOutput.ReadLineAsync(hangGuard.Token)
                    ?? throw new InvalidOperationException("probe exited early: " + await probe.StandardError.ReadToEndAsync());
                acknowledged.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
        }

        // Kill gives the probe no chance to close its store, so whatever is found later was
        // already in the file's care.
        probe.Kill();
        await probe.WaitForExitAsync();
        // Lines already in the pipe when the kill landed were acknowledged too.
        var rest = await probe.StandardOutput.ReadToEndAsync();
        acknowledged.AddRange(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => int.Parse(line, CultureInfo.InvariantCulture)));

        // The numbers must run from 0 without a gap. With 40 read before the kill and 2 left in
        // the pipe, the list has to be exactly 0 to 41.
        Assert.Equal(Enumerable.Range(0, acknowledged.Count), acknowledged);
        using var store = OpenStore();
        // The default -1 is no possible index, so a lost value shows up as a mismatch.
        Assert.All(acknowledged, i => Assert.Equal(i, store.Get("k" + i, defaultValue: -1)));
        Assert.Empty(errors.ToString());
        Assert.Empty(MovedAsideFiles());
        // The recovered store must also take new values, not just be readable.
        store.Set("after kill", 1);
    }

    [Fact]
    public void SecondOpenOfAFolder_IsRefusedInOneLine_UntilTheFirstCloses()
    {
        var first = OpenStore();
        first.Set("first", 1);

        // The lock holds within one process too, not just between processes.
        var refused = Assert.Throws<StoreInUseException>(() => ProgressStore.Open(dir, errors, Owner));
        Assert.Equal($"fireline: another Fireline is using {dir}", refused.Message);
        // Another owner's names, not the game's, when another program opens the store.
        var other = Assert.Throws<StoreInUseException>(() => ProgressStore.Open(dir, errors, new StoreOwner("skirmish", "Skirmish")));
        Assert.Equal($"skirmish: another Skirmish is using {dir}", other.Message);
        // The refused attempts must not have disturbed the holder: it still reads and writes.
        Assert.Equal(1, first.Get("first"));
        first.Set("first", 2);
        // Close returns true when nothing is left unsaved, and it gives up the folder for the next
        // open.
        Assert.True(first.Close());

        using var second = OpenStore();
        Assert.Equal(2, second.Get("first"));
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public async Task FolderHeldByAnotherProcess_IsRefused_AndAKilledHolderLeavesNoStaleLock()
    {
        using var probe = StartProbe(dir, "child");
        // The probe holds the store once it has acknowledged its first value.
        Assert.Equal("0", await probe.StandardOutput.ReadLineAsync());

        var refused = Assert.Throws<StoreInUseException>(() => ProgressStore.Open(dir, errors, Owner));
        Assert.Contains(dir, refused.Message);

        probe.Kill();
        await probe.WaitForExitAsync();
        // Opened right after the holder's death, with no cleaning up in between: the lock must end
        // with the process that held it.
        using var store = OpenStore();
        Assert.Equal(0, store.Get("child0", defaultValue: -1));
        Assert.Empty(errors.ToString());
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public async Task FolderHeldByAnotherProcess_StaysRefused_WhateverBecomesOfTheFilesBesideTheStore(string what)
    {
        using var probe = StartProbe(dir, "child");
        Assert.Equal("0", await probe.StandardOutput.ReadLineAsync());
        // Whatever lock file a copy of the game keeps, or kept in earlier versions, is no part of the lock.
        foreach (var file in Directory.GetFiles(dir))
        {
            // Keeps the store and its SQLite companions and deletes the rest. "progress.db-wal"
            // stays because of its beginning, while a name ending in ".lock" goes even if it
            // begins the same way.
            if (!Path.GetFileName(file).StartsWith(ProgressStore.FileName, StringComparison.Ordinal) || file.EndsWith(".lock", StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }

        if (what == "replaced")
        {
            // A new, unlocked file under the lock's name must not make the folder look free.
            File.WriteAllText(Path.Combine(dir, ProgressStore.LockFileName), "");
        }

        var refused = Assert.Throws<StoreInUseException>(() => ProgressStore.Open(dir, errors, Owner));
        Assert.Equal($"fireline: another Fireline is using {dir}", refused.Message);

        probe.Kill();
        await probe.WaitForExitAsync();
        using var store = OpenStore();
        Assert.Equal(0, store.Get("child0", defaultValue: -1));
    }

    [Fact]
    public void FolderOnAReadOnlyFileSystem_IsNamedSo_NotTakenForASecondCopy()
    {
        // Mounting needs root, and the mount options used are those of Linux. Elsewhere the test
        // returns early and checks nothing. Permission bits would not do in place of a mount,
        // since root may write regardless of them.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return;
        }

        using (var store = OpenStore())
        {
            store.Set("kept", 1);
        }

        // An old lock file too, which used to turn the read-only folder into "another Fireline".
        File.WriteAllText(Path.Combine(dir, ProgressStore.LockFileName), "");
        // Binding the folder onto itself makes it a mount of its own, which can be turned
        // read-only without touching the rest of the disk. Where mounting is not permitted, as in
        // many containers, the test ends here.
        if (!Mount("--bind", dir, dir))
        {
            return;
        }

        try
        {
            Assert.True(Mount("-o", "remount,ro,bind", dir), "the bind mount could not be made read-only");
            var refused = Assert.Throws<IOException>(() => ProgressStore.Open(dir, errors, Owner));
            Assert.IsNotType<StoreInUseException>(refused);
            Assert.Equal($"fireline: progress store directory {dir} is on a read-only file system; give another with --data-dir", refused.Message);
        }
        finally
        {
            // The mount must be gone before Dispose runs, or the folder could not be deleted. The
            // finally block sees to it even when an assert fails.
            using var umount = Process.Start("umount", dir);
            umount.WaitForExit();
        }
    }

    /// <summary>
    /// Runs the system's mount command and tells by its exit code whether it worked. Each argument
    /// is passed separately, so a path with spaces needs no quoting.
    /// </summary>
    private static bool Mount(params string[] arguments)
    {
        var start = new ProcessStartInfo("mount") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var mount = Process.Start(start)!;
        mount.WaitForExit();
        return mount.ExitCode == 0;
    }

    [Fact]
    public void Batch_ReadsSeeItsSetsAtOnce_TheFileOnlyWhenTheOutermostBatchEnds()
    {
        using var store = OpenStore();
        using (store.Batch())
        {
            store.Set("a", 1);
            using (store.Batch())
            {
                // The end of this inner batch must not write anything, which the checks after it
                // confirm while the outer one is still open.
                store.Set("b", 2);
            }

            // Reads are answered from memory, so both values are there although the file has
            // neither.
            Assert.Equal((1, 2), (store.Get("a"), store.Get("b")));
            Assert.Equal(2, store.UnsavedCount);
            // ReadFile uses a connection of its own, and so sees committed rows alone.
            Assert.Empty(ReadFile());
        }

        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal([("a", 1L), ("b", 2L)], ReadFile());
    }

    [Fact]
    public void FailingWrite_KeepsValuesInMemory_WarnsOnce_AndTheNextGoodCommitWritesEverythingPending()
    {
        var store = OpenStore();
        store.Set("before", 1);
        // From here on the file cannot gain a page, so saves fail once the free room in its
        // present pages is used up.
        SetPageLimit(store, full: true);

        // New keys need new pages, which the full file cannot give.
        for (var i = 0; i < 200; i++)
        {
            store.Set($"key number {i} with a long name to fill pages quickly", i);
        }

        Assert.NotNull(store.SaveError);
        Assert.Contains("full", store.SaveError);
        // The last key was set long after saving began to fail, and is still readable from memory.
        Assert.Equal(199, store.Get("key number 199 with a long name to fill pages quickly"));
        Assert.True(store.UnsavedCount > 0);
        // Up to 200 saves failed, yet one line is written: the warning belongs to the change from
        // saving to not saving, not to each attempt.
        var warning = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"fireline: progress is not being saved to {StorePath}: ", warning);

        SetPageLimit(store, full: false);
        // One ordinary Set is enough to write everything that had piled up, not just its own key.
        store.Set("after", 2);
        Assert.Null(store.SaveError);
        Assert.Equal(0, store.UnsavedCount);
        Assert.True(store.Close());

        using var reopened = OpenStore();
        // 1 for "before", 200 from the loop and 1 for "after" make 202, so no pending value was
        // dropped.
        Assert.Equal(202, reopened.Snapshot().Count);
        Assert.Equal(150, reopened.Get("key number 150 with a long name to fill pages quickly"));
        Assert.Equal(2, reopened.Get("after"));
    }

    [Fact]
    public void FailedSave_IsRetriedOnItsOwn_OnceASecondHasPassed_WithNoNewChange()
    {
        var clock = new SteppedClock();
        // The stepped clock lets the test decide when the retry is due, with no real waiting.
        var store = ProgressStore.Open(dir, errors, Owner, clock);
        SetPageLimit(store, full: true);
        for (var i = 0; i < 100; i++)
        {
            store.Set($"won key {i} with a long name to fill pages quickly", i);
        }

        Assert.NotNull(store.SaveError);
        // Saving is possible again from here, but the store cannot know it until it tries.
        SetPageLimit(store, full: false);

        // Too soon: nothing is tried, so a frame costs one check.
        clock.Advance(ProgressStore.RetryInterval - TimeSpan.FromMilliseconds(1));
        store.RetryFailedSave();
        Assert.NotNull(store.SaveError);

        // Now exactly the full interval has passed, which already counts as due.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        store.RetryFailedSave();
        Assert.Null(store.SaveError);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(100, ReadFile().Count);
        var said = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One line for the failure and one for the recovery; the early retry in between adds none.
        Assert.Equal(2, said.Length);
        Assert.EndsWith("; it is kept in memory and retried every second and on every change", said[0]);
        Assert.Equal($"fireline: progress is being saved again to {StorePath}", said[1]);
        store.Close();
    }

    [Fact]
    public void Runtime_RetriesAFailedSaveAtAFrameBoundary()
    {
        var clock = new SteppedClock();
        var store = ProgressStore.Open(dir, errors, Owner, clock);
        var runtime = new Fireline.Engine.Core.Runtime(new Fireline.Engine.Core.RuntimeOptions
        {
            Store = store,
            Scenes = [new Fireline.Engine.Core.SceneDefinition("Empty", _ => { })],
        });
        runtime.LoadScene(0);
        SetPageLimit(store, full: true);
        for (var i = 0; i < 100; i++)
        {
            store.Set($"won key {i} with a long name to fill pages quickly", i);
        }

        SetPageLimit(store, full: false);
        // The store's clock has not moved, so this frame must not save, although the disk has room
        // again. The frame time given to Step does not count towards the interval.
        runtime.Step(1f / 60f);
        Assert.NotNull(store.SaveError);
        clock.Advance(ProgressStore.RetryInterval);
        // With the interval over, stepping a frame is all it takes; nothing is set and no retry is
        // called by the test.
        runtime.Step(1f / 60f);
        Assert.Null(store.SaveError);
        Assert.Equal(100, ReadFile().Count);
        store.Close();
    }

    [Fact]
    public void Close_WhileTheDiskIsFull_SaysSoAndKeepsTheLastSavedState()
    {
        var store = OpenStore();
        store.Set("saved", 1);
        SetPageLimit(store, full: true);
        for (var i = 0; i < 100; i++)
        {
            store.Set($"lost key {i} with a long name to fill pages quickly", i);
        }

        // False tells the caller that values are being lost, since nothing will retry them after
        // the close.
        Assert.False(store.Close());
        Assert.True(store.UnsavedCount > 0);

        // The failed Close must still have given up the folder, or this open would be refused.
        using var reopened = OpenStore();
        Assert.Equal(1, reopened.Get("saved"));
        // 1 + 100 rows would mean that everything was saved; fewer shows that the page limit did
        // take effect.
        Assert.True(reopened.Snapshot().Count < 101);
    }

    /// <summary>Makes the store file unable to grow, as a full disk would, or lifts the limit.</summary>
    private static void SetPageLimit(ProgressStore store, bool full)
    {
        // The limit belongs to a connection and is not kept in the file, so it has to be set on
        // the store's own connection. One set on another connection would leave the store's saves
        // alone.
        using var command = store.Connection!.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        var pages = (long)command.ExecuteScalar()!;
        // SQLite then refuses to go beyond the pages already in use, though rows still fit into
        // free room within them. A million pages is far more than these tests need, which lifts
        // the limit.
        command.CommandText = $"PRAGMA max_page_count = {(full ? pages : 1_000_000)}";
        command.ExecuteNonQuery();
    }

    /// <summary>What another reader of the file sees (SQLite's readers are not held off by the folder's lock).</summary>
    private List<(string, long)> ReadFile()
    {
        // Without pooling the file handle goes away with the connection; a pooled one could stay
        // open and get in the way of later opens or of deleting the folder.
        using var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = StorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM store ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read())
        {
            // SQLite integers are 64 bits wide, which is why the expected values are written as
            // longs.
            rows.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return rows;
    }

    [Theory]
    [InlineData("garbage bytes", "file is not a database")]
    [InlineData("truncated header", "truncated header")]
    [InlineData("a few bytes", "file is not a database")]
    [InlineData("foreign schema", "wrong shape")]
    [InlineData("smashed page", "integrity check failed")]
    public void InvalidFile_IsMovedAsideIntact_WithOneErrorLine_AndTheStoreStartsFresh(string fixture, string reason)
    {
        Directory.CreateDirectory(dir);
        WriteFixture(StorePath, fixture);
        // Taken before the store sees the file, to prove later that it was moved byte for byte.
        var original = File.ReadAllBytes(StorePath);

        using (var store = OpenStore())
        {
            // The damaged file is out of the way at this point, so the store starts empty and
            // takes new values in the same session.
            Assert.Empty(store.Snapshot());
            store.Set("fresh", 7);
        }

        var moved = Assert.Single(MovedAsideFiles());
        Assert.Matches(MovedAsideName, moved);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(dir, moved)));
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(StorePath, line);
        Assert.Contains(reason, line);
        Assert.Contains(Path.Combine(dir, moved), line);
        Assert.EndsWith("starting fresh", line);

        using var reopened = OpenStore();
        Assert.Equal(7, reopened.Get("fresh"));
        // Still the one line from the first open: the new file is sound, so opening it again adds
        // nothing.
        Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("too large", "is 4294967296, which does not fit in 32 bits")]
    [InlineData("negative too large", "is -2147483649, which does not fit in 32 bits")]
    [InlineData("text", "is the text 'lots\\u000A', not a number")]
    [InlineData("long text", "is the text 'xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx...', not a number")]
    [InlineData("blob", "is a blob of 3 bytes, not a number")]
    [InlineData("real", "is the real number 1.5, not a whole number")]
    [InlineData("NULL", "is missing (NULL)")]
    public void RowWhoseValueIsNotA32BitInteger_IsLeftOutAlone_SaidOnce_AndASetOfItsKeyReplacesIt(string bad, string problem)
    {
        // The line break in the key has to appear escaped in the message, or the report would
        // spread over two lines.
        const string BadKey = "TOTAL\nENEMY";
        Directory.CreateDirectory(dir);
        WriteStoreWithABadRow(StorePath, BadKey, bad);
        // Type and text of the bad row as found, for comparison after another key has been saved.
        var before = RawRow(StorePath, BadKey);

        using (var store = OpenStore())
        {
            Assert.Equal(31000, store.Get("TOTAL CENT"));
            Assert.Equal(4, store.Get("LEVEL"));
            // The value reads as unset and gives the default, while the next assert finds that the
            // key exists. Code that asks HasKey before reading must cope with both being true.
            Assert.Equal(-5, store.Get(BadKey, -5));
            Assert.True(store.HasKey(BadKey));
            Assert.True(store.HasKey("ISGAMESTART"));
            Assert.False(store.IsEmpty);
            Assert.Equal(["ISGAMESTART", "LEVEL", "TOTAL CENT"], store.Snapshot().Select(pair => pair.Key));
            // Commits a different key, to show that saving does not rewrite or drop the row that
            // could not be read.
            store.Set("LEVEL", 5);
        }

        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(
            $"fireline: progress store {StorePath}: the value of 'TOTAL\\u000AENEMY' {problem}; its value reads as unset until the game sets the key, and the row stays in the file as it is",
            line);
        Assert.Empty(MovedAsideFiles());
        // Other keys' commits leave the row as it was found.
        Assert.Equal(before, RawRow(StorePath, BadKey));

        using (var store = OpenStore())
        {
            Assert.Equal(5, store.Get("LEVEL"));
            store.Set(BadKey, 12);
            Assert.Equal(12, store.Get(BadKey));
        }

        // Drops whatever the earlier opens said, so the empty text at the end speaks for the last
        // open alone.
        errors.GetStringBuilder().Clear();
        using var reopened = OpenStore();
        Assert.Equal(12, reopened.Get(BadKey));
        Assert.Equal(31000, reopened.Get("TOTAL CENT"));
        // The file now holds a true integer under the key, so the bad value is gone for good.
        Assert.Equal(("integer", "12"), RawRow(StorePath, BadKey));
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void ManyBadRows_AreNamedUpToTen_ThenCounted_AndARowWithAKeyThatIsNotTextIsKeptToo()
    {
        Directory.CreateDirectory(dir);
        // One good row and one whose key is a blob: SQLite lets a blob stay a blob in a TEXT
        // column.
        CreateDatabase(StorePath, [
            "CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID",
            "INSERT INTO store VALUES ('TOTAL CENT', 900)",
            "INSERT INTO store VALUES (x'00ff', 1)"]);
        using (var store = OpenStore())
        {
            Assert.Equal(900, store.Get("TOTAL CENT"));
            Assert.Single(store.Snapshot());
            // Not empty although one row was left out; a store with unreadable rows must not be
            // taken for a new one either.
            Assert.False(store.IsEmpty);
        }

        Assert.EndsWith(
            "a row whose key is not text (a blob of 2 bytes) is left out; it stays in the file", errors.ToString().TrimEnd());
        errors.GetStringBuilder().Clear();
        // Adds twelve bad rows to the same file, "bad 00" to "bad 11". The word 'text' does not
        // look like a number, so the INTEGER column keeps it as text.
        CreateDatabase(StorePath, [.. Enumerable.Range(0, 12).Select(i => $"INSERT INTO store VALUES ('bad {i:D2}', 'text')")]);

        using (var store = OpenStore())
        {
            Assert.Equal(900, store.Get("TOTAL CENT"));
            Assert.Single(store.Snapshot());
        }

        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Thirteen rows are bad, twelve by value and one by key. Ten are named, one line each, and
        // an eleventh line counts the remaining three: "bad 10", "bad 11" and the blob key, which
        // SQLite sorts after text.
        Assert.Equal(11, lines.Length);
        Assert.Contains("'bad 00'", lines[0]);
        Assert.Contains("'bad 09'", lines[9]);
        Assert.EndsWith("3 more rows are left out the same way", lines[10]);
        Assert.Empty(MovedAsideFiles());
        using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        raw.Open();
        using var count = raw.CreateCommand();
        count.CommandText = "SELECT count(*) FROM store";
        // 1 good row, 1 with a blob key and 12 with text values: leaving rows out removed none of
        // them from the file.
        Assert.Equal(14L, count.ExecuteScalar());
    }

    [Fact]
    public void TheProgram_WithADamagedFirstRunMarker_KeepsTheProgress_ListsTheRest_AndSaysWhichKey()
    {
        Directory.CreateDirectory(dir);
        // Here the damaged row is the first-run marker itself, so the file has just two readable
        // rows.
        WriteStoreWithABadRow(StorePath, "ISGAMESTART", "text");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Runs the whole program inside the test for three frames, with its output caught in the
        // two writers.
        int code = Fireline.Desktop.App.Run(["--headless", "--frames", "3", "--data-dir", dir, "--print-store"], stdout, stderr);

        Assert.Equal(0, code);
        // Not a first run: the coins are the player's, not the first-run 20000, and no other first-run key appears.
        Assert.Equal(["LEVEL=4", "TOTAL CENT=31000"], stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the value of 'ISGAMESTART' is the text 'lots\\u000A', not a number", line);
        // The run must not have written a fresh marker over the damaged one.
        Assert.Equal(("text", "lots\n"), RawRow(StorePath, "ISGAMESTART"));
    }

    [Fact]
    public void InvalidFile_TakesItsCompanionsAlong_AndRepeatsGetACounter()
    {
        // The clock stands still, so both damaged files get the same time stamp and the second
        // needs a counter to have a name of its own.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(StorePath, [1, 2, 3]);
        File.WriteAllBytes(StorePath + "-wal", [4, 5]);
        File.WriteAllBytes(StorePath + "-shm", [6]);
        ProgressStore.Open(dir, errors, Owner, clock).Dispose();
        // Replaces the new store that the first open left behind, to force a second move.
        File.WriteAllBytes(StorePath, [9, 9, 9]);
        ProgressStore.Open(dir, errors, Owner, clock).Dispose();

        var stem = StorePath + ".corrupt-20261223T101500Z";
        Assert.Equal([1, 2, 3], File.ReadAllBytes(stem));
        // The companions take the new stem plus their own ending, so they still belong to the
        // moved file by SQLite's naming.
        Assert.Equal([4, 5], File.ReadAllBytes(stem + "-wal"));
        Assert.Equal([6], File.ReadAllBytes(stem + "-shm"));
        // The first move's files were not overwritten; the second went beside them with "-1".
        Assert.Equal([9, 9, 9], File.ReadAllBytes(stem + "-1"));
        // Only Windows keeps a lock file; elsewhere the directory itself is locked.
        string[] entries = [ProgressStore.FileName, "progress.db.corrupt-20261223T101500Z", "progress.db.corrupt-20261223T101500Z-1",
            "progress.db.corrupt-20261223T101500Z-shm", "progress.db.corrupt-20261223T101500Z-wal"];
        Assert.Equal(OperatingSystem.IsWindows() ? [.. entries, ProgressStore.LockFileName] : entries, DirectoryEntries());
        Assert.Equal(2, errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("data dir under a regular file")]
    [InlineData("store path is a directory")]
    public void UnopenableLocation_ThrowsIOExceptionNamingThePath(string situation)
    {
        Directory.CreateDirectory(dir);
        string dataDir;
        if (situation == "data dir under a regular file")
        {
            // A folder cannot be created below a regular file, so making the data directory fails.
            File.WriteAllText(Path.Combine(dir, "plain"), "x");
            dataDir = Path.Combine(dir, "plain", "fireline");
        }
        else
        {
            // The folder itself is fine here, but a directory sits where the database file should
            // be.
            Directory.CreateDirectory(StorePath);
            dataDir = dir;
        }

        // ThrowsAny also accepts classes derived from IOException, where Throws asks for exactly
        // that type.
        var error = Assert.ThrowsAny<IOException>(() => ProgressStore.Open(dataDir, errors, Owner));

        Assert.Contains(dataDir, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Empty(errors.ToString());
        // A location that cannot be opened is not a damaged store, so nothing may be renamed.
        Assert.Empty(MovedAsideFiles());
    }

    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/skirmish")]
    [InlineData(null, "/home/u", "/home/u/.local/share/skirmish")]
    [InlineData("", "/home/u", "/home/u/.local/share/skirmish")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/skirmish")]
    public void DefaultDataDir_PrefersAnAbsoluteXdgDataHome_WithTheCallersFolder(string? xdgDataHome, string home, string expected)
    {
        // Both environment values are passed in, so the test does not depend on the machine or
        // change its environment. A relative, empty or missing data home falls back to
        // .local/share under the home folder.
        Assert.Equal(expected, ProgressStore.DefaultDataDir("skirmish", xdgDataHome, home));
    }

    /// <summary>
    /// Names without their folder, files and directories alike. They are sorted because the file
    /// system promises no order.
    /// </summary>
    private string[] DirectoryEntries() =>
        Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).OfType<string>()
            .Order(StringComparer.Ordinal).ToArray();

    private string[] MovedAsideFiles() => DirectoryEntries().Where(name => name.Contains(".corrupt-")).ToArray();

    /// <summary>
    /// Writes one kind of damaged store to the path. The name comes from the test data, and an
    /// unknown one throws, so a typing error cannot pass as a fixture.
    /// </summary>
    private static void WriteFixture(string path, string fixture)
    {
        switch (fixture)
        {
            case "garbage bytes":
                var garbage = new byte[4096];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(17).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case "a few bytes":
                File.WriteAllBytes(path, [1, 2, 3]);
                break;
            case "truncated header":
                // The 16 bytes that open every SQLite file plus 3 more make 19 bytes, where a full
                // header has 100. The file thus looks right at first and then ends too early.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, 0x10, 0x00, 0x01]);
                break;
            case "foreign schema":
                // A sound database, but with text values and no primary key, so it is the table's
                // shape that must be refused.
                CreateDatabase(path, "CREATE TABLE store(key TEXT, value TEXT)", "INSERT INTO store VALUES ('a', 'abc')");
                break;
            case "smashed page":
                // Enough rows to fill several pages, so that one behind the first can be damaged.
                var statements = Enumerable.Range(0, 500)
                    .Select(i => $"INSERT INTO store VALUES ('key number {i}', {i})")
                    .Prepend("CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
                CreateDatabase(path, [.. statements]);
                using (var file = File.OpenWrite(path))
                {
                    // Position 8192 is the start of the third page when pages have 4096 bytes. The
                    // header and the schema on the first page stay whole, so the file opens and
                    // the damage comes out in the integrity check.
                    file.Position = 4096 * 2;
                    file.Write(Enumerable.Repeat((byte)0xAB, 4096).ToArray());
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture), fixture, null);
        }
    }

    /// <summary>
    /// A store the game could have written ("TOTAL CENT" 31000, "LEVEL" 4, the first-run marker) with one row
    /// under <paramref name="key"/> holding what another program or a damaged page could leave there.
    /// </summary>
    private static void WriteStoreWithABadRow(string path, string key, string bad)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // NOT NULL keeps a NULL out, so that row is written under a table without it and the rule put back after.
        Run(bad == "NULL"
            ? "CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER) WITHOUT ROWID"
            : "CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        foreach (var (goodKey, value) in new[] { ("TOTAL CENT", 31000), ("LEVEL", 4), ("ISGAMESTART", 0) })
        {
            // The key is the primary key, so a good row under the name of the bad one would make
            // the later insert fail.
            if (goodKey != key)
            {
                Run("INSERT INTO store VALUES ($key, $value)", goodKey, value);
            }
        }

        // SQLite decides the type of each value, not the column: text that is no number stays
        // text, and 1.5 stays real. 4294967296 is 2^32, whose low 32 bits are all zero, and
        // -2147483649 is one below the smallest int; both fit SQLite's 64 bits.
        Run("INSERT INTO store VALUES ($key, $value)", key, bad switch
        {
            "too large" => 4294967296L,
            "negative too large" => -2147483649L,
            "text" => "lots\n",
            "long text" => new string('x', 5000),
            "blob" => new byte[] { 1, 2, 3 },
            "real" => 1.5,
            "NULL" => DBNull.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(bad), bad, null),
        });
        if (bad == "NULL")
        {
            // Lets the next statement edit the stored table definition as text. SQLite does not
            // check the existing rows, so the NULL stays under a table that now forbids it and has
            // the shape the store expects.
            Run("PRAGMA writable_schema = ON");
            Run("UPDATE sqlite_schema SET sql = 'CREATE TABLE store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID' WHERE name = 'store'");
            Run("PRAGMA writable_schema = OFF");
        }

        void Run(string sql, string? k = null, object? value = null)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            if (k is not null)
            {
                command.Parameters.AddWithValue("$key", k);
                command.Parameters.AddWithValue("$value", value);
            }

            command.ExecuteNonQuery();
        }
    }

    /// <summary>The row under <paramref name="key"/> as SQLite holds it: its type and its value as text.</summary>
    private static (string Type, string? Value) RawRow(string path, string key)
    {
        using var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // Asks SQLite itself for type and text, so the answer does not pass through the store's
        // own reading of values.
        command.CommandText = "SELECT typeof(value), CAST(value AS TEXT) FROM store WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), $"no row under {key}");
        // A NULL stays NULL through the cast and is returned as null, with "null" as its type.
        return (reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }

    /// <summary>
    /// Creates the file if it is missing and otherwise adds to it, so a second call on the same
    /// path can insert more rows. Each statement is committed on its own.
    /// </summary>
    private static void CreateDatabase(string path, params string[] statements)
    {
        using var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Starts the probe on the folder, with further arguments after it. Disposing a Process does
    /// not end it, so the test has to kill the probe before it can open the store itself.
    /// </summary>
    private static Process StartProbe(string dataDir, params object[] arguments) =>
        StoreProbe.Start([dataDir, .. arguments]);

    /// <summary>
    /// Fixes the wall clock, which names the moved-aside files; timestamps for measuring intervals
    /// are not overridden.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A clock whose time moves only when told to.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long ticks;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add ticks unconverted: 1 ms
        /// is 10,000 of them.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }
}
