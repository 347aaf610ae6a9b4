using System.Diagnostics;
using Fireline.Engine.Core;

namespace Fireline.Bench;

/// <summary>
/// Steady frames of a runtime on a fixed step: the whole step per frame, its share by phase group, and what the
/// main thread allocated and collected meanwhile.
/// </summary>
public sealed class FrameRun
{
    public const float Dt = 1f / 60f;

    FrameRun(int frames)
    {
        Frame = new Samples(frames);
        Physics = new Samples(frames);
        Scripts = new Samples(frames);
        Motion = new Samples(frames);
        Engine = new Samples(frames);
        Input = new Samples(frames);
    }

    public Samples Frame { get; }

    /// <summary>Trigger contacts and bodies.</summary>
    public Samples Physics { get; }

    /// <summary>First-frame calls, pointer routing, ticks and timed sequences.</summary>
    public Samples Scripts { get; }

    /// <summary>Tweens, navigation agents and animators.</summary>
    public Samples Motion { get; }

    /// <summary>Scene loads and the end of frame.</summary>
    public Samples Engine { get; }

    /// <summary>The input source (the demo bot) before the phases.</summary>
    public Samples Input { get; }

    public long Bytes { get; private set; }

    public int Collections { get; private set; }

    public int Frames => Frame.Count;

    public double BytesPerFrame => Bytes / (double)Math.Max(1, Frames);

    /// <param name="beforeEach">Runs before every step, warm-up included, outside the timing.</param>
    public static FrameRun Measure(Runtime rt, int warmup, int frames, Action<Runtime>? beforeEach = null)
    {
        for (int i = 0; i < warmup; i++)
        {
            beforeEach?.Invoke(rt);
            rt.Step(Dt);
        }
        var run = new FrameRun(frames);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = TotalCollections();
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke(rt);
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(Dt);
            long total = Stopwatch.GetTimestamp() - t0;
            var p = rt.PhaseTicks;
            long physics = p[FramePhase.Physics];
            long scripts = p[FramePhase.Start] + p[FramePhase.Pointer] + p[FramePhase.Update] + p[FramePhase.Sequences];
            long motion = p[FramePhase.Animate];
            long engine = p[FramePhase.SceneLoad] + p[FramePhase.EndOfFrame];
            run.Frame.AddTicks(total);
            run.Physics.AddTicks(physics);
            run.Scripts.AddTicks(scripts);
            run.Motion.AddTicks(motion);
            run.Engine.AddTicks(engine);
            run.Input.AddTicks(Math.Max(0, total - physics - scripts - motion - engine));
        }
        run.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        run.Collections = TotalCollections() - gc0;
        return run;
    }

    /// <summary>Collections of every generation (a gen-1 or gen-2 collection also counts as gen 0 in .NET's counters).</summary>
    static int TotalCollections() => GC.CollectionCount(0);

    /// <summary>Medians of the phase groups, for the table's note.</summary>
    public string Breakdown() =>
        $"median by part: scripts {Scripts.Median:0.000}, physics {Physics.Median:0.000}, nav+anim {Motion.Median:0.000}, " +
        $"engine {Engine.Median:0.000}, bot {Input.Median:0.000} ms";
}
