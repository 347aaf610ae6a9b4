using System.Diagnostics;
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Files;
using Fireline.Engine.Input;
using Fireline.Game.Progress;

namespace Fireline.Game.Replays;

/// <summary>
/// Writes a replay file as the game is played: the header at once, then one line per frame that has input,
/// idle frames run-length encoded, and a digest of the game state every <see cref="ReplayText.CheckEvery"/>
/// frames. Lines are kept in memory and reach the file whole, at least once a second, so a run that is killed
/// leaves a file that ends at a line end and replays up to about that point; a write a full disk takes only part of
/// is cut back to the last whole line. The format is in docs/replays.md.
/// </summary>
public sealed class ReplayWriter : IFrameRecorder, IDisposable
{
    const int TimesPerLine = 10;

    /// <summary>Characters held back before they are written anyway, whatever the clock says.</summary>
    const int PageLimit = 1 << 14;

    static readonly long FlushEvery = Stopwatch.Frequency;

    readonly FileStream file;
    // Room for a full page and the line that filled it, so that recording settles into using no new memory.
    readonly LineBuffer page = new(2 * PageLimit);
    byte[] bytes = new byte[System.Text.Encoding.UTF8.GetMaxByteCount(2 * PageLimit)];
    readonly LineBuffer line = new();
    readonly LineBuffer changes = new();

    // What a reader holds after the lines written so far: the last frame's input without its edges, and its frame time.
    readonly FrameInput state = new();
    float frameTime;
    bool frameTimeSet;

    // Idle frames not yet written: times of single frames, then a run of frames sharing one time.
    readonly float[] times = new float[TimesPerLine];
    int timesCount;
    float runTime;
    int runCount;

    GameProgress? progress;
    long frames;
    long lastFlush = Stopwatch.GetTimestamp();
    // Bytes of whole lines that reached the file.
    long written;
    bool finished;

    ReplayWriter(string path, FileStream file)
    {
        Path = path;
        this.file = file;
    }

    /// <summary>The file being written, as it was named.</summary>
    public string Path { get; }

