/*
 * Starts the built program as a child process and judges it by exit code, stdout, stderr lines and
 * the files it leaves, mainly screenshots, window settings and recordings. RunProgram makes each
 * run and returns an Outcome. Tests that open a window also ask HasDisplay, and without a display
 * they check the refusal or stop. Runs within one test share the folder in work, so a later run
 * finds the settings or recording an earlier one wrote. BackgroundOf works differently: it builds
 * a scene inside the test process to learn its clear colour.
 */
using System.Diagnostics;
using Fireline.Desktop;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Raylib_cs;

namespace Fireline.Tests.Desktop;

/// <summary>
/// The built program in a window (CI runs these under Xvfb). Without a display each test checks instead
/// that the program says so in one line and exits 2.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own. Only the path is made here; nothing is created on disk yet.
    /// </summary>
    readonly string work = Path.Combine(Path.GetTempPath(), "fireline-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and nothing guarantees that a test got as
        // far as creating it.
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Asked in the test process, whose environment the child inherits, so the answer holds for a
    /// run as long as that run does not change DISPLAY.
    /// </summary>
    static bool HasDisplay => Display.WhyUnavailable() == null;

    /// <summary>
    /// Stdout is kept whole for exact comparison, while StderrLines is already split and holds no
    /// empty entries.
    /// </summary>
    sealed record Outcome(int Code, string Stdout, string[] StderrLines);

    /// <summary>Runs the program with its window settings kept in this test's folder, not the user's.</summary>
    Outcome RunProgram(IDictionary<string, string?>? env, params string[] args)
    {
        // The start info must redirect stdout and stderr, since reading either stream below throws
        // otherwise.
        var start = FaultRunTests.Program(args);
        // Set before the caller's variables, so an entry in env can still replace it.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value takes the variable out of the inherited environment, which is
                // different from setting it to an empty string.
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill, the program would block on writing and the wait below would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole process tree is ended, so a hung run leaves no child behind that could
            // hold files in the work folder.
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("fireline did not exit within two minutes");
        }
        // Result waits until the stream has closed. Dropping blank lines lets the single-line
        // checks count messages only.
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Outcome(p.ExitCode, stdout.Result, lines);
    }

    /// <summary>
    /// Holds for runs with --print-store too: a refused run puts nothing on stdout, and its one
    /// line of explanation goes to stderr.
    /// </summary>
    static void AssertNoDisplayRefusal(Outcome o)
    {
        Assert.Equal(2, o.Code);
        Assert.StartsWith("fireline: no display: ", Assert.Single(o.StderrLines));
        Assert.Equal("", o.Stdout);
    }

    /// <summary>The clear colour the scene is drawn on, as its builder sets it.</summary>
    static Rgba BackgroundOf(int sceneIndex)
    {
        // An in-memory store keeps this off the disk. The scene is loaded and stepped once before
        // its lighting is read.
        using var store = ProgressStore.InMemory();
        var runtime = FirelineGame.CreateRuntime(new GameOptions { Store = store });
        runtime.LoadScene(sceneIndex);
        runtime.Step(1f / 60f);
        return runtime.CurrentScene!.Lighting.Background;
    }

    /// <summary>
    /// Scenes are given by name and by number. FindScene resolves the same text in the test
    /// process, so the picture is compared with the clear colour of the scene that was asked for.
    /// </summary>
    [Theory]
    [InlineData("logo", 60, 1280, 720)]
    [InlineData("MenuStart", 30, 1280, 720)]
    [InlineData("MenuStart", 10, 800, 600)]
    [InlineData("2", 30, 1280, 720)]
    public void Window_DrawsTheSceneAndSavesTheLastFrame(string scene, int frames, int width, int height)
    {
        // The test creates none of these nested folders, so the program has to make them before it
        // can save the picture.
        string shot = Path.Combine(work, "shots", "nested", scene + ".png");
        var o = RunProgram(null, "--scene", scene, "--frames", frames.ToString(), "--mute", "--seed", "1",
            "--width", width.ToString(), "--height", height.ToString(), "--data-dir", Path.Combine(work, "data"), "--screenshot", shot);
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(o);
            Assert.False(File.Exists(shot));
            return;
        }

        Assert.True(o.Code == 0, $"exit {o.Code}: {string.Join('\n', o.StderrLines)}");
        Assert.True(File.Exists(shot));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var clear = BackgroundOf(FirelineGame.FindScene(scene));
            int other = 0, distinct = 0;
            var seen = new HashSet<(byte, byte, byte)>();
            // Every fourth pixel in both directions is enough: 1280x720 gives 320 * 180 = 57600
            // samples and 800x600 gives 30000.
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (seen.Add((c.R, c.G, c.B))) distinct++;
                    // The three channel differences are summed, so a pixel 10 off in each channel
                    // makes 30 and still counts as background, while 31 counts as drawn.
                    if (Math.Abs(c.R - clear.R) + Math.Abs(c.G - clear.G) + Math.Abs(c.B - clear.B) > 30) other++;
                }
            // A frame with nothing but the clear colour gives distinct = 1 and other = 0, so it
            // fails here.
            Assert.True(distinct > 10, $"only {distinct} colours in the picture");
            Assert.True(other > 100, $"only {other} sampled pixels differ from the clear colour");
        }
        finally
        {
            // The pixels live in raylib's unmanaged memory, which the garbage collector does not
            // free; the finally releases them even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The expected lines are the ones HeadlessRunTests holds, so a first run in a window must
    /// print that same store, in the same order.
    /// </summary>
    [Fact]
    public void Window_PrintStoreAfterTheWindowCloses_OnlyStoreLinesOnStdout()
    {
        var o = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--data-dir", Path.Combine(work, "data"), "--print-store");
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(o);
            return;
        }
        Assert.Equal(0, o.Code);
        // raylib's own log goes to stderr, so stdout holds the store and nothing else.
        Assert.Equal(HeadlessRunTests.FirstRunStore, o.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Three runs share one config folder: the first writes the size, the second must pick it up,
    /// and the third meets a damaged file.
    /// </summary>
    [Fact]
    public void Window_RemembersItsSize_InTheConfigFolder_AndABadFileGivesTheDefaults()
    {
        string data = Path.Combine(work, "data");
        string settings = Path.Combine(work, "config", "fireline", "window.cfg");
        string shot = Path.Combine(work, "again.png");
        var first = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--width", "900", "--height", "700", "--data-dir", data);
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(first);
            return;
        }
        Assert.Equal(0, first.Code);
        // With no settings file yet, the program starts anyway and mentions it on stderr.
        Assert.Contains(first.StderrLines, l => l.StartsWith("fireline: no window settings in "));
        var lines = File.ReadAllLines(settings);
        Assert.Contains("width=900", lines);
        Assert.Contains("height=700", lines);
        Assert.Contains("fullscreen=0", lines);
        // The window size belongs to the config folder; the data folder must not get a copy.
        Assert.False(File.Exists(Path.Combine(data, "window.cfg")));

        // No --width or --height this time, so 900x700 can only come from the remembered file.
        var again = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--data-dir", data, "--screenshot", shot);
        Assert.Equal(0, again.Code);
        Assert.DoesNotContain(again.StderrLines, l => l.Contains("window settings"));
        Assert.Equal((900, 700), ImageSize(shot));

        // The width is readable and the height is not. The whole file is then dropped: the window
        // opens at 1280x720, not at 900x720.
        File.WriteAllText(settings, "width=900\nheight=lots\n");
        var bad = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--data-dir", data, "--screenshot", shot);
        Assert.Equal(0, bad.Code);
        Assert.Single(bad.StderrLines, l => l.Contains("window settings") && l.EndsWith("using the defaults"));
        Assert.Equal((1280, 720), ImageSize(shot));
    }

    [Fact]
    public void ScreenshotOnAFullDisk_IsSaidAndFails_AndLeavesNoPartFile()
    {
        // Mounting needs Linux and root, and the screenshot needs a display. Elsewhere the test
        // returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !HasDisplay) return;
        string disk = Path.Combine(work, "disk");
        Directory.CreateDirectory(disk);
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=32k", "tmpfs", disk]))
        {
            mount.WaitForExit();
            // A container may forbid mounting even to root, in which case there is no full disk to
            // test on.
            if (mount.ExitCode != 0) return;
        }
        try
        {
            // The menu's picture takes about 190 KB as a PNG: raylib's own writer left 32 KB of it under the name, exit 0.
            string shot = Path.Combine(disk, "menu.png");
            var o = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--data-dir", Path.Combine(work, "data"), "--screenshot", shot);

            Assert.Equal(1, o.Code);
            Assert.Contains($"fireline: cannot write screenshot {shot}: No space left on device", o.StderrLines);
            // Neither the picture nor a temporary file may remain on the disk after the failed
            // write.
            Assert.Empty(Directory.GetFileSystemEntries(disk));
        }
        finally
        {
            // Unmounting has to come before Dispose, because a folder that is still a mount point
            // cannot be removed.
            using var umount = Process.Start("umount", disk);
            umount.WaitForExit();
        }
    }

    /// <summary>
    /// The first two sizes are larger than the screen and are reduced without a word. The third
    /// would fit, but its x makes the program reject the file and use the defaults. All three end
    /// at 1280x720, so only stderr tells the two paths apart.
    /// </summary>
    [Theory]
    [InlineData("width=1920\nheight=1080\nx=0\ny=0\n", 1280, 720, null)]
    [InlineData("width=16384\nheight=16384\n", 1280, 720, null)]
    [InlineData("width=900\nheight=700\nx=-2147483648\ny=0\n", 1280, 720, "(x=-2147483648 is out of range); using the defaults")]
    public void RememberedWindowThatDoesNotFit_OpensInsideTheScreen(string remembered, int width, int height, string? said)
    {
        string settings = Path.Combine(work, "config", "fireline", "window.cfg");
        // The program has not run yet, so the test must create the settings folder before writing
        // to it.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, remembered);
        string shot = Path.Combine(work, "fitted.png");

        var o = RunProgram(null, "--scene", "MenuStart", "--frames", "3", "--mute", "--data-dir", Path.Combine(work, "data"), "--screenshot", shot);
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(o);
            return;
        }

        Assert.True(o.Code == 0, string.Join('\n', o.StderrLines));
        // The test display is 1280x720 (xvfb-run -s "-screen 0 1280x720x24").
        Assert.Equal((width, height), ImageSize(shot));
        if (said == null) Assert.DoesNotContain(o.StderrLines, l => l.Contains("window settings"));
        else Assert.Single(o.StderrLines, l => l.EndsWith(said, StringComparison.Ordinal));
        // The file is rewritten with the width really used, so 1920 or 16384 does not come back on
        // the next start.
        Assert.Contains($"width={width}", File.ReadAllLines(settings));
    }

    /// <summary>
    /// The size is copied into the tuple before the finally frees the image.
    /// </summary>
    static (int, int) ImageSize(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The empty case removes DISPLAY altogether; the other points it at a display number nobody
    /// serves. The word "free" only selects the case and is not passed on.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("free")]
    public void NoDisplay_OneLineAndExit2_BeforeAnyWindowOrStore(string display)
    {
        string data = Path.Combine(work, "untouched");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display == "" ? null : FreeDisplay() };
        var o = RunProgram(env, "--frames", "5", "--data-dir", data, "--print-store");
        AssertNoDisplayRefusal(o);
        // The data folder was named on the command line yet does not exist, which shows that the
        // refusal came before the store was opened.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// A display number no X server holds on this machine: no lock file, no socket in /tmp/.X11-unix and none in the
    /// abstract namespace, where Xvfb and Xorg listen as well.
    /// </summary>
    static string FreeDisplay()
    {
        string sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        for (int n = 500; n < 5000; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            // The line break marks the end of the socket path. Without it, a server on 5000 would
            // make 500 look taken.
            if (sockets.Contains($"/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal)) continue;
            return $":{n}";
        }
        throw new InvalidOperationException("every display number from 500 to 4999 is taken");
    }

    /// <summary>
    /// DISPLAY is removed here as well, but with --headless the run must succeed with nothing on
    /// stderr and print the first-run coin total.
    /// </summary>
    [Fact]
    public void Headless_NeedsNoDisplay()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null };
        var o = RunProgram(env, "--headless", "--frames", "5", "--data-dir", Path.Combine(work, "data"), "--print-store");
        Assert.Equal(0, o.Code);
        Assert.Empty(o.StderrLines);
        Assert.Contains("TOTAL CENT=20000", o.Stdout.Split('\n'));
    }

    /// <summary>A short autoplay battle, recorded with its printed store.</summary>
    Outcome RecordBattle(string file, params string[] more)
    {
        // Level, seed and frame count are fixed here; the caller's extra arguments decide whether
        // the battle is recorded headless or in a window.
        var args = new List<string> { "--scene", "2", "--set", "LEVEL_PLAY=3", "--autoplay", "--seed", "5",
            "--frames", "300", "--mute", "--record", file, "--print-store", "--data-dir", Path.Combine(work, "recorded") };
        args.AddRange(more);
        return RunProgram(null, [.. args]);
    }

    [Fact]
    public void HeadlessRecording_ReplaysInTheWindow_ToTheSamePrintedStore()
    {
        string file = Path.Combine(work, "battle.replay");
        var recorded = RecordBattle(file, "--headless");
        Assert.True(recorded.Code == 0, string.Join('\n', recorded.StderrLines));

        string shot = Path.Combine(work, "replay.png");
        // Scene, seed and frame count are not repeated, so the replay has to take them from the
        // file. Equal stdout then means the battle ended with the same stored values.
        var o = RunProgram(null, "--replay", file, "--mute", "--print-store", "--screenshot", shot);
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(o);
            return;
        }

        Assert.True(o.Code == 0, $"exit {o.Code}: {string.Join('\n', o.StderrLines)}");
        Assert.Equal(recorded.Stdout, o.Stdout);
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void WindowRecording_WithMeasuredFrameTimes_ReplaysHeadless_EveryDigestAgreeing()
    {
        string file = Path.Combine(work, "window.replay");
        var recorded = RecordBattle(file);
        if (!HasDisplay)
        {
            AssertNoDisplayRefusal(recorded);
            return;
        }
        Assert.True(recorded.Code == 0, string.Join('\n', recorded.StderrLines));
        // The window's own frame times, not a fixed step: the file holds them one by one.
        Assert.Contains(File.ReadAllLines(file), l => l.StartsWith("times ", StringComparison.Ordinal));

        // The opposite direction: uneven frame times measured in a window must lead to the same
        // store when replayed without one.
        var o = RunProgram(null, "--headless", "--replay", file, "--print-store");

        Assert.True(o.Code == 0, $"exit {o.Code}: {string.Join('\n', o.StderrLines)}");
        Assert.Equal(recorded.Stdout, o.Stdout);
    }
}
