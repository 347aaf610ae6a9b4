/*
 * Checks where screenshots are kept and how they are named. The folder is worked out from two
 * strings handed in by the test, and the file name from a folder and a fixed clock value. The
 * naming test needs real files, so it works in a temp folder with a random name, which Dispose
 * removes after each case if it was created.
 */
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public sealed class ScreenshotsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "fireline-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("/data/pics", "/home/ann", "/data/pics")]
    [InlineData("", "/home/ann", "/home/ann/Pictures")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures")]
    [InlineData("relative/pics", "/home/ann", "/home/ann/Pictures")]
    [InlineData(null, "", null)]
    public void ThePicturesFolder_IsXdgPicturesDir_ElseHomePictures(string? xdg, string? home, string? expected)
    {
        Assert.Equal(expected, Screenshots.PicturesFolder(xdg, home));
    }

    [Fact]
    public void EachShot_GetsATimeStampedName_AndOneTakenInTheSameSecond_DoesNotOverwriteIt()
    {
        Directory.CreateDirectory(dir);
        var now = new DateTime(2027, 1, 4, 5, 6, 7);
        string first = Screenshots.NewPath(dir, now);
        Assert.Equal(Path.Combine(dir, "fireline-2027-01-04_05-06-07.png"), first);
        // A name counts as taken once a file exists under it, so each write pushes the next call
        // on: no suffix, then -2, then -3.
        File.WriteAllText(first, "x");
        string second = Screenshots.NewPath(dir, now);
        Assert.Equal(Path.Combine(dir, "fireline-2027-01-04_05-06-07-2.png"), second);
        File.WriteAllText(second, "x");
        Assert.Equal(Path.Combine(dir, "fireline-2027-01-04_05-06-07-3.png"), Screenshots.NewPath(dir, now));
    }
}
