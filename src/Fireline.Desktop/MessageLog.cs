using System.Text;
using Fireline.Engine.Files;

namespace Fireline.Desktop;

/// <summary>
/// Where the program's one-line messages go: stderr, and in a window run also a log file. A game started from a
/// launcher has no terminal, so the log (rewritten by each window run) is where a player finds what it said. A
/// place that cannot be written to is dropped and the others go on: a full disk or a closed stderr costs the
/// messages, never the run.
/// </summary>
public sealed class MessageLog : TextWriter
{
    readonly TextWriter?[] sinks;
    readonly StreamWriter? file;

    public MessageLog(TextWriter console) => sinks = [console, null];

    MessageLog(TextWriter console, StreamWriter file)
    {
        this.file = file;
        sinks = [console, file];
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>
    /// Messages to <paramref name="console"/> and to a fresh <paramref name="path"/>; when the file cannot be made,
    /// to the console alone, after one line saying so.
    /// </summary>
    public static MessageLog WithFile(TextWriter console, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new MessageLog(console, new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var log = new MessageLog(console);
            // The path comes from the environment and the reason repeats it: both are shown escaped.
            log.WriteLine(Printable.Escape($"fireline: cannot write the log {path}: {e.Message}"));
            return log;
        }
    }

    public override void Write(char value)
    {
        for (int i = 0; i < sinks.Length; i++)
            Try(i, static (w, v) => w.Write(v), value);
    }

    public override void Write(string? value)
    {
        for (int i = 0; i < sinks.Length; i++)
            Try(i, static (w, v) => w.Write(v), value);
    }

    public override void WriteLine(string? value)
    {
        for (int i = 0; i < sinks.Length; i++)
            Try(i, static (w, v) => w.WriteLine(v), value);
    }

    public override void Flush()
    {
        for (int i = 0; i < sinks.Length; i++)
            Try(i, static (w, _) => w.Flush(), 0);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Flush();
            file?.Dispose();
        }
        base.Dispose(disposing);
    }

    void Try<T>(int sink, Action<TextWriter, T> write, T value)
    {
        if (sinks[sink] is not { } writer) return;
        try
        {
            write(writer, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            sinks[sink] = null;
        }
    }
}
