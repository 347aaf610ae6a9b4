namespace Fireline.Engine.Core;

/// <summary>
/// A scene being loaded in the background. The scene is built (without its creation calls) on the frame
/// after the request, and <see cref="Progress"/> then holds at exactly 0.9 until <see cref="AllowSceneActivation"/>
/// is set; the next frame then replaces the current scene with it and progress becomes 1.
/// </summary>
public sealed class AsyncSceneLoad
{
    internal AsyncSceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 when requested, 0.9 once the scene is ready, 1 once it has replaced the current scene.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, a ready scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal Scene? Prepared { get; set; }
}
