namespace Fireline.Engine.Files;

/// <summary>A file <see cref="SafeFile"/> would not open, or could not read. The message is one line: "path: reason".</summary>
public sealed class SafeFileException : IOException
{
    public SafeFileException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    /// <summary>The file, as it was named.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong, without the file's name ("is a FIFO, not a level file").</summary>
    public string Reason { get; }
}
