using Fireline.Engine.Core;

namespace Fireline.Desktop;

/// <summary>Frames without a window: the runtime stepped on a fixed time step.</summary>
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
}
