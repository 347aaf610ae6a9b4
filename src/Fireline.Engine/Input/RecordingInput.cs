using Fireline.Engine.Core;

namespace Fireline.Engine.Input;

/// <summary>Takes each frame's input as the scripts will read it, with the frame it belongs to.</summary>
public interface IFrameRecorder
{
    /// <summary>
    /// Called once per frame, at its start, after the input was polled and before anything of the frame ran:
    /// <paramref name="runtime"/> has its frame count and frame time set for the new frame, while its scene still
    /// holds the state the previous frame left.
    /// </summary>
    void Record(Runtime runtime, FrameInput input);
}

/// <summary>
/// Wraps the input source a runtime plays with and hands every polled frame to a recorder. Put it around the
/// input after everything that feeds the scripts has been merged (the player, the demo bot), so the recording
/// holds exactly what the scripts saw.
/// </summary>
public sealed class RecordingInput : IInputSource
{
    readonly IInputSource inner;
    readonly IFrameRecorder recorder;
    Runtime? runtime;

    public RecordingInput(IInputSource inner, IFrameRecorder recorder)
    {
        this.inner = inner;
        this.recorder = recorder;
    }

    /// <summary>The runtime whose frames are recorded; set once the runtime exists, before its first frame.</summary>
    public void Attach(Runtime runtime) => this.runtime = runtime;

    /// <exception cref="InvalidOperationException">No runtime was attached.</exception>
    public void Poll(FrameInput input)
    {
        inner.Poll(input);
        if (runtime == null) throw new InvalidOperationException("a recording input was polled before a runtime was attached");
        recorder.Record(runtime, input);
    }
}
