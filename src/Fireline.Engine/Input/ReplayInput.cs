namespace Fireline.Engine.Input;

/// <summary>A stretch of recorded frames that share one input and one frame time.</summary>
/// <param name="Input">What the scripts read on each of these frames.</param>
/// <param name="FrameTime">Seconds each of these frames lasts.</param>
/// <param name="Frames">How many frames, 1 or more.</param>
public readonly record struct InputRun(FrameInput Input, float FrameTime, int Frames);

/// <summary>Where a replay's runs come from, in order: a list, or a reader that reads them from a file as they are played.</summary>
public interface IInputRunSource
{
    /// <summary>
    /// The next run; false when there are no more. The input of the run given before may be reused from then on
    /// (its frames have all been played), so a source that reads as it plays can hand out the same few inputs.
    /// </summary>
    bool TryNextRun(out InputRun run);
}

/// <summary>
/// Plays recorded frames back: the loop asks <see cref="TryNext"/> for the next frame's time and steps the runtime
/// with it, and the runtime's poll then receives that frame's input. The recorded frame times stand in for the clock.
/// Runs are taken from their source one at a time, so a long recording need not be held in memory.
/// </summary>
public sealed class ReplayInput : IInputRunSource, IInputSource
{
    readonly InputRun[]? runs;
    readonly IInputRunSource source;
    int nextRun;
    InputRun currentRun;
    int usedOfRun;
    FrameInput? current;

    /// <exception cref="ArgumentException">A run holds no frames or a frame time that is not a finite number of 0 or more.</exception>
    public ReplayInput(IReadOnlyList<InputRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        this.runs = new InputRun[runs.Count];
        long total = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            Check(r, i);
            this.runs[i] = r;
            total += r.Frames;
        }
        if (total > int.MaxValue) throw new ArgumentException("more frames than a replay can count", nameof(runs));
        FrameCount = (int)total;
        source = this;
    }

    /// <summary>Frames taken from <paramref name="source"/> as they are played, at most <paramref name="frameCount"/>.</summary>
    public ReplayInput(IInputRunSource source, int frameCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        this.source = source;
        FrameCount = frameCount;
    }

    static void Check(InputRun r, int index, string paramName = "runs")
    {
        if (r.Frames < 1) throw new ArgumentException($"run {index} holds {r.Frames} frames", paramName);
        if (!float.IsFinite(r.FrameTime) || r.FrameTime < 0) throw new ArgumentException($"run {index} has frame time {r.FrameTime}", paramName);
        ArgumentNullException.ThrowIfNull(r.Input);
    }

    bool IInputRunSource.TryNextRun(out InputRun run)
    {
        if (runs == null || nextRun >= runs.Length)
        {
            run = default;
            return false;
        }
        run = runs[nextRun++];
        return true;
    }

    /// <summary>Frames the recording holds.</summary>
    public int FrameCount { get; }

    /// <summary>Frames handed out so far by <see cref="TryNext"/>, the current one included.</summary>
    public int FramesPlayed { get; private set; }

    public bool AtEnd => FramesPlayed >= FrameCount;

    /// <summary>Moves on to the next recorded frame and gives its frame time; false once every frame was played.</summary>
    public bool TryNext(out float frameTime)
    {
        if (current != null && usedOfRun < currentRun.Frames && FramesPlayed < FrameCount)
        {
            usedOfRun++;
        }
        else if (FramesPlayed < FrameCount && source.TryNextRun(out var next))
        {
            Check(next, nextRun);
            currentRun = next;
            usedOfRun = 1;
        }
        else
        {
            current = null;
            frameTime = 0;
            return false;
        }
        current = currentRun.Input;
        FramesPlayed++;
        frameTime = currentRun.FrameTime;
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
