namespace Fireline.Game.Content.Levels;

/// <summary>
/// A level file that cannot be played. The message is one line: "file:line:column: reason", or
/// "file: reason" when the fault concerns the whole file (it cannot be read, it has no grid).
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, int line, int column, string reason)
        : base(line > 0 ? $"{fileName}:{line}:{column}: {reason}" : $"{fileName}: {reason}")
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Reason = reason;
    }

    public LevelFormatException(string fileName, string reason, Exception? inner = null)
        : base($"{fileName}: {reason}", inner)
    {
        FileName = fileName;
        Reason = reason;
    }

    public string FileName { get; }

    /// <summary>1-based line of the fault; 0 when it concerns the whole file.</summary>
    public int Line { get; }

    /// <summary>1-based column of the fault; 0 when it concerns the whole file.</summary>
    public int Column { get; }

    /// <summary>What is wrong, without the position.</summary>
    public string Reason { get; }
}
