using System.Diagnostics;
using Fireline.Desktop.Rendering;
using Fireline.Engine.Core;
using Fireline.Engine.Files;
using Fireline.Engine.Input;
using Fireline.Engine.Settings;
using Fireline.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop;

/// <summary>
/// The raylib window and its frame: read input and step the runtime, then draw, then hand the frame to
/// raylib (which polls the next input as it presents). F11 toggles borderless fullscreen, F3 the debug
/// overlay; F12 saves a screenshot to the pictures folder (<see cref="Screenshots"/>). The battle is not stepped while the window is away
/// (<see cref="FocusPause"/>). The window opens as <see cref="WindowSettings"/> say and reports its own at the
/// end. Open it only when <see cref="Display.WhyUnavailable"/> is null.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>The longest frame time a step is given, so that a stall cannot carry a bullet through a wall.</summary>
    public const float MaxFrameTime = 0.05f;

    /// <summary>Frames per second the window is paced at for play.</summary>
    public const int PlayFps = 60;

    readonly Renderer renderer;
    readonly DebugOverlay overlay = new();
    readonly TextWriter log;
    readonly FocusPause pause = new();
    readonly Func<bool> resumePressed = ResumePressed;
    readonly WindowSettings opened;
    // The last plain window's size and place, noted every frame without allocating.
    int windowedWidth, windowedHeight, windowedX, windowedY;
    bool windowedNoted;
    int targetFps;
    bool closed;
    bool closeKey;

    GameWindow(TextWriter log, WindowSettings settings)
    {
        this.log = log;
        opened = settings;
        renderer = new Renderer(log);
        TargetFps = PlayFps;
    }

    /// <summary>Opens the window, or returns null after one line on <paramref name="log"/>.</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, TextWriter log) =>
        Open(new WindowSettings { Width = width, Height = height, Fullscreen = fullscreen }, log);

    /// <summary>
    /// Opens the window at the settings' size and place, fitted to the monitors in use (<see cref="WindowFit"/>),
    /// fullscreen if they say so; or returns null after one line on <paramref name="log"/>.
    /// </summary>
    public static GameWindow? Open(WindowSettings settings, TextWriter log)
    {
        RaylibLog.Install(log);
        RaylibLog.ClearGlfwError();
        // Hidden and small until the monitors are known: a remembered 16384x16384 would take gigabytes before it could be shrunk.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        InitWindow(Math.Min(settings.Width, LaunchOptions.DefaultWidth), Math.Min(settings.Height, LaunchOptions.DefaultHeight), "Fireline");
        // Checked before any GL call: after a failed open raylib's GL function pointers are not to be trusted.
        if (!IsWindowReady() || RaylibLog.GlfwError != null)
        {
            log.WriteLine(Printable.Escape(RaylibLog.GlfwError is { } glfw
                ? $"fireline: the window could not be opened ({glfw})"
                : "fireline: the window could not be opened (no OpenGL 3.3 context?)"));
            if (IsWindowReady()) CloseWindow();
            return null;
        }
        // Escape belongs to the game (restore panel, back); only closing the window quits.
        SetExitKey(KeyboardKey.Null);
        if (QuickClicks.Install() is { } why) log.WriteLine($"fireline: clicks shorter than a frame may be lost ({why})");
        var fitted = Place(settings);
        ClearWindowState(ConfigFlags.HiddenWindow);
        // Shrunk to a whole monitor, the frame and the desktop's panels would still hide an edge: a window manager
        // fits a maximised window to what is left of the screen. (With none, as under Xvfb, nothing changes.)
        if (fitted.Width < settings.Width || fitted.Height < settings.Height) MaximizeWindow();
        var window = new GameWindow(log, fitted);
        window.NoteWindowed();
        if (settings.Fullscreen) ToggleBorderlessWindowed();
        return window;
    }

    /// <summary>Sizes and places the window on the monitors there are now; gives the settings it opened with.</summary>
    static WindowSettings Place(WindowSettings settings)
    {
        int count = GetMonitorCount();
        var monitors = new MonitorArea[Math.Max(0, count)];
        for (int m = 0; m < monitors.Length; m++)
        {
            var o = GetMonitorPosition(m);
            monitors[m] = new MonitorArea((int)o.X, (int)o.Y, GetMonitorWidth(m), GetMonitorHeight(m));
        }
        var (width, height, x, y, monitor) = WindowFit.Fit(settings, monitors);
        SetWindowSize(width, height);
        if (monitors.Length > 0) SetWindowPosition(x, y);
        return settings with { Width = width, Height = height, Position = (x, y), Monitor = monitor };
    }

    /// <summary>Remembers the window's size and place while it is a plain window, for <see cref="CurrentSettings"/>.</summary>
    void NoteWindowed()
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen() || IsWindowMinimized()) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w < WindowSettings.MinSide || h < WindowSettings.MinSide) return;
        var at = GetWindowPosition();
        (windowedWidth, windowedHeight, windowedX, windowedY, windowedNoted) = (w, h, (int)at.X, (int)at.Y, true);
    }

    /// <summary>What to open with next time: the last plain window's size and place, fullscreen or not, this monitor.</summary>
    public WindowSettings CurrentSettings()
    {
        NoteWindowed();
        var windowed = windowedNoted
            ? opened with { Width = windowedWidth, Height = windowedHeight, Position = (windowedX, windowedY) }
            : opened;
        return windowed with
        {
            Fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen(),
            Monitor = Math.Max(0, GetCurrentMonitor()),
        };
    }

    /// <summary>The battle is held by <see cref="FocusPause"/> this frame.</summary>
    public bool Paused => pause.Paused;

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            SetTargetFPS(targetFps);
        }
    }

    public DebugOverlay Overlay => overlay;

    public Renderer Renderer => renderer;

    /// <summary>
    /// The window's close button (or the window manager) asked to quit, or Alt+F4 was pressed: the game answers
    /// it itself, as a window manager may not be there to turn the keys into a close.
    /// </summary>
    public bool CloseRequested => closeKey || WindowShouldClose();

    /// <summary>The measured time of the last frame in seconds, capped at <see cref="MaxFrameTime"/>.</summary>
    public static float MeasuredFrameTime => Math.Clamp(GetFrameTime(), 0f, MaxFrameTime);

    /// <summary>One frame: steps the runtime by <paramref name="dt"/> and draws it; saves it as a PNG when a path is given.</summary>
    /// <returns>False if the screenshot could not be written.</returns>
    public bool Frame(Runtime runtime, float dt, string? screenshotPath = null)
    {
        NoteWindowed();
        ApplySync(runtime.Settings);
        bool inBattle = runtime.CurrentScene?.BuildIndex == SceneIds.BattleIndex;
        if (pause.Update(inBattle, IsWindowFocused(), IsWindowMinimized(), resumePressed)) return Present(runtime, 0, screenshotPath);
        long t0 = Stopwatch.GetTimestamp();
        runtime.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        HandleWindowKeys(runtime.Input);
        return Present(runtime, t1 - t0, screenshotPath);
    }

    int syncApplied = -1;

    /// <summary>Turns the wait for the screen's refresh on or off when the player's choice has changed.</summary>
    void ApplySync(PlayerSettings settings)
    {
        if (settings.Changes == syncApplied) return;
        syncApplied = settings.Changes;
        if (settings.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The window's own keys, from whoever sits at it: F11 toggles fullscreen, F3 the overlay, Alt+F4 closes.</summary>
    public void HandleWindowKeys(FrameInput input)
    {
        if (input.WasPressed(Keys.F11)) ToggleBorderlessWindowed();
        if (input.WasPressed(Keys.F12)) screenshotAsked = true;
        if (input.WasPressed(Keys.F3)) overlay.Visible = !overlay.Visible;
        // A quick Alt+F4 can go down and up within one frame: Alt pressed this frame counts as held.
        if (input.WasPressed(Keys.F4) && (input.IsHeld(Keys.Alt) || input.WasPressed(Keys.Alt))) closeKey = true;
    }

    /// <summary>Draws the runtime's current state again without stepping it, e.g. to capture the final picture.</summary>
    public bool Redraw(Runtime runtime, string? screenshotPath = null) => Present(runtime, 0, screenshotPath);

    /// <summary>Stopwatch ticks of the last frame's step of the runtime.</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>Stopwatch ticks the renderer took to submit the last frame (its presenting is not counted).</summary>
    public long LastDrawTicks { get; private set; }

    /// <summary>Draws the runtime's state and hands the frame to raylib; <paramref name="stepTicks"/> is what its step took.</summary>
    /// <returns>False if the screenshot could not be written.</returns>
    public bool Present(Runtime runtime, long stepTicks, string? screenshotPath)
    {
        BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        renderer.Draw(runtime.CurrentScene);
        long drawTicks = Stopwatch.GetTimestamp() - t0;
        LastStepTicks = stepTicks;
        LastDrawTicks = drawTicks;
        overlay.Record(runtime, stepTicks, drawTicks);
        overlay.Draw(runtime, renderer);
        if (pause.Paused) DrawPaused();
        SaveBanner.Draw(runtime.Store, renderer);
        bool saved = screenshotPath == null || SaveScreen(screenshotPath);
        if (screenshotAsked)
        {
            screenshotAsked = false;
            TakeScreenshot();
        }
        screenshotNote.Draw(renderer, GetFrameTime());
        EndDrawing();
        return saved;
    }

    bool screenshotAsked;
    readonly ScreenshotNote screenshotNote = new();

    /// <summary>The note of the last F12.</summary>
    public ScreenshotNote ScreenshotNote => screenshotNote;

    /// <summary>F12: the frame drawn so far, into the pictures folder; the note says where, or why not.</summary>
    void TakeScreenshot()
    {
        // The reason in full for the log and a wide window, and in a few words for a narrow one.
        string? why, brief;
        string? path = null;
        if (Screenshots.Folder() is not { } folder) (why, brief) = ("no pictures folder (no home folder)", "no pictures folder");
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
                path = Screenshots.NewPath(folder, DateTime.Now);
                why = SaveScreenWhy(path);
                brief = "cannot write the file";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (why, brief) = ($"cannot create {folder}: {e.Message}", "cannot make its folder");
            }
        }
        string message = why == null ? $"Screenshot saved: {path}" : $"Screenshot not saved: {why}";
        log.WriteLine(Printable.Escape("fireline: " + message));
        screenshotNote.Show(message, why == null ? $"Saved {Path.GetFileName(path)}" : $"Not saved: {brief}", failure: why != null);
    }

    /// <summary>
    /// Writes the frame drawn so far. The batch is flushed first and the back buffer read before it is
    /// presented, since its content is undefined after the swap.
    /// </summary>
    bool SaveScreen(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine(Printable.Escape($"fireline: cannot create the directory for screenshot {path}: {e.Message}"));
            return false;
        }
        string? why = SaveScreenWhy(path);
        if (why != null) log.WriteLine(Printable.Escape($"fireline: {why}"));
        return why == null;
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>, whose folder exists; why not, or null.</summary>
    static string? SaveScreenWhy(string path)
    {
        // raylib only encodes the picture: its own file writing calls a part-written file (a full disk) a success.
        // The bytes go to a fresh file beside the target, which is moved into place once whole, so whatever stands at
        // the name (a FIFO made since the start) is replaced, never written into.
        string full = Path.GetFullPath(path);
        string temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.png");
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte[]? png = EncodePng(image);
        UnloadImage(image);
        if (png == null) return $"cannot write screenshot {path}: the picture could not be encoded";
        bool made = false;
        try
        {
            using (var file = SafeFile.Create(temp, "PNG file"))
            {
                made = true;
                file.Write(png);
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (made) TryDelete(temp);
            return $"cannot write screenshot {path}: {(e is SafeFileException s ? s.Reason : e.Message)}";
        }
    }

    static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            MemFree(data);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray copy beside the target; the next screenshot of this name replaces the target, not the copy.
        }
    }

    /// <summary>A click (however short) or a key or gamepad button since the last frame; empties raylib's key queue.</summary>
    static bool ResumePressed()
    {
        QuickClicks.Take(out int presses, out _);
        bool pressed = presses > 0 || IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right) ||
            GetGamepadButtonPressed() != (int)GamepadButton.Unknown;
        while (GetKeyPressed() != 0) pressed = true;
        return pressed;
    }

    unsafe void DrawPaused()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 150));
        float size = MathF.Max(18f, MathF.Round(MathF.Min(w / 22f, h / 14f)));
        var font = renderer.Fonts.For(size);
        float spacing = renderer.Fonts.Spacing(size);
        fixed (byte* p = PausedUtf8)
        {
            var measured = MeasureTextEx(font, (sbyte*)p, size, spacing);
            var at = new System.Numerics.Vector2(MathF.Round((w - measured.X) / 2), MathF.Round((h - measured.Y) / 2));
            DrawTextEx(font, (sbyte*)p, at, size, spacing, Color.White);
        }
    }

    static readonly byte[] PausedUtf8 = System.Text.Encoding.UTF8.GetBytes(FocusPause.Message + "\0");

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        renderer.Dispose();
        CloseWindow();
    }
}
