/*
 * Checks the window settings from file to screen: saving and loading, parsing the key=value text,
 * fitting a remembered window onto the monitors present, and finding the default path. Loading
 * does not throw for a missing or bad file; it hands back the shared Defaults instance and a
 * one-line problem, while saving returns null or the reason it failed. Tests that touch files use
 * a randomly named temp folder, which Dispose deletes after each case. Some cases need Linux, and
 * one also needs root, and they return early elsewhere.
 */
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public sealed class WindowSettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "fireline-winset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void SavedSettings_LoadBackTheSame()
    {
        // Neither the temp folder nor its fireline subfolder exists yet, so Save has to create
        // both.
        string path = Path.Combine(dir, "fireline", "window.cfg");
        var saved = new WindowSettings { Width = 1600, Height = 900, Position = (-1900, 40), Fullscreen = true, Monitor = 1 };

        Assert.Null(saved.Save(path));
        var loaded = WindowSettings.Load(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal(saved, loaded);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void SaveOnAFullDisk_SaysWhy_KeepsTheOldFile_AndLeavesNoCopyBehind()
    {
        // Mounting a file system needs root, so for other users the test returns here and counts
        // as passed.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        string disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        // A 64 KB tmpfs gives a disk that can really be filled without touching the machine's own.
        // If the mount is refused there is nothing to undo, so the return comes before the try
        // that unmounts.
        using (var mount = System.Diagnostics.Process.Start("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", disk]))
        {
            mount.WaitForExit();
            if (mount.ExitCode != 0) return;
        }
        try
        {
            string path = Path.Combine(disk, "fireline", "window.cfg");
            var old = new WindowSettings { Width = 900, Height = 600, Position = (10, 20) };
            // The old settings must be saved before the disk is filled, or there would be no
            // earlier file for the failed save to preserve.
            Assert.Null(old.Save(path));
            try
            {
                File.WriteAllBytes(Path.Combine(disk, "filler"), new byte[256 * 1024]);
            }
            catch (IOException)
            {
                // Full, as meant.
            }

            string? problem = new WindowSettings { Width = 1600, Height = 900 }.Save(path);

            Assert.StartsWith($"cannot save the window settings to {path}: ", problem);
            Assert.Equal(old, WindowSettings.Load(path, out _));
            // Listing the folder, instead of looking for one temporary name, catches a leftover
            // under any name.
            Assert.Equal(["window.cfg"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            // This runs before Dispose, which could not delete the folder while the disk is still
            // mounted in it.
            using var umount = System.Diagnostics.Process.Start("umount", disk);
            umount.WaitForExit();
        }
    }

    /// <summary>
    /// A null fault means the text is accepted. The extremes of int for x and y parse as numbers
    /// and fail the range check, whereas 99999999999 does not fit an int and is reported as not a
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData("width=1600\nheight=900\n", null)]
    [InlineData("# a comment\n\nwidth=1600\r\nheight=900\r\nfullscreen=0\r\n", null)]
    [InlineData("width=1600\n", "width or height is missing")]
    [InlineData("width=1600\nheight=90\n", "height=90 is out of range")]
    [InlineData("width=99999\nheight=900\n", "width=99999 is out of range")]
    [InlineData("width=1600\nheight=900\nfullscreen=2\n", "fullscreen=2 is out of range")]
    [InlineData("width=1600\nheight=900\nmonitor=-1\n", "monitor=-1 is out of range")]
    [InlineData("width=1600\nheight=900\nx=10\n", "x and y come together")]
    [InlineData("width=wide\nheight=900\n", "width is not a whole number")]
    [InlineData("width 1600\n", "line 1 is not key=value")]
    [InlineData("colour=3\nwidth=1600\nheight=900\n", "unknown key 'colour'")]
    [InlineData("\0\u0001\u00ff", "line 1 is not key=value")]
    [InlineData("width=1600\nheight=900\nx=-2147483648\ny=0\n", "x=-2147483648 is out of range")]
    [InlineData("width=1600\nheight=900\nx=0\ny=2147483647\n", "y=2147483647 is out of range")]
    [InlineData("width=1600\nheight=900\nx=99999999999\ny=0\n", "x is not a whole number")]
    public void Parse_TakesGoodFiles_AndNamesTheFirstFault(string text, string? fault)
    {
        bool ok = WindowSettings.Parse(text, out var settings, out string? why);

        Assert.Equal(fault == null, ok);
        Assert.Equal(fault, why);
        // Every accepted row has to use 1600 by 900, since the size is fixed here. A rejected text
        // must yield the Defaults instance itself, not an equal copy or half-read values.
        if (ok) Assert.Equal((1600, 900), (settings.Width, settings.Height));
        else Assert.Same(WindowSettings.Defaults, settings);
    }

    /// <summary>
    /// Null content means that no file is written, and a missing file is also reported through
    /// problem.
    /// </summary>
    [Theory]
    [InlineData(null, "no window settings in")]
    [InlineData("width=1600\nheight=\n", "are not usable (height is not a whole number); using the defaults")]
    public void MissingOrBadFile_GivesTheDefaults_WithOneLine(string? content, string said)
    {
        string path = Path.Combine(dir, "window.cfg");
        if (content != null)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(path, content);
        }

        var loaded = WindowSettings.Load(path, out string? problem);

        Assert.Same(WindowSettings.Defaults, loaded);
        Assert.Contains(said, problem);
        Assert.DoesNotContain('\n', problem!);
    }

    /// <summary>
    /// Reading a FIFO with no writer would block and /dev/zero never ends, so Load has to judge the
    /// file before reading it to the end. The device case goes through a symbolic link and is still
    /// reported as a device. The huge file is one byte over the limit, so 65536 bytes is the
    /// largest size allowed.
    /// </summary>
    [Theory]
    [InlineData("fifo", "(is a FIFO, not a window settings file); using the defaults")]
    [InlineData("device", "(is a character device, not a window settings file); using the defaults")]
    [InlineData("directory", "(is a directory, not a window settings file); using the defaults")]
    [InlineData("huge", "(file too large: 65537 bytes (at most 65536)); using the defaults")]
    public void FileThatIsNotASmallRegularFile_GivesTheDefaults_AtOnce(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "window.cfg");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                File.WriteAllBytes(path, new byte[WindowSettings.MaxFileBytes + 1]);
                break;
        }

        var loaded = WindowSettings.Load(path, out string? problem);

        Assert.Same(WindowSettings.Defaults, loaded);
        Assert.EndsWith(said, problem);
    }

    static readonly MonitorArea Laptop = new(0, 0, 1280, 720);
    /// <summary>
    /// Starts where Laptop ends, so the two share an edge at x=1280 and this one reaches to x=3200.
    /// </summary>
    static readonly MonitorArea Right = new(1280, 0, 1920, 1080);

    /// <summary>
    /// The expected values are width, height, x, y and monitor index. At x=900 an 800 wide window
    /// would end at 1700, so it moves to 1280-800=480. At x=1200 a 1600 wide window has 80 pixels
    /// on Laptop and 1520 on Right, so it goes to Right and x is raised to 1280. Monitor 7 does not
    /// exist, so the last row uses monitor 0 and centres there: (1280-800)/2=240 and
    /// (720-600)/2=60.
    /// </summary>
    public static TheoryData<WindowSettings, MonitorArea[], (int, int, int, int, int)> Fits => new()
    {
        // Larger than the only screen: shrunk to it, and placed on it.
        { new WindowSettings { Width = 1920, Height = 1080 }, [Laptop], (1280, 720, 0, 0, 0) },
        { new WindowSettings { Width = 1920, Height = 1080, Position = (300, 200) }, [Laptop], (1280, 720, 0, 0, 0) },
        // Fits: kept where it was.
        { new WindowSettings { Width = 800, Height = 600, Position = (100, 50) }, [Laptop], (800, 600, 100, 50, 0) },
        // Partly off the screen: moved back on, size kept.
        { new WindowSettings { Width = 800, Height = 600, Position = (900, -40) }, [Laptop], (800, 600, 480, 0, 0) },
        // Off every monitor (one unplugged since): onto the remembered monitor if it is there, at the nearest place on it.
        { new WindowSettings { Width = 1600, Height = 900, Position = (1500, 100), Monitor = 1 }, [Laptop], (1280, 720, 0, 0, 0) },
        { new WindowSettings { Width = 800, Height = 600, Position = (5000, 5000), Monitor = 1 }, [Laptop, Right], (800, 600, 2400, 480, 1) },
        // Mostly on the second monitor: stays there, with its larger room.
        { new WindowSettings { Width = 1600, Height = 900, Position = (1200, 100) }, [Laptop, Right], (1600, 900, 1280, 100, 1) },
        // No place remembered: centred on the remembered monitor.
        { new WindowSettings { Width = 16384, Height = 16384, Monitor = 1 }, [Laptop, Right], (1920, 1080, 1280, 0, 1) },
        { new WindowSettings { Width = 800, Height = 600, Monitor = 7 }, [Laptop], (800, 600, 240, 60, 0) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_ShrinksAndMovesTheWindowOntoTheMonitorsThereAre(WindowSettings settings, MonitorArea[] monitors, (int, int, int, int, int) expected)
    {
        Assert.Equal(expected, WindowFit.Fit(settings, monitors));
    }

    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/fireline/window.cfg")]
    [InlineData("relative/dir", null)]
    public void Path_FollowsXdgConfigHome_WhenItIsAbsolute(string xdg, string? expected)
    {
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when an assertion fails; a null old value removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            string? path = WindowSettings.DefaultPath();
            // The fallback depends on the home folder of whoever runs the test, so only the end of
            // that path is compared.
            if (expected != null) Assert.Equal(expected, path);
            else Assert.EndsWith(Path.Combine(".config", "fireline", "window.cfg"), path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
