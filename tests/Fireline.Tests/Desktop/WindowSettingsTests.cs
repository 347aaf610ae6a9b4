/*
 * Exercises saving, loading, parsing and locating the window settings. One test saves a value and
 * loads it back, a table drives the parser through good and faulty text, another checks that
 * loading falls back to the defaults with a message, and the last checks where the settings path
 * points. File tests work below a temporary folder that starts out missing and is deleted in
 * Dispose, while the path test changes an environment variable of the whole process and restores
 * it.
 */
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "fireline-winset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void SavedSettings_LoadBackTheSame()
    {
        // Neither the root folder nor its "fireline" subfolder exists yet, so this also requires
        // Save to create missing parents.
        string path = Path.Combine(dir, "fireline", "window.cfg");
        var saved = new WindowSettings { Width = 1600, Height = 900, Position = (-1900, 40), Fullscreen = true, Monitor = 1 };

        Assert.Null(saved.Save(path));
        var loaded = WindowSettings.Load(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal(saved, loaded);
        // Save may not leave a temporary file beside the settings.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The null rows show that comments, blank lines and CRLF endings are accepted. The x=10 row is
    /// valid line by line and fails only because y is missing.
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
    public void Parse_TakesGoodFiles_AndNamesTheFirstFault(string text, string? fault)
    {
        bool ok = WindowSettings.Parse(text, out var settings, out string? why);

        Assert.Equal(fault == null, ok);
        Assert.Equal(fault, why);
        // A rejected text yields the shared Defaults instance, not a half-filled one: colour=3
        // costs the valid 1600 by 900 as well.
        if (ok) Assert.Equal((1600, 900), (settings.Width, settings.Height));
        else Assert.Same(WindowSettings.Defaults, settings);
    }

    [Theory]
    [InlineData(null, "no window settings in")]
    [InlineData("width=1600\nheight=\n", "are not usable (height is not a whole number); using the defaults")]
    public void MissingOrBadFile_GivesTheDefaults_WithOneLine(string? content, string said)
    {
        string path = Path.Combine(dir, "window.cfg");
        // With null content even the folder stays missing.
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

    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/fireline/window.cfg")]
    [InlineData("relative/dir", null)]
    public void Path_FollowsXdgConfigHome_WhenItIsAbsolute(string xdg, string? expected)
    {
        // The old value goes back in the finally block, since later code in this process would
        // otherwise see the test's folder.
        string? old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            string? path = WindowSettings.DefaultPath();
            // A relative value is ignored; only the path's ending is compared because the start
            // depends on the user's home.
            if (expected != null) Assert.Equal(expected, path);
            else Assert.EndsWith(Path.Combine(".config", "fireline", "window.cfg"), path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
