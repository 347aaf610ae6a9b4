using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Game.Content.Levels;
using Fireline.Game.Progress;

namespace Fireline.Game.Replays;

/// <summary>
/// A digest the file says the game state had after <paramref name="Frame"/> frames, of which the
/// <paramref name="Fields"/> are compared; from line <paramref name="Line"/>.
/// </summary>
public readonly record struct ReplayCheck(int Frame, BattleDigest Digest, DigestFields Fields, int Line);

/// <summary>The frames of a replay as they are read while it plays, and the digests read along with them.</summary>
internal interface IReplayFrames : IInputRunSource
{
    /// <summary>Digests read so far and not yet compared, in file order; those up to the run last handed out are all here.</summary>
    Queue<ReplayCheck> Checks { get; }

    /// <summary>Why the frames stopped before the count the file was checked to hold (it changed since), or null.</summary>
    string? Failure { get; }
}

/// <summary>
/// A replay file, checked whole: its header, its frames as an input source whose frame times drive the runtime,
/// and the digests to compare along the way. The frames are read from the file again as they are played, so a
/// long recording costs no more memory than a short one. Read one with <see cref="ReplayReader"/>; dispose it to
/// close the file.
/// </summary>
public sealed class Replay : IDisposable
{
    readonly IReplayFrames frames;
    readonly IDisposable? file;
    GameProgress? progress;

    internal Replay(string fileName, ReplayHeader header, LevelData? level, IReplayFrames frames, int frameCount, int checkCount,
        bool ended, int cutOffLine, IDisposable? file)
    {
        FileName = fileName;
        Header = header;
        Level = level;
        this.frames = frames;
        Input = new ReplayInput(frames, frameCount);
        CheckCount = checkCount;
        Ended = ended;
        CutOffLine = cutOffLine;
        this.file = file;
    }

    /// <summary>The file, as it was named.</summary>
    public string FileName { get; }

    public ReplayHeader Header { get; }

    /// <summary>The level read from the header's level lines, played in place of the chosen map; null when there are none.</summary>
    public LevelData? Level { get; }

    /// <summary>The recorded frames: step the runtime with the time <see cref="ReplayInput.TryNext"/> gives.</summary>
    public ReplayInput Input { get; }

    /// <summary>Frames the file holds.</summary>
    public int FrameCount => Input.FrameCount;

    /// <summary>The file has its end line: the recording was closed, not cut off.</summary>
    public bool Ended { get; }

    /// <summary>
    /// The line the file ends inside of, without its line feed (a recording cut by a full disk); 0 when the file ends
    /// at a line end. The replay plays up to the last whole line before it.
    /// </summary>
    public int CutOffLine { get; }

    /// <summary>Digests the file holds.</summary>
    public int CheckCount { get; }

    /// <summary>Why the frames stopped early while playing: the file changed after it was checked; null otherwise.</summary>
    public string? Failure => frames.Failure;

    /// <summary>
    /// Compares the digests recorded for the frame just played with the runtime's state; call after each step.
    /// Returns null while they agree, else one line naming the frame and the first thing that differs.
    /// </summary>
    public string? Verify(Runtime runtime)
    {
        int frame = Input.FramesPlayed;
        var checks = frames.Checks;
        while (checks.TryPeek(out var check) && check.Frame <= frame)
        {
            checks.Dequeue();
            if (check.Frame < frame) continue;
            var now = BattleDigest.Take(runtime, progress ??= new GameProgress(runtime.Store));
            if (now.DifferenceFrom(check.Digest, check.Fields) is { } difference)
                return $"the replay diverged at frame {frame}: {difference} (check of line {check.Line}; the game has {now})";
        }
        return null;
    }

    public void Dispose() => file?.Dispose();
}
