using System.Diagnostics;
using Fireline.Engine.Audio;
using Fireline.Engine.Input;
using Fireline.Game.Replays;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop;

/// <summary>
/// A replay in the window, at its recorded pace: each frame is stepped with its recorded time and shown for that
/// long. The person at the window does not play: Space pauses and resumes, Right steps one frame while paused,
/// F3 shows the overlay with "frame N of M", F11 toggles fullscreen, Alt+F4 closes. The end of the file ends the run.
/// </summary>
static class ReplayViewer
{
    /// <summary>How far the pace may fall behind before it stops trying to catch up (a stall, a slow machine).</summary>
    const double MaxLagSeconds = 0.25;

    /// <summary>Frames per second the window is drawn at while paused.</summary>
    const int PausedFps = 60;

    public static int Run(RunSetup setup, Replay replay, StopSignal stop, TextWriter stderr)
    {
        var options = setup.Options;
        using var window = GameWindow.Open(setup.Width, setup.Height, options.Fullscreen, stderr);
        if (window == null) return App.ExitCannotStart;
        window.Renderer.Low = options.LowDetail;
        // The pace is the recording's, kept below; raylib's own would add its wait on top.
        window.TargetFps = 0;
        using var device = options.Mute ? null : RaylibAudio.TryOpen(stderr);
        var runtime = App.CreateRuntime(setup, (IAudioBackend?)device ?? SilentAudio.Instance, replay.Input);
        string? screenshot = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        var viewer = new RaylibInput();
        var keys = new FrameInput();
        string? divergence = null;
        bool saved = true;
        int code = App.Guarded(runtime, stderr, () =>
        {
            bool paused = false;
            long due = Stopwatch.GetTimestamp();
            int played = 0;
            while (!window.CloseRequested && !stop.Requested)
            {
                viewer.Poll(keys);
                if (keys.WasPressed(Keys.Space)) paused = !paused;
                bool advance = !paused || keys.WasPressed(Keys.Right);
                float dt = 0;
                long stepTicks = 0;
                if (advance)
                {
                    if (played == options.Frames || !replay.Input.TryNext(out dt)) break;
                    long t0 = Stopwatch.GetTimestamp();
                    runtime.Step(dt);
                    stepTicks = Stopwatch.GetTimestamp() - t0;
                    played++;
                    divergence = replay.Verify(runtime);
                }
                window.HandleWindowKeys(keys);
                window.Overlay.ShowReplay(replay.Input.FramesPlayed, replay.FrameCount, paused);
                window.Present(runtime, stepTicks, null);
                if (divergence != null) return;
                due = Pace(due, paused ? 1.0 / PausedFps : dt);
            }
            if (screenshot != null) saved = window.Redraw(runtime, screenshot);
        });
        code = App.Diverged(code, divergence, replay, stderr);
        return code == App.ExitOk && !saved ? App.ExitGameFailed : code;
    }

    /// <summary>Waits until the frame shown has been on screen for <paramref name="seconds"/>; returns when the next is due.</summary>
    static long Pace(long due, double seconds)
    {
        long now = Stopwatch.GetTimestamp();
        due += (long)(seconds * Stopwatch.Frequency);
        if (now - due > (long)(MaxLagSeconds * Stopwatch.Frequency)) return now;
        double wait = (due - now) / (double)Stopwatch.Frequency;
        if (wait > 0) WaitTime(wait);
        return due;
    }
}
