namespace Fireline.Engine.Input;

/// <summary>A stretch of recorded frames that share one input and one frame time.</summary>
/// <param name="Input">What the scripts read on each of these frames.</param>
/// <param name="FrameTime">Seconds each of these frames lasts.</param>
/// <param name="Frames">How many frames, 1 or more.</param>
public readonly record struct InputRun(FrameInput Input, float FrameTime, int Frames);

/// <summary>
/// Plays recorded frames back: the loop asks <see cref="TryNext"/> for the next frame's time and steps the runtime
/// with it, and the runtime's poll then receives that frame's input. The recorded frame times stand in for the clock.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    readonly InputRun[] runs;
    int run = -1;
    int usedOfRun;
    FrameInput? current;

    /// <exception cref="ArgumentException">A run holds no frames or a frame time that is not a finite number of 0 or more.</exception>
    public ReplayInput(IReadOnlyList<InputRun> runs)
    {
        this.runs = new InputRun[runs.Count];
        long total = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Frames < 1) throw new ArgumentException($"run {i} holds {r.Frames} frames", nameof(runs));
            if (!float.IsFinite(r.FrameTime) || r.FrameTime < 0) throw new ArgumentException($"run {i} has frame time {r.FrameTime}", nameof(runs));
            ArgumentNullException.ThrowIfNull(r.Input);
            this.runs[i] = r;
            total += r.Frames;
        }
        if (total > int.MaxValue) throw new ArgumentException("more frames than a replay can count", nameof(runs));
        FrameCount = (int)total;
    }

    /// <summary>Frames the recording holds.</summary>
    public int FrameCount { get; }

    /// <summary>Frames handed out so far by <see cref="TryNext"/>, the current one included.</summary>
    public int FramesPlayed { get; private set; }

    public bool AtEnd => FramesPlayed >= FrameCount;

    /// <summary>Moves on to the next recorded frame and gives its frame time; false once every frame was played.</summary>
    public bool TryNext(out float frameTime)
    {
        if (run >= 0 && usedOfRun < runs[run].Frames)
        {
            usedOfRun++;
        }
        else if (run + 1 < runs.Length)
        {
            run++;
            usedOfRun = 1;
        }
        else
        {
            current = null;
            frameTime = 0;
            return false;
        }
        var r = runs[run];
        current = r.Input;
        FramesPlayed++;
        frameTime = r.FrameTime;
        return true;
    }

    /// <summary>Writes the current recorded frame's input; before the first frame, or after the last, no input at all.</summary>
    public void Poll(FrameInput input)
    {
        if (current == null)
        {
            input.ClearEdges();
            return;
        }
        input.CopyFrom(current);
    }
}
