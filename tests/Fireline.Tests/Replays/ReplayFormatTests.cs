/*
 * Checks the replay format from both ends: frames recorded through a running game must read back
 * unchanged, and text written by hand must be played, cut short or refused as expected. Record and
 * RecordAutoplayBattle step a runtime while a ReplayWriter fills the file at path, which
 * ReplayReader.Read then opens; the hand-written cases mostly reach the reader through a
 * MemoryStream. On the reading side, Input.TryNext moves to a frame and gives its time, and
 * Input.Poll then fills in that frame's input. Two tests also count the bytes allocated while
 * recording and while playing.
 */
using System.Numerics;
using System.Text;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Replays;

namespace Fireline.Tests.Replays;

/// <summary>The replay file itself: what is written reads back the same, and what cannot be played is refused.</summary>
public sealed class ReplayFormatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case a file of its own
    /// and parallel runs do not collide.
    /// </summary>
    readonly string path = Path.Combine(Path.GetTempPath(), "fireline-replay-" + Guid.NewGuid().ToString("N") + ".replay");

    /// <summary>
    /// File.Delete does nothing when the file does not exist, so tests that work purely in memory
    /// need no special case.
    /// </summary>
    public void Dispose() => File.Delete(path);

    /// <summary>Hands out the frames it was given, one per poll.</summary>
    sealed class FrameList(List<FrameInput> frames) : IInputSource
    {
        /// <summary>
        /// Index of the frame the next poll hands out. A poll past the last frame throws, so a
        /// runtime must not poll more often than there are frames.
        /// </summary>
        int next;

        public void Poll(FrameInput input) => input.CopyFrom(frames[next++]);
    }

    /// <summary>A level with a blank line and spaces at both ends of a line, which must come back as they were.</summary>
    const string Level = "name = odd  spacing \n\n  # indented\ngrid\n#####\n#.@.#\n#####\nend\n";

    /// <summary>
    /// Each frame starts from defaults at 1280x720 and nothing carries over from the frame before,
    /// which is why held keys and the pointer position are repeated in each frame that should keep
    /// them.
    /// </summary>
    static FrameInput Frame(Action<FrameInput> set)
    {
        var f = new FrameInput { ScreenWidth = 1280, ScreenHeight = 720 };
        set(f);
        return f;
    }

    /// <summary>Frames that touch every field and every awkward combination of edges and held state.</summary>
    static List<(float Dt, FrameInput Input)> AwkwardFrames()
    {
        // One third has no exact binary form and 719.99994 is the last float below 720, so both
        // survive a text file only if enough digits are written.
        var at = new Vector2(1f / 3f, 719.99994f);
        return
        [
            (1f / 60f, Frame(_ => { })),
            (1f / 60f, Frame(_ => { })),
            (1f / 60f, Frame(f => { f.PointerPosition = at; f.PointerDown = true; f.PointerHeld = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = at; f.PointerHeld = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = at; f.PointerUp = true; })),
            // A click inside one frame, and a release and new press inside one frame.
            (0.016712f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.PointerDown = f.PointerUp = true; })),
            (0.0163f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.PointerDown = f.PointerUp = f.PointerHeld = true; })),
            // Held with no edge (focus came back with the button down), then let go with none.
            (0.0171f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.PointerHeld = true; f.KeysHeld = Keys.W; })),
            (0f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysHeld = Keys.W; })),
            (0.05f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysPressed = Keys.Space | Keys.F3; f.KeysHeld = Keys.W | Keys.Space; })),
            // A key tapped within the frame: pressed, not held; and W held on alongside.
            (0.05f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysPressed = Keys.Enter; f.KeysHeld = Keys.W | Keys.Space; })),
            (0.05f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysHeld = Keys.Left | Keys.Up; })),
            (1f, Frame(f =>
            {
                // Negative zero equals zero in a float comparison, so only the bitwise check in
                // AssertSame notices a lost sign.
                f.PointerPosition = new Vector2(-0f, 3e-5f);
                f.KeysHeld = Keys.Left | Keys.Up;
                // float.Epsilon is the smallest positive float; a writer that rounds to a fixed
                // number of decimals would turn it into zero.
                f.GamepadStick = new Vector2(-0.70710677f, float.Epsilon);
                f.GamepadAPressed = true;
                f.GamepadAHeld = true;
                // The size changes in mid-recording and stays changed in the frames after, so the
                // one given at the start is not enough.
                f.ScreenWidth = 1919;
                f.ScreenHeight = 1;
            })),
            (1f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysHeld = Keys.Left | Keys.Up; f.GamepadAPressed = true; f.ScreenWidth = 1919; f.ScreenHeight = 1; })),
            (1f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.KeysHeld = Keys.Left | Keys.Up; f.GamepadAHeld = true; f.ScreenWidth = 1919; f.ScreenHeight = 1; })),
            // The trigger pulled with Start, held on its own, then let go as A goes down.
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.RightTriggerPressed = f.RightTriggerHeld = true;
                // GamepadUsed is set here and clear in the next frame although the trigger is
                // still held, so the one cannot be worked out from the other.
                f.GamepadStartPressed = true; f.GamepadUsed = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.RightTriggerHeld = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.GamepadAPressed = f.GamepadAHeld = true; f.GamepadUsed = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.RightTriggerHeld = true; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; })),
            // The menus' buttons: a press and a hold, a tap shorter than a frame, and the wheel turned both ways.
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1;
                // DPadLeft is pressed but not held, which is the tap. In the next frame B is held
                // with no press before it, so held buttons cannot be rebuilt from presses alone.
                f.PadPressed = PadButtons.A | PadButtons.DPadLeft; f.PadHeld = PadButtons.A; f.Wheel = 1f; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.PadHeld = PadButtons.A | PadButtons.B; f.Wheel = -0.5f; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; f.PadHeld = PadButtons.B; })),
            (1f / 60f, Frame(f => { f.PointerPosition = new Vector2(-0f, 3e-5f); f.ScreenWidth = 1919; f.ScreenHeight = 1; })),
        ];
    }

    /// <summary>
    /// The input changes once, halfway: of 500 frames, 0 to 249 hold nothing and 250 to 499 hold D,
    /// with no press edge. The lambda runs inside Frame before the loop moves on, so it sees the
    /// right i.
    /// </summary>
    static List<(float Dt, FrameInput Input)> QuietFrames(int count, Func<int, float> dt)
    {
        var frames = new List<(float, FrameInput)>();
        for (int i = 0; i < count; i++) frames.Add((dt(i), Frame(f => f.KeysHeld = i >= count / 2 ? Keys.D : Keys.None)));
        return frames;
    }

    /// <summary>
    /// Only names are passed as theory data; the test builds the frames from the name through
    /// Sequence.
    /// </summary>
    public static TheoryData<string> Sequences => ["awkward", "headless", "window"];

    /// <summary>
    /// Any name other than the first two falls through to the window case. Its times are
    /// repeatable, not random: frame 0 takes 0.015 s, frame 1 takes 0.015 + 919 × 3.1e-6, about
    /// 0.01785 s, and frame 3, like every seventh after it, takes 0.05 s.
    /// </summary>
    static List<(float Dt, FrameInput Input)> Sequence(string name) => name switch
    {
        "awkward" => AwkwardFrames(),
        // Headless: one frame time throughout, so idle frames fold into runs.
        "headless" => QuietFrames(500, _ => 1f / 60f),
        // A window: a measured time per frame, some repeating.
        _ => QuietFrames(500, i => i % 7 == 3 ? 0.05f : 0.015f + (i * 7919 % 1000) * 3.1e-6f),
    };

    /// <summary>
    /// Records the frames as a game would, by stepping a runtime whose scene is empty, and leaves
    /// the result at path. The header values are fixed, and Header_ReadsBackAsWritten expects
    /// exactly these.
    /// </summary>
    void Record(List<(float Dt, FrameInput Input)> frames, bool finish = true)
    {
        using var store = ProgressStore.InMemory();
        store.Set("TOTAL CENT", 123);
        // Store lines have the form KEY=VALUE, so a key that itself holds an equals sign and a
        // backslash comes back only if writer and reader agree on how to tell them apart.
        store.Set("odd \\ key with = signs", -7);
        // The writer is disposed when this method returns, so callers read a file that is no
        // longer being written.
        using var writer = ReplayWriter.Create(path, new ReplayHeader
        {
            GameVersion = GameInfo.Version,
            Seed = -42,
            SceneIndex = SceneIds.MenuIndex,
            HouseAds = false,
            Store = store.Snapshot(),
            LevelText = Level,
        });
        var inputs = frames.ConvertAll(f => f.Input);
        // The recorder stands between the list and the runtime: the runtime polls it, and it draws
        // on the list.
        var recording = new RecordingInput(new FrameList(inputs), writer);
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = [new SceneDefinition("Empty", _ => { })], Store = store, Input = recording });
        // The runtime's options need the recorder and the recorder needs the runtime, so this link
        // can be made only after both exist; it must come before the first step.
        recording.Attach(runtime);
        runtime.LoadScene(0);
        // Frame times go to Step while inputs come from the polled list, so the two stay paired
        // only as long as each step polls once.
        foreach (var (dt, _) in frames) runtime.Step(dt);
        if (finish) writer.Finish(runtime, completed: true);
        // Write errors are kept in Failure, so without this check a failed recording would show up
        // later as a puzzling read error.
        Assert.Null(writer.Failure);
    }

    /// <summary>
    /// Compares the two frames as text, so a mismatch prints both in full. A field that Show does
    /// not list is not compared: a new FrameInput field has to be added there.
    /// </summary>
    static void AssertSame(FrameInput expected, FrameInput actual, int frame)
    {
        string Show(FrameInput f) =>
            $"{f.PointerDown} {f.PointerHeld} {f.PointerUp} {Bits(f.PointerPosition)} {f.KeysPressed} {f.KeysHeld} " +
            $"{Bits(f.GamepadStick)} {f.GamepadAPressed} {f.GamepadAHeld} {f.GamepadStartPressed} {f.RightTriggerPressed} {f.RightTriggerHeld} " +
            $"{f.GamepadUsed} {f.PadPressed} {f.PadHeld} {BitConverter.SingleToInt32Bits(f.Wheel):x8} {f.ScreenWidth}x{f.ScreenHeight}";
        Assert.True(Show(expected) == Show(actual), $"frame {frame}: wrote {Show(expected)}, read {Show(actual)}");
    }

    /// <summary>
    /// Bit patterns tell apart what float equality does not: -0 gives 80000000 and 0 gives
    /// 00000000.
    /// </summary>
    static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8}";

    [Theory]
    [MemberData(nameof(Sequences))]
    public void WrittenFrames_ReadBackBitForBit(string name)
    {
        var frames = Sequence(name);
        Record(frames);

        var replay = ReplayReader.Read(path);

        Assert.True(replay.Ended);
        Assert.Equal(frames.Count, replay.FrameCount);
        // One object serves all the polls, so a field the reader failed to clear would still hold
        // the previous frame's value and show as a mismatch.
        var read = new FrameInput();
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(replay.Input.TryNext(out float dt));
            Assert.Equal(BitConverter.SingleToInt32Bits(frames[i].Dt), BitConverter.SingleToInt32Bits(dt));
            replay.Input.Poll(read);
            AssertSame(frames[i].Input, read, i + 1);
        }
        // The frames must also stop where the recording did, with none made up after the last.
        Assert.False(replay.Input.TryNext(out _));
    }

    [Fact]
    public void Header_ReadsBackAsWritten()
    {
        Record(AwkwardFrames());

        var header = ReplayReader.Read(path).Header;

        Assert.Equal((ReplayText.FormatVersion, GameInfo.Version, -42, SceneIds.MenuIndex), (header.FormatVersion, header.GameVersion, header.Seed, header.SceneIndex));
        // The comparison is ordered: the pairs must come back in the order they were set.
        Assert.Equal([new("TOTAL CENT", 123), new("odd \\ key with = signs", -7)], header.Store);
        Assert.Equal(Level, header.LevelText);
        // Record writes false, while a file without the line reads as true, so a setting that was
        // dropped on the way would be caught here.
        Assert.False(header.HouseAds);
    }

    [Fact]
    public void IdleFrames_AreRunLengthEncoded()
    {
        Record(Sequence("headless"));

        var lines = File.ReadAllLines(path);

        // 500 frames: the held key changes once; the rest are runs, a digest every 60 frames.
        Assert.Single(lines, l => l.StartsWith("f ", StringComparison.Ordinal));
        // With a digest every 60 frames, 500 / 60 is 8 in whole numbers, and one more makes 9.
        Assert.Equal(500 / ReplayText.CheckEvery + 1, lines.Count(l => l.StartsWith("check ", StringComparison.Ordinal)));
        // Counts what follows the header. One full frame line, nine checks and the end line make
        // 11, so the limit leaves at most 13 lines for all the runs.
        int frameLines = lines.Length - Array.IndexOf(lines, "begin") - 1;
        Assert.True(frameLines < 25, $"{frameLines} lines for 500 frames");
        Assert.Equal("end 500", lines[^1]);
    }

    [Fact]
    public void AFileCutOffAtALineEnd_PlaysTheFramesItHolds()
    {
        Record(Sequence("window"));
        var lines = File.ReadAllLines(path);
        // Cutting three lines before the last digest loses both that digest and the end line, yet
        // leaves at least 400 frames.
        int cut = Array.FindLastIndex(lines, l => l.StartsWith("check ", StringComparison.Ordinal)) - 3;
        // The line feed after the last kept line makes it a whole line. Without it this would be
        // the other case, a file cut inside a line.
        File.WriteAllText(path, string.Join('\n', lines[..cut]) + "\n");

        var replay = ReplayReader.Read(path);

        Assert.False(replay.Ended);
        Assert.InRange(replay.FrameCount, 400, 499);
    }

    [Theory]
    [InlineData("f at=3,4 dow", 5)]
    [InlineData("idle 5", 5)]
    [InlineData("check 5 coi", 5)]
    [InlineData("en", 5)]
    [InlineData("end 1", 5)]
    [InlineData("end 50", 5)]
    public void AFileCutInsideItsLastLine_PlaysItsWholeFrames_AndSaysWhere(string cut, int frames)
    {
        var replay = ReplayReader.Read(new MemoryStream(Encoding.UTF8.GetBytes(Head + "idle 5 dt=0.02\n" + cut)), "cut.replay");

        // A last line without its line feed is not trusted even if it parses: "idle 5" could be
        // the start of "idle 50", so it adds no frames, and "end 1" could be the start of a longer
        // count, so it is no mismatch.
        Assert.Equal((frames, 7, false), (replay.FrameCount, replay.CutOffLine, replay.Ended));
        int played = 0;
        while (replay.Input.TryNext(out _)) played++;
        // Plays the frames out as well, since FrameCount and what TryNext hands over must agree,
        // and reaching the cut must not count as a failure.
        Assert.Equal(frames, played);
        Assert.Null(replay.Failure);
    }

    [Theory]
    [InlineData("end 5")]
    [InlineData("end")]
    public void AWholeEndLineWithoutItsLineFeed_EndsTheFile_NotACut(string last)
    {
        // Here the missing line feed does no harm: "end 5" agrees with the five frames before it,
        // and a bare "end" has no count to check. CutOffLine stays 0 when there is no cut.
        var replay = ReplayReader.Read(new MemoryStream(Encoding.UTF8.GetBytes(Head + "idle 5 dt=0.02\n" + last)), "whole.replay");

        Assert.Equal((5, 0, true), (replay.FrameCount, replay.CutOffLine, replay.Ended));
    }

    [Fact]
    public void AFileThatGrowsAfterItWasChecked_PlaysTheFramesChecked()
    {
        File.WriteAllText(path, Head + "idle 5 dt=0.02\n");
        using var replay = ReplayReader.Read(path);
        // The file grows after Read has counted five frames but before the first is played;
        // playing must keep to that count and not run on to the new end of the file.
        File.AppendAllText(path, "idle 100\n");

        int played = 0;
        while (replay.Input.TryNext(out _)) played++;
        Assert.Equal(5, played);
    }

    [Fact]
    public void RecordingFrames_AllocatesNothingOnceWarm()
    {
        var awkward = AwkwardFrames();
        var frames = new List<(float Dt, FrameInput Input)>();
        // Every fifth frame comes from the awkward list in turn (i = 0 takes the first, i = 5 the
        // second) and the four between are blank, so runs keep starting and breaking off. All are
        // built up front because building them allocates.
        for (int i = 0; i < 2000; i++) frames.Add(i % 5 == 0 ? awkward[i / 5 % awkward.Count] : (awkward[0].Dt, Frame(_ => { })));
        using var store = ProgressStore.InMemory();
        using var writer = ReplayWriter.Create(path, new ReplayHeader { GameVersion = GameInfo.Version, Seed = 1, SceneIndex = 0 });
        var recording = new RecordingInput(new FrameList(frames.ConvertAll(f => f.Input)), writer);
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = [new SceneDefinition("Empty", _ => { })], Store = store, Input = recording });
        recording.Attach(runtime);
        runtime.LoadScene(0);
        // The first thousand steps go through the whole awkward list several times, so buffers
        // have grown and code is compiled before the counting starts.
        for (int i = 0; i < 1000; i++) runtime.Step(frames[i].Dt);

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it. It spans the whole of Step, so the runtime with its empty scene must not
        // allocate either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 2000; i++) runtime.Step(frames[i].Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Finish comes after the count is taken, so its own allocations are left out. The file is
        // read back before the writer is disposed, so Finish must already have put everything into
        // it.
        writer.Finish(runtime, completed: true);
        Assert.Equal(2000, ReplayReader.Read(path).FrameCount);
    }

    [Fact]
    public void PlayingARecordedBattle_ReadsItsFramesWithoutAllocating()
    {
        RecordAutoplayBattle(frames: 6000);
        var kinds = File.ReadAllLines(path).Select(l => l.Split(' ')[0]).ToHashSet();
        // Makes sure the recording holds each kind of line the reader can meet among the frames;
        // otherwise its code for a missing kind would go unmeasured. The header's words are in the
        // set too and do no harm.
        Assert.Superset(new HashSet<string> { "f", "idle", "times", "check" }, kinds);

        // The first play takes the runtime's one-off work (class constructors, the JIT) out of the count. As in the
        // battle allocation test, one-off work can still land on this thread under load: a line that allocates does
        // so in every play, so only a second play that allocates too is a fault.
        Play(measure: false);
        string? first = Play(measure: true);
        if (first == null) return;
        string? again = Play(measure: true);
        Assert.True(again == null, $"{again}; the play before: {first}");
    }

    /// <summary>The demo bot's battle, in frame times that vary as a window's do for stretches, then hold still.</summary>
    void RecordAutoplayBattle(int frames)
    {
        using var store = ProgressStore.InMemory();
        store.Set("LEVEL_PLAY", 3);
        // The header must describe the run that follows: Play builds its runtime from this seed
        // and store, and a difference would make the digests disagree. The snapshot is taken
        // before the battle can change the store.
        using var writer = ReplayWriter.Create(path, new ReplayHeader { GameVersion = GameInfo.Version, Seed = 5, SceneIndex = SceneIds.BattleIndex, Store = store.Snapshot() });
        var runtime = FirelineGame.CreateRuntime(new GameOptions { Store = store, Seed = 5, Autoplay = true, Recorder = writer });
        runtime.LoadScene(SceneIds.BattleIndex);
        // Stretches of 500 frames alternate, the steady one first: frames 0 to 499 last 1/60 s,
        // frames 500 to 999 vary from 0.015 to about 0.0181 s, and so on.
        for (int i = 0; i < frames; i++) runtime.Step(i / 500 % 2 == 0 ? 1f / 60f : 0.015f + (i * 7919 % 1000) * 3.1e-6f);
        writer.Finish(runtime, completed: true);
        Assert.Null(writer.Failure);
    }

    /// <summary>
    /// Plays the file through to its end as the headless loop does; measured, returns what the replay's own work
    /// (reading the next frame, comparing the digests) allocated after the first frames, or null for nothing.
    /// </summary>
    string? Play(bool measure)
    {
        using var replay = ReplayReader.Read(path);
        using var store = ProgressStore.InMemory();
        // The battle reads the store, so it has to hold the recorded values before the runtime is
        // created.
        foreach (var (key, value) in replay.Header.Store) store.Set(key, value);
        // Autoplay is not set here: the recorded input takes the bot's place.
        var runtime = FirelineGame.CreateRuntime(new GameOptions { Store = store, Seed = replay.Header.Seed, Input = replay.Input });
        runtime.LoadScene(replay.Header.SceneIndex);
        // A stretch of each kind of frame time fills the reader's buffers and queues to the size the file needs.
        const int warmUp = 1000;
        // One slot per frame, made before the loop so that noting a result allocates nothing while
        // measuring.
        var perFrame = new long[replay.FrameCount];
        int frame = 0;
        while (true)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            if (!replay.Input.TryNext(out float dt)) break;
            long read = GC.GetAllocatedBytesForCurrentThread() - at;
            // The game's own frame is not the replay's to answer for.
            runtime.Step(dt);
            // The counter is read afresh after Step, which leaves the game's allocations out. If
            // TryNext took 40 bytes, Step 1000 and Verify none, the frame is charged 40.
            at = GC.GetAllocatedBytesForCurrentThread();
            // Verify has to follow Step, because a digest describes the state after its frame.
            // Null means that nothing disagreed.
            Assert.Null(replay.Verify(runtime));
            perFrame[frame++] = read + GC.GetAllocatedBytesForCurrentThread() - at;
        }
        Assert.Equal(replay.FrameCount, frame);
        Assert.Null(replay.Failure);

        // Skipping 1000 frames passes over one steady and one varying stretch of the recording.
        long allocated = perFrame.Skip(warmUp).Sum();
        // An unmeasured play still checks the digests and the frame count; only its allocations
        // are disregarded.
        if (!measure || allocated == 0) return null;
        // Lists the first 20 frames that allocated, counted from 1, so the message stays readable.
        var byFrame = Enumerable.Range(warmUp, frame - warmUp).Where(f => perFrame[f] != 0).Take(20).Select(f => $"{f + 1}: {perFrame[f]} B");
        return $"{allocated} B allocated over {frame - warmUp} frames; by frame: {string.Join(", ", byFrame)}";
    }

    const string Head = "fireline-replay 1\ngame 1.0\nseed 1\nscene MenuStart\nbegin\n";

    /// <summary>
    /// Lines count from 1, and 0 stands for an empty file. Something missing is reported where its
    /// absence becomes certain (no seed: at "begin"), something doubled at its second place. A cut
    /// inside the header is refused, unlike one among the frames, and the frame rows all end in a
    /// line feed so that they count as damage. Reasons are compared word for word, so a new key,
    /// button or field means changing the rows that list them.
    /// </summary>
    [Theory]
    [InlineData("", 0, "the file is empty, not a Fireline replay")]
    [InlineData("PK\u0003\u0004 binary stuff\n", 1, "not a Fireline replay (its first line should be 'fireline-replay 1')")]
    [InlineData("fireline-replay 2\ngame 9.0\n", 1, "format version 2 is newer than this Fireline 1.0 reads (up to 1); play it with a newer Fireline")]
    [InlineData("fireline-replay one\n", 1, "'fireline-replay one' gives no format version (expected 'fireline-replay 1')")]
    [InlineData("fireline-replay 1\ngame 1.0\nseed 1\n", 3, "the file ends in its header, before the 'begin' line (cut off?)")]
    [InlineData("fireline-replay 1\ngame 1.0\nseed 1\nscene Menu", 4, "the file ends inside this line (cut off?)")]
    [InlineData("fireline-replay 1\ngame 1.0\nscene MenuStart\nbegin\n", 4, "the header gives no seed ('seed 5')")]
    [InlineData("fireline-replay 1\ngame 1.0\nseed 1\nseed 2\n", 4, "'seed' is given twice")]
    [InlineData("fireline-replay 1\n# fine\ncolour red\n", 3, "unknown header line 'colour' (expected game, seed, scene, window, network, interstitials, house-ads, store, level or begin)")]
    [InlineData("fireline-replay 1\nscene Cellar\n", 2, "no scene named 'Cellar'")]
    [InlineData("fireline-replay 1\nwindow 1280x0\n", 2, "window expects WIDTHxHEIGHT, each 1 to 16384, got '1280x0'")]
    [InlineData("fireline-replay 1\nstore LEVEL=two\n", 2, "store expects KEY=VALUE with a 32-bit integer VALUE, got 'LEVEL=two'")]
    [InlineData("fireline-replay 1\nstore A=1\nstore A=2\n", 3, "the store key 'A' is given twice")]
    [InlineData("fireline-replay 1\nstore EVIL\\nLEVEL=19\n", 2, "the store key 'EVIL\\nLEVEL' is not 1 to 64 printable characters (no line breaks or control characters)")]
    [InlineData("fireline-replay 1\nstore BELL\u0007=1\n", 2, "the store key 'BELL\u0007' is not 1 to 64 printable characters (no line breaks or control characters)")]
    [InlineData(Head + "f up\n", 6, "no frame time yet: the first frame gives one (dt=SECONDS)")]
    [InlineData(Head + "f dt=0.02\nf tilt=3\n", 7, "unknown field 'tilt' in a frame (expected dt, at, down, up, held, press, release, keys, stick, pad-press, pad-release, pad, a-press, a-held, start, rt-press, rt-held, pad-used, wheel or screen)")]
    [InlineData(Head + "f dt=0.02 at=1,2 at=3,4\n", 6, "'at' is given twice in one frame")]
    [InlineData(Head + "f dt=0.02 at=1\n", 6, "at expects X,Y (two numbers), got '1'")]
    [InlineData(Head + "f dt=NaN\n", 6, "a frame time is seconds from 0 to 1, got 'NaN'")]
    [InlineData(Head + "f dt=-0.01\n", 6, "a frame time is seconds from 0 to 1, got '-0.01'")]
    [InlineData(Head + "f dt=0.02 press=W+X\n", 6, "press names an unknown key 'X' (keys: A, D, W, S, Up, Down, Left, Right, Space, Escape, F3, F11, F12, Enter, Tab, Shift, Alt, F4, Q; join them with +, or none)")]
    [InlineData(Head + "f dt=0.02 down=3\n", 6, "'down' takes no value")]
    [InlineData(Head + "f dt=0.02 pad-press=Y\n", 6, "pad-press names an unknown gamepad button 'Y' (buttons: A, B, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder; join them with +, or none)")]
    [InlineData(Head + "f dt=0.02 rt-held=yes\n", 6, "rt-held expects 0 or 1, got 'yes'")]
    [InlineData(Head + "f dt=0.02 start=1\n", 6, "'start' takes no value")]
    [InlineData(Head + "idle 0 dt=0.02\n", 6, "idle expects a number of frames (1 or more), got '0'")]
    [InlineData(Head + "idle 5 dt=0.02\njump 3\n", 7, "unknown line 'jump' (expected f, idle, times, check or end)")]
    [InlineData(Head + "idle 5 dt=0.02\ncheck 6 coins=1\n", 7, "this check is for frame 6, but 5 frames come before it")]
    [InlineData(Head + "idle 5 dt=0.02\ncheck 5 mood=1\n", 7, "unknown field 'mood' in a check (expected scene, soldier, life, opponents or coins)")]
    [InlineData(Head + "idle 5 dt=0.02\nend 4\n", 7, "the end line counts 4 frames, but the file holds 5")]
    [InlineData(Head + "idle 5 dt=0.02\nend 5\nidle 1\n", 8, "nothing but comments may follow the 'end' line")]
    [InlineData(Head + "idle 5 dt=0.02\nf at=1,\u00ff\n", 7, "at expects X,Y (two numbers), got '1,\u00ff'")]
    public void DamagedTruncatedOrForeign_IsRefusedInOneLineWithItsLineNumber(string text, int line, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)), "bad.replay"));

        Assert.Equal((line, reason), (e.Line, e.Reason));
        // Holds even where the reason quotes the file: the store key whose escape stands for a
        // line break must be shown with the escape, not the break.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ABrokenRecordedLevel_IsRefusedAtItsLineOfTheReplay()
    {
        string text = "fireline-replay 1\ngame 1.0\nseed 1\nscene Battle\nlevel grid\nlevel #####\n# the faulty row\nlevel #.@Q#\nlevel #####\nlevel end\nbegin\n";

        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)), "bad.replay"));

        Assert.Equal(8, e.Line);
        Assert.StartsWith("the recorded level, column 10: unknown cell 'Q'", e.Reason);
    }

    [Fact]
    public void BytesThatAreNotUtf8_AreRefusedOnTheirLine()
    {
        var bytes = Encoding.UTF8.GetBytes(Head + "idle 5 dt=0.02\n# caf").Concat(new byte[] { 0xC3, 0x28, (byte)'\n' }).ToArray();

        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Read(new MemoryStream(bytes), "bad.replay"));

        Assert.Equal((7, "the line is not UTF-8 text"), (e.Line, e.Reason));
    }

    [Fact]
    public void HandWrittenLines_CommentsBlanksAndWindowsLineEnds_Read()
    {
        // Mixes a byte order mark, Windows line ends, blank and indented lines, comments after
        // values, a scene name in lower case and an end line without a count; none of these may
        // change what is read.
        string text = "\uFEFFfireline-replay 1\r\n\r\n  # a note\r\ngame 1.0 # the version\r\nseed 3\r\nscene logo\r\nwindow 800x600\r\nbegin\r\n"
            + "idle 2 dt=0.5 # waiting\r\n\tf at=10,20 down up   # a quick click\r\ntimes 0.25 0\r\nend\r\n# after the end\r\n";

        var replay = ReplayReader.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)), "hand.replay");

        Assert.Equal((3, SceneIds.LogoIndex, 800, 600), (replay.Header.Seed, replay.Header.SceneIndex, replay.Header.Width, replay.Header.Height));
        // A file without the house-ads line was recorded with the setting at its default.
        Assert.True(replay.Header.HouseAds);
        var frames = new List<(float, bool, bool, bool, int)>();
        var input = new FrameInput();
        while (replay.Input.TryNext(out float dt))
        {
            replay.Input.Poll(input);
            frames.Add((dt, input.PointerDown, input.PointerUp, input.PointerHeld, input.ScreenWidth));
        }
        // Two idle frames, one click and two timed frames make five. The click gives no time and
        // keeps 0.5, its edges do not carry into the next frame, and the width of 800 from the
        // header holds throughout. A frame time of 0 is allowed.
        Assert.Equal([(0.5f, false, false, false, 800), (0.5f, false, false, false, 800), (0.5f, true, true, false, 800),
            (0.25f, false, false, false, 800), (0f, false, false, false, 800)], frames);
    }
}
