using System.Diagnostics;
using Fireline.Desktop.Rendering;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop;

/// <summary>
/// The raylib window and its frame: read input and step the runtime, then draw, then hand the frame to
/// raylib (which polls the next input as it presents). F11 toggles borderless fullscreen, F3 the debug
/// overlay; F12 is raylib's own screenshot key. Open it only when <see cref="Display.WhyUnavailable"/> is null.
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
    int targetFps;
    bool closed;

    GameWindow(TextWriter log)
    {
        this.log = log;
        renderer = new Renderer(log);
        TargetFps = PlayFps;
    }

    /// <summary>Opens the window, or returns null after one line on <paramref name="log"/>.</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, TextWriter log)
    {
        RaylibLog.Install(log);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(width, height, "Fireline");
        if (!IsWindowReady())
        {
            log.WriteLine("fireline: the window could not be opened (no OpenGL 3.3 context?)");
            CloseWindow();
            return null;
        }
        // Escape belongs to the game (restore panel, back); only closing the window quits.
        SetExitKey(KeyboardKey.Null);
        if (QuickClicks.Install() is { } why) log.WriteLine($"fireline: clicks shorter than a frame may be lost ({why})");
        if (fullscreen) ToggleBorderlessWindowed();
        return new GameWindow(log);
    }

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

    /// <summary>The window's close button (or the window manager) asked to quit.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>The measured time of the last frame in seconds, capped at <see cref="MaxFrameTime"/>.</summary>
    public static float MeasuredFrameTime => Math.Clamp(GetFrameTime(), 0f, MaxFrameTime);

    /// <summary>One frame: steps the runtime by <paramref name="dt"/> and draws it; saves it as a PNG when a path is given.</summary>
    /// <returns>False if the screenshot could not be written.</returns>
    public bool Frame(Runtime runtime, float dt, string? screenshotPath = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        runtime.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        var input = runtime.Input;
        if (input.WasPressed(Keys.F11)) ToggleBorderlessWindowed();
        if (input.WasPressed(Keys.F3)) overlay.Visible = !overlay.Visible;
        return Present(runtime, t1 - t0, screenshotPath);
    }

    /// <summary>Draws the runtime's current state again without stepping it, e.g. to capture the final picture.</summary>
    public bool Redraw(Runtime runtime, string? screenshotPath = null) => Present(runtime, 0, screenshotPath);

    bool Present(Runtime runtime, long stepTicks, string? screenshotPath)
    {
        BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        renderer.Draw(runtime.CurrentScene);
        long drawTicks = Stopwatch.GetTimestamp() - t0;
        overlay.Record(runtime, stepTicks, drawTicks);
        overlay.Draw(runtime, renderer);
        bool saved = screenshotPath == null || SaveScreen(screenshotPath);
        EndDrawing();
        return saved;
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
            log.WriteLine($"fireline: cannot create the directory for screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok) log.WriteLine($"fireline: cannot write screenshot {path}");
        return ok;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        renderer.Dispose();
        CloseWindow();
    }
}
