using System.Diagnostics;
using Fireline.Engine.Core;

namespace Fireline.Bench;

/// <summary>
/// Plays the crowd battle and the shared arena unmeasured for a while before any figure is taken. A figure's own
/// warm-up (120 frames) is a start-up rule of the scene; at 10 opponents those frames last about 2 ms, long before
/// the runtime has compiled the frame's code with optimisations (it counts calls, then compiles on a background
/// thread, in two steps with tiered profiling), so the measured frames ran partly unoptimised code and a small
/// scene measured the JIT, not the engine. The released program runs code compiled ahead of time from its first
/// frame; this bench runs JIT-compiled code, so it lets the JIT finish first, as a player's session would have.
/// </summary>
public static class ProcessWarmup
{
    public static void Run(bool quick)
    {
        var budget = TimeSpan.FromSeconds(quick ? 0.4 : 1.5);
        var level = Crowd.Level();
        Play(Battles.Custom(level, scene => Crowd.AddOpponents(scene, level, 100)), budget);
        Play(Arena.Build(Arena.Load(Path.Combine(AppContext.BaseDirectory, "arena-200.json")), 100, true, new Arena.Tally()), budget);
    }

    static void Play(Runtime rt, TimeSpan budget)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < budget) rt.Step(FrameRun.Dt);
    }
}
