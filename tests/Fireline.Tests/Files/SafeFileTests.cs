/*
 * Checks how text is made printable and how files are opened with care. Printable turns characters
 * a terminal might act on into visible escapes, while SafeFile creates and reads regular files and
 * reports refusals as a SafeFileException with a reason. The file tests work in a temporary folder
 * that Dispose removes.
 */
using System.Diagnostics;
using Fireline.Engine.Files;

namespace Fireline.Tests.Files;

public sealed class SafeFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fireline-safefile").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Control characters, the direction override U+202E and the line separator U+2028 become a
    /// backslash, u and four upper-case hex digits. Only the character itself is replaced, so
    /// "[31m" stays readable after its escape. Accents and the emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain text, ünïcödé ✓ 😀", "plain text, ünïcödé ✓ 😀")]
    [InlineData("\u001b]0;title\u0007", "\\u001B]0;title\\u0007")]
    [InlineData("\u001b[31mred", "\\u001B[31mred")]
    [InlineData("two\nlines\r", "two\\u000Alines\\u000D")]
    [InlineData("tab\there", "tab\\u0009here")]
    [InlineData("\u009b C1 and DEL \u007f", "\\u009B C1 and DEL \\u007F")]
    [InlineData("abc\u202Edef\u2028", "abc\\u202Edef\\u2028")]
    public void Escape_ShowsWhatATerminalWouldActOn_AndKeepsTheRest(string text, string shown)
    {
        Assert.Equal(shown, Printable.Escape(text));
        // IsSafe must be true exactly when Escape would change nothing.
        Assert.Equal(shown == text, Printable.IsSafe(text));
    }

    [Fact]
    public void Escape_ShowsAHalfOfASurrogatePairAlone()
    {
        // Half a pair is no character by itself, so it is escaped, unlike the complete pair in the
        // emoji above.
        Assert.Equal("lone \\uD800 half", Printable.Escape("lone " + (char)0xD800 + " half"));
    }

    [Theory]
    [InlineData("fifo", "is a FIFO, not a replay file")]
    [InlineData("device", "is a character device, not a replay file")]
    [InlineData("directory", "is a directory, not a replay file")]
    public void Create_RefusesWhatIsNotARegularFile_AndLeavesItThere(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(dir, "target");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "device":
                // This is the machine's real device, outside the test folder.
                path = "/dev/null";
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        var refused = Assert.Throws<SafeFileException>(() => SafeFile.Create(path, "replay file"));

        Assert.Equal(reason, refused.Reason);
        Assert.Equal($"{path}: {reason}", refused.Message);
        // Refusing must not delete or replace what stands at the path.
        Assert.True(File.Exists(path) || Directory.Exists(path));
    }

    [Fact]
    public void Create_MakesOrEmptiesARegularFile()
    {
        string path = Path.Combine(dir, "out.txt");
        File.WriteAllText(path, "old content, longer than the new");

        // If the old content were not cut off, the file would read "new content, longer than the
        // new".
        using (var file = SafeFile.Create(path, "replay file")) file.Write("new"u8);

        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void ReadAllText_ReadsAFileAtTheCap_AndRefusesOneByteMore()
    {
        string path = Path.Combine(dir, "level.txt");
        // The byte order mark takes 3 bytes in UTF-8 and the letters 4, so the file has 7. The
        // mark counts towards the cap but is left out of the returned text.
        File.WriteAllText(path, "\uFEFFabcd");

        Assert.Equal("abcd", SafeFile.ReadAllText(path, 7, "level file"));
        var refused = Assert.Throws<SafeFileException>(() => SafeFile.ReadAllText(path, 6, "level file"));
        Assert.Equal("file too large: 7 bytes (at most 6)", refused.Reason);
        Assert.Equal("no such file", Assert.Throws<SafeFileException>(() => SafeFile.ReadAllText(path + ".gone", 6, "level file")).Reason);
    }
}
