using Fireline.Engine.Core;
using Fireline.Game.Replays;

namespace Fireline.Desktop;

/// <summary>Frames without a window: the runtime stepped on a fixed time step, or on a replay's recorded ones.</summary>
public static class HeadlessLoop
{
    /// <summary>Steps <paramref name="frames"/> times (without end when null), stopping early when <paramref name="stop"/> is raised or the game quits.</summary>
    public static void Run(Runtime runtime, int? frames, float dt, StopSignal stop)
    {
        for (long n = 0; frames == null || n < frames; n++)
        {
            if (stop.Requested) return;
            runtime.Step(dt);
            if (runtime.QuitRequested) return;
        }
    }

    /// <summary>
    /// Plays the replay's frames with their recorded frame times, to the end of the file, for at most
    /// <paramref name="frames"/> frames, or until <paramref name="stop"/> is raised.
    /// </summary>
    /// <returns>Null, or the first difference between the game and the recording's digests, in one line.</returns>
    public static string? Play(Runtime runtime, Replay replay, int? frames, StopSignal stop)
    {
        for (long n = 0; frames == null || n < frames; n++)
        {
            if (stop.Requested || !replay.Input.TryNext(out float dt)) return null;
            runtime.Step(dt);
            if (replay.Verify(runtime) is { } divergence) return divergence;
        }
        return null;
    }
}
