namespace Fireline.Game.Replays;

/// <summary>
/// A replay file that cannot be played. The message is one line: "file:line: reason", or "file: reason" when the
/// fault concerns the whole file (it cannot be read).
/// </summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string fileName, int line, string reason, Exception? inner = null)
        : base(line > 0 ? $"{fileName}:{line}: {reason}" : $"{fileName}: {reason}", inner)
    {
        FileName = fileName;
        Line = line;
        Reason = reason;
    }

    public string FileName { get; }

    /// <summary>1-based line of the fault; 0 when it concerns the whole file.</summary>
    public int Line { get; }

    public string Reason { get; }
}
