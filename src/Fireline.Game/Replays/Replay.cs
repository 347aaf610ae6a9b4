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

/// <summary>
/// A replay file, read whole: its header, its frames as an input source whose frame times drive the runtime,
/// and the digests to compare along the way. Read one with <see cref="ReplayReader"/>.
/// </summary>
public sealed class Replay
{
    readonly ReplayCheck[] checks;
    int nextCheck;
    GameProgress? progress;

    public Replay(string fileName, ReplayHeader header, LevelData? level, IReadOnlyList<InputRun> runs, IReadOnlyList<ReplayCheck> checks, bool ended)
    {
        FileName = fileName;
        Header = header;
        Level = level;
        Input = new ReplayInput(runs);
        this.checks = [.. checks];
        Ended = ended;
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

    public IReadOnlyList<ReplayCheck> Checks => checks;

    /// <summary>
    /// Compares the digests recorded for the frame just played with the runtime's state; call after each step.
    /// Returns null while they agree, else one line naming the frame and the first thing that differs.
    /// </summary>
    public string? Verify(Runtime runtime)
    {
        int frame = Input.FramesPlayed;
        while (nextCheck < checks.Length && checks[nextCheck].Frame <= frame)
        {
            var check = checks[nextCheck++];
            if (check.Frame < frame) continue;
            var now = BattleDigest.Take(runtime, progress ??= new GameProgress(runtime.Store));
            if (now.DifferenceFrom(check.Digest, check.Fields) is { } difference)
                return $"the replay diverged at frame {frame}: {difference} (check of line {check.Line}; the game has {now})";
        }
        return null;
    }
}
