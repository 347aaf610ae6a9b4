/*
 * Checks a text writer that sends each line both to the console and to a log file. The tests cover
 * the normal case and the failure of either side, and in both failures the other side must go on
 * receiving lines. Each test writes through MessageLog.WithFile, disposes the log and then reads
 * the file or the captured console.
 */
using System.Text;
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public sealed class MessageLogTests : IDisposable
{
    readonly string work = Path.Combine(Path.GetTempPath(), "fireline-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
    }

    /// <summary>A stream that fails as a full disk or a closed pipe does.</summary>
    internal sealed class BrokenWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// The base TextWriter passes its string and line overloads down to this method, so one
        /// override makes every non-empty write fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Lines_GoToTheConsoleAndAFreshLogFile_MadeWithItsFolder()
    {
        string path = Path.Combine(work, "state", "fireline", "fireline.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Old content is put there first, so the exact comparison below fails if the log appends
        // instead of starting afresh.
        File.WriteAllText(path, "the last run's line\n");
        var console = new StringWriter();

        using (var log = MessageLog.WithFile(console, path))
        {
            log.WriteLine("fireline: one");
            log.WriteLine("fireline: two");
        }

        Assert.Equal("fireline: one\nfireline: two\n", console.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("fireline: one\nfireline: two\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void AConsoleThatFails_LeavesTheLogWriting()
    {
        string path = Path.Combine(work, "fireline.log");
        // The block must end before the file is read, so that the log is flushed and closed.
        using (var log = MessageLog.WithFile(new BrokenWriter(), path))
        {
            log.WriteLine("fireline: no audio device could be opened; playing without sound");
            log.Flush();
        }
        Assert.Contains("no audio device", File.ReadAllText(path));
    }

    [Fact]
    public void ALogThatCannotBeMade_IsSaidOnce_AndTheConsoleGoesOn()
    {
        Directory.CreateDirectory(work);
        // A folder name from the environment may hold what a terminal acts on (here a title change): it is shown escaped.
        string blocker = Path.Combine(work, "file\u001B]0;x\u0007");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();

        // The log's parent folder is really a file, so the log cannot be created. WithFile must
        // still return a working writer that reports this once to the console.
        using (var log = MessageLog.WithFile(console, Path.Combine(blocker, "fireline.log")))
            log.WriteLine("fireline: after");

        var lines = console.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"fireline: cannot write the log {Path.Combine(work, "file\\u001B]0;x\\u0007", "fireline.log")}: ", lines[0]);
        Assert.DoesNotContain('\u001B', lines[0]);
        Assert.DoesNotContain('\u0007', lines[0]);
        Assert.Equal("fireline: after", lines[1]);
    }
}