    /// <summary>Why recording stopped early (the file could not be written), or null; the game goes on without it.</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates (or replaces) the file and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be created or written; the message is one line naming it.</exception>
    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        FileStream stream;
        try
        {
            // Unbuffered: the page below decides when bytes go out, always whole lines.
            stream = SafeFile.Create(path, "replay file");
        }
        catch (SafeFileException e)
        {
            throw new IOException($"fireline: cannot create the recording {path}: {e.Reason}", e);
        }
        var writer = new ReplayWriter(path, stream);
        try
        {
            writer.WriteHeader(header);
            writer.FlushPage();
        }
        catch (IOException e)
        {
            stream.Dispose();
            throw new IOException($"fireline: cannot write the recording {path}: {e.Message}", e);
        }
        return writer;
    }

    void WriteHeader(ReplayHeader header)
    {
        var scenes = FirelineGame.Scenes;
        Put($"{ReplayText.Magic} {ReplayText.FormatVersion}\n");
        Put("# A Fireline game, recorded to be played back with --replay; docs/replays.md tells the format.\n");
        Put($"game {header.GameVersion}\n");
        Put($"seed {header.Seed}\n");
        Put($"scene {scenes[header.SceneIndex].Name}\n");
        Put($"window {header.Width}x{header.Height}\n");
        Put($"network {(header.NetworkReachable ? "on" : "off")}\n");
        Put($"interstitials {(header.ShowInterstitials ? "on" : "off")}\n");
        Put($"house-ads {(header.HouseAds ? "on" : "off")}\n");
        foreach (var (key, value) in header.Store) Put($"store {ReplayText.EscapeKey(key)}={value}\n");
        if (header.LevelText != null)
        {
            var lines = header.LevelText.Split('\n');
            int count = lines.Length;
            // A final line feed ends the last line; it does not start an empty one.
            if (count > 0 && lines[count - 1].Length == 0) count--;
            for (int i = 0; i < count; i++)
            {
                string text = lines[i].TrimEnd('\r');
                Put(text.Length == 0 ? "level\n" : $"level {text}\n");
            }
        }
        Put("begin\n");
        state.ScreenWidth = header.Width;
        state.ScreenHeight = header.Height;
    }

    public void Record(Runtime runtime, FrameInput input)
    {
        if (finished || Failure != null) return;
        try
        {
            // The runtime still holds the state the last frame left: the digest of that frame is taken now.
            if (frames > 0 && frames % ReplayText.CheckEvery == 0) WriteCheck(runtime);
            WriteFrame(runtime.DeltaTime, input);
            frames++;
            long now = Stopwatch.GetTimestamp();
            if (now - lastFlush >= FlushEvery)
            {
                WritePending();
                FlushPage();
                lastFlush = now;
            }
            else if (page.Length >= PageLimit)
            {
                FlushPage();
            }
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    /// <summary>
    /// Ends the recording after the run's last frame: the frames still pending, a digest of the final state when the
    /// run <paramref name="completed"/> (a run that failed mid-frame has no state worth checking), and the end line.
    /// </summary>
    public void Finish(Runtime runtime, bool completed)
    {
        if (finished || Failure != null) return;
        finished = true;
        try
        {
            if (completed && frames > 0) WriteCheck(runtime);
            WritePending();
            line.Clear();
            line.Append("end ").Append(frames);
            Put(line);
            FlushPage();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!finished && Failure == null)
            {
                // Ended without Finish (the run broke off): what was recorded is kept.
                WritePending();
                FlushPage();
            }
            file.Dispose();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    void Put(string text) => page.Append(text);

    void Put(LineBuffer text) => page.Append(text.Text).Append('\n');

    /// <summary>Writes the lines held in memory to the file, whole.</summary>
    void FlushPage()
    {
        if (page.Length == 0) return;
        int size = System.Text.Encoding.UTF8.GetMaxByteCount(page.Length);
        if (bytes.Length < size) bytes = new byte[size];
        int count = System.Text.Encoding.UTF8.GetBytes(page.Text, bytes);
        page.Clear();
        try
        {
            file.Write(bytes, 0, count);
            file.Flush();
            written += count;
        }
        catch (IOException)
        {
            KeepWholeLinesWritten(count);
            throw;
        }
    }

    /// <summary>
    /// A full disk can take part of a write: of the <paramref name="count"/> bytes tried, the whole lines that
    /// reached the file stay, and the file is cut after the last of them, which a reader plays.
    /// </summary>
    void KeepWholeLinesWritten(int count)
    {
        try
        {
            long landed = Math.Clamp(file.Length - written, 0, count);
            int lastLineEnd = landed > 0 ? Array.LastIndexOf(bytes, (byte)'\n', (int)landed - 1) : -1;
            written += lastLineEnd + 1;
            file.SetLength(written);
        }
        catch (IOException)
        {
            // Nothing more can be done; the reader plays a file cut inside its last line up to the line before.
        }
    }

    void Stop(IOException e)
    {
        Failure ??= $"fireline: cannot write the recording {Path}: {e.Message}; it stops after {frames} frames";
    }

    void WriteCheck(Runtime runtime)
    {
        WritePending();
        line.Clear();
        line.Append("check ").Append(frames).Append(' ');
        BattleDigest.Take(runtime, progress ??= new GameProgress(runtime.Store)).AppendTo(line);
        Put(line);
    }

    void WriteFrame(float dt, FrameInput input)
    {
        changes.Clear();
        AppendChanges(input);
        if (changes.Length == 0)
        {
            AddIdle(dt);
            return;
        }
        WritePending();
        line.Clear();
        line.Append('f');
        if (!frameTimeSet || !Same(dt, frameTime)) line.Append(" dt=").Append(dt);
        frameTime = dt;
        frameTimeSet = true;
        line.Append(changes.Text);
        Put(line);
        state.CopyFrom(input);
        state.ClearEdges();
    }

    /// <summary>
    /// The fields that say how <paramref name="input"/> differs from the reader's state. The reader applies them
    /// left to right ("down" holds the pointer, "up" lets it go, "press" holds keys), so their order is chosen to
    /// land on the frame's held state, and an explicit held value follows where the edges do not.
    /// </summary>
    void AppendChanges(FrameInput input)
    {
        if (input.ScreenWidth != state.ScreenWidth || input.ScreenHeight != state.ScreenHeight)
            changes.Append(" screen=").Append(input.ScreenWidth).Append('x').Append(input.ScreenHeight);
        if (!Same(input.PointerPosition, state.PointerPosition))
            changes.Append(" at=").Append(input.PointerPosition.X).Append(',').Append(input.PointerPosition.Y);

        bool held = state.PointerHeld;
        if (input.PointerDown && input.PointerUp)
        {
            changes.Append(input.PointerHeld ? " up down" : " down up");
            held = input.PointerHeld;
        }
        else if (input.PointerDown)
        {
            changes.Append(" down");
            held = true;
        }
        else if (input.PointerUp)
        {
            changes.Append(" up");
            held = false;
        }
        if (held != input.PointerHeld) changes.Append(input.PointerHeld ? " held=1" : " held=0");

        AppendKeyChanges(state.KeysHeld, input.KeysPressed, input.KeysHeld);

        if (!Same(input.GamepadStick, state.GamepadStick))
            changes.Append(" stick=").Append(input.GamepadStick.X).Append(',').Append(input.GamepadStick.Y);

        AppendPadChanges(state.PadHeld, input.PadPressed, input.PadHeld);
        AppendButton(" a-press", " a-held=", state.GamepadAHeld, input.GamepadAPressed, input.GamepadAHeld);
        if (input.GamepadStartPressed) changes.Append(" start");
        AppendButton(" rt-press", " rt-held=", state.RightTriggerHeld, input.RightTriggerPressed, input.RightTriggerHeld);
        if (input.GamepadUsed) changes.Append(" pad-used");
        if (!Same(input.Wheel, 0f)) changes.Append(" wheel=").Append(input.Wheel);
    }

    /// <summary>A button of its own: its press (which holds it), then its held state where the press does not say it.</summary>
    void AppendButton(string press, string heldField, bool before, bool pressed, bool after)
    {
        if (pressed) changes.Append(press);
        if ((before || pressed) != after) changes.Append(heldField).Append(after ? '1' : '0');
    }

    /// <summary>The gamepad's buttons (the menus'), in the way of <see cref="AppendKeyChanges"/>.</summary>
    void AppendPadChanges(PadButtons before, PadButtons pressed, PadButtons after)
    {
        if (pressed != PadButtons.None)
        {
            changes.Append(" pad-press=");
            ReplayText.AppendPad(changes, pressed);
        }
        var held = before | pressed;
        if (held == after) return;
        if ((after & ~held) == 0)
        {
            changes.Append(" pad-release=");
            ReplayText.AppendPad(changes, held & ~after);
        }
        else
        {
            changes.Append(" pad=");
            ReplayText.AppendPad(changes, after);
        }
    }

    /// <summary>
    /// The keys with their edges: "press" names those that went down (and are then held), "release" those let go;
    /// when a key is held that was neither held nor pressed, the held keys are given whole.
    /// </summary>
    void AppendKeyChanges(Keys before, Keys pressed, Keys after)
    {
        if (pressed != Keys.None)
        {
            changes.Append(" press=");
            ReplayText.AppendKeys(changes, pressed);
        }
        var held = before | pressed;
        if (held == after) return;
        if ((after & ~held) == 0)
        {
            changes.Append(" release=");
            ReplayText.AppendKeys(changes, held & ~after);
        }
        else
        {
            changes.Append(" keys=");
            ReplayText.AppendKeys(changes, after);
        }
    }

    void AddIdle(float dt)
    {
        if (runCount > 0 && Same(dt, runTime))
        {
            runCount++;
            return;
        }
        if (runCount >= 2) WritePending();
        else if (runCount == 1)
        {
            // A lone frame of its own time joins the list of single frames.
            if (timesCount == TimesPerLine) WriteTimes();
            times[timesCount++] = runTime;
        }
        runTime = dt;
        runCount = 1;
    }

    /// <summary>Writes the idle frames held back, in their order.</summary>
    void WritePending()
    {
        WriteTimes();
        if (runCount == 0) return;
        line.Clear();
        line.Append("idle ").Append(runCount);
        if (!frameTimeSet || !Same(runTime, frameTime)) line.Append(" dt=").Append(runTime);
        frameTime = runTime;
        frameTimeSet = true;
        Put(line);
        runCount = 0;
    }

    void WriteTimes()
    {
        if (timesCount == 0) return;
        line.Clear();
        line.Append("times");
        for (int i = 0; i < timesCount; i++) line.Append(' ').Append(times[i]);
        Put(line);
        frameTime = times[timesCount - 1];
        frameTimeSet = true;
        timesCount = 0;
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
