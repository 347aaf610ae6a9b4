/*
 * Checks how CommandLine.Parse turns an argument array into either launch options or one error
 * message. Accepting tests go through Parsed, which insists that there is no error before it hands
 * over the options; rejecting tests call Parse themselves and look at the error text. The messages
 * are compared as exact text almost throughout, so rewording one in the parser means changing its
 * rows here. Usage is checked as plain text, line by line. No test starts the game or touches the
 * disk, so the paths in the arguments need not exist.
 */
using Fireline.Desktop;
using Fireline.Game;

namespace Fireline.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Checks the error first, so a wrongly refused argument fails with the parser's own message in
    /// the report. The null-forgiving operator relies on a result without an error carrying
    /// options.
    /// </summary>
    static LaunchOptions Parsed(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        return result.Options!;
    }

    /// <summary>
    /// Each row gives the expected message first and then the arguments, which xUnit gathers into
    /// the params array. Several rows fix less obvious rules: a repeat is caught across spellings
    /// ("-h" with "--help", "--frames=5" with "--frames 5"), and a joined value starts after the
    /// first '=', so "--frames=5=6" reports '5=6'. "--data-dir --headless" leaves the directory
    /// missing, while "--frames -3" takes -3 as a bad value. 2147483648 is one above the largest
    /// 32-bit integer. A doubled backslash in an expected text stands for a printed escape, where
    /// the argument holds the real control character.
    /// </summary>
    [Theory]
    [InlineData("fireline: unknown option '--bogus' (try --help)", "--bogus")]
    [InlineData("fireline: unknown option '-x' (try --help)", "-x")]
    [InlineData("fireline: unknown option '--bogus' (try --help)", "--bogus=1")]
    [InlineData("fireline: --frames is given more than once; give it once", "--frames", "5", "--frames", "6")]
    [InlineData("fireline: --frames is given more than once; give it once", "--frames=5", "--frames", "5")]
    [InlineData("fireline: --mute is given more than once; give it once", "--mute", "--mute")]
    [InlineData("fireline: --help is given more than once; give it once", "-h", "--help")]
    [InlineData("fireline: --mute takes no value, got 'yes'", "--mute=yes")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got ''", "--frames=")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got '5=6'", "--frames=5=6")]
    [InlineData("fireline: unexpected argument 'logo' (options start with --; try --help)", "logo")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got nothing", "--frames")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got 'abc'", "--frames", "abc")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got '0'", "--frames", "0")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got '-3'", "--frames", "-3")]
    [InlineData("fireline: --frames expects a whole number of frames (1 or more), got '2.5'", "--frames", "2.5")]
    [InlineData("fireline: --fixed-dt expects a frame time in seconds, above 0 and at most 1, got '0'", "--fixed-dt", "0")]
    [InlineData("fireline: --fixed-dt expects a frame time in seconds, above 0 and at most 1, got 'fast'", "--fixed-dt", "fast")]
    [InlineData("fireline: --fixed-dt expects a frame time in seconds, above 0 and at most 1, got 'NaN'", "--fixed-dt", "NaN")]
    [InlineData("fireline: --data-dir expects a directory, got nothing", "--data-dir", "--headless")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'LEVEL'", "--set", "LEVEL")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got '=3'", "--set", "=3")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'LEVEL='", "--set", "LEVEL=")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'LEVEL=two'", "--set", "LEVEL=two")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'TOTAL CENT=2147483648'", "--set", "TOTAL CENT=2147483648")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'A=B=5'", "--set", "A=B=5")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'FORGED\\u000ALEVEL=19'", "--set", "FORGED\nLEVEL=19")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'A\\u000D=1'", "--set", "A\r=1")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'TAB\\u0009KEY=1'", "--set", "TAB\tKEY=1")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'LEVEL\\u202E=1'", "--set", "LEVEL\u202E=1")]
    [InlineData("fireline: --set expects KEY=VALUE with a KEY of 1 to 64 printable characters without '=' and a 32-bit integer VALUE, got 'KKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKK=1'", "--set", "KKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKKK=1")]
    [InlineData("fireline: --seed expects a 32-bit integer, got '1e3'", "--seed", "1e3")]
    [InlineData("fireline: --screenshot expects a file name ending in .png, got 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("fireline: --width expects a window width in pixels (1 to 16384), got '-640'", "--width", "-640")]
    [InlineData("fireline: --height expects a window height in pixels (1 to 16384), got '0'", "--height", "0")]
    [InlineData("fireline: --screenshot needs a window and cannot be used with --headless", "--screenshot", "a.png", "--headless")]
    [InlineData("fireline: --screenshot needs a window and cannot be used with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("fireline: --replay expects a replay file, got nothing", "--replay")]
    [InlineData("fireline: --seed cannot be used with --replay: the recording fixes the run it plays back", "--replay", "r", "--seed", "4")]
    [InlineData("fireline: --scene cannot be used with --replay: the recording fixes the run it plays back", "--scene", "2", "--replay", "r")]
    [InlineData("fireline: --set cannot be used with --replay: the recording fixes the run it plays back", "--replay", "r", "--set", "LEVEL=3")]
    [InlineData("fireline: --autoplay cannot be used with --replay: the recording fixes the run it plays back", "--replay", "r", "--autoplay")]
    [InlineData("fireline: --record cannot be used with --replay: the recording fixes the run it plays back", "--replay", "r", "--record", "s")]
    public void BadArguments_OneLineSayingWhat(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);
        // A refused command line must yield no options at all, so a caller cannot start from
        // half-read ones.
        Assert.Null(result.Options);
        Assert.Equal(expected, result.Error);
    }

    /// <summary>
    /// "-1" shows that a value starting with a dash is still read as the scene and then refused,
    /// and "99" is an index past the end of the list.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("-1")]
    [InlineData("99")]
    public void UnknownScene_ListsTheScenesThereAre(string scene)
    {
        var error = CommandLine.Parse(["--scene", scene]).Error;
        Assert.NotNull(error);
        Assert.StartsWith("fireline: --scene expects a scene name or index (", error);
        Assert.EndsWith($"got '{scene}'", error);
        // Takes the names from the game's own scene table, so a scene added there must turn up in
        // the message without a change to this test.
        foreach (var s in FirelineGame.Scenes) Assert.Contains(s.Name, error);
    }

    /// <summary>
    /// These defaults are what a launch without arguments gets. Null in Frames, FixedDt, DataDir
    /// and Seed keeps "not given" apart from a given value; a seed of 0, for instance, would be a
    /// real choice.
    /// </summary>
    [Fact]
    public void NoArguments_TheLogoInAWindowAtTheDefaultSize()
    {
        var o = Parsed();
        Assert.False(o.Headless);
        Assert.Equal(SceneIds.LogoIndex, o.SceneIndex);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDt);
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Empty(o.Sets);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // One assertion covers five switches, so a failure says that one of them is on but not
        // which.
        Assert.False(o.PrintStore || o.Fullscreen || o.Mute || o.Offline || o.Help);
    }

    [Fact]
    public void EveryOption_LandsInItsField()
    {
        // The values are chosen to differ from the defaults, so an option that was parsed but not
        // stored would show. The directory contains a space because each array element is one
        // whole argument, and the seed is negative to prove that its dash does not make it an
        // option.
        var o = Parsed("--headless", "--frames", "480", "--fixed-dt", "0.02", "--scene", "MenuStart", "--data-dir", "/tmp/x y",
            "--print-store", "--seed", "-7", "--width", "1920", "--height", "1080", "--fullscreen", "--mute", "--offline");
        Assert.True(o.Headless);
        Assert.Equal(480, o.Frames);
        // Compared without a tolerance: the text "0.02" has to parse to the same float as the
        // literal.
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(SceneIds.MenuIndex, o.SceneIndex);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.True(o.PrintStore);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Mute && o.Offline);
    }

    /// <summary>
    /// Names match whatever their case, and a number is taken as an index into the scenes, so
    /// "MenuStart", "menustart" and "1" all select the same one.
    /// </summary>
    [Theory]
    [InlineData("logo", SceneIds.LogoIndex)]
    [InlineData("Logo", SceneIds.LogoIndex)]
    [InlineData("MenuStart", SceneIds.MenuIndex)]
    [InlineData("menustart", SceneIds.MenuIndex)]
    [InlineData("1", SceneIds.MenuIndex)]
    [InlineData("0", SceneIds.LogoIndex)]
    public void Scene_ByNameInAnyCaseOrByIndex(string arg, int index) =>
        Assert.Equal(index, Parsed("--scene", arg).SceneIndex);

    [Fact]
    public void Set_IsRepeatable_KeepsOrder_TakesPrintableKeysUpTo64Characters()
    {
        // Built from the parser's own limit, so this key sits exactly on the boundary; the
        // refusing rows above include one that is too long.
        string longest = new('K', CommandLine.MaxKeyLength);
        // LEVEL_PLAY comes twice, with 3 and then 4, because --set is exempt from the rule against
        // repeats. -2147483648 is the smallest 32-bit integer, "+5" shows that a plus sign is
        // accepted, and the accented key with its emoji shows that printable does not mean ASCII.
        var o = Parsed("--set", "LEVEL_PLAY=3", "--set", "PLAYER 1=1", "--set", "TOTAL CENT=-2147483648", "--set", "ünï ✓ 😀=+5",
            "--set", longest + "=1", "--set", "LEVEL_PLAY=4");
        // Compared as a sequence: both LEVEL_PLAY entries must survive, in the order given, and
        // are not merged into the later one.
        Assert.Equal(
            [new("LEVEL_PLAY", 3), new("PLAYER 1", 1), new("TOTAL CENT", int.MinValue), new("ünï ✓ 😀", 5), new(longest, 1),
                new KeyValuePair<string, int>("LEVEL_PLAY", 4)],
            o.Sets);
    }

    /// <summary>
    /// The first argument is the short or joined spelling and the rest is the long form it must
    /// equal. "--data-dir=/tmp/a=b" is cut at the first '=' only, leaving the value "/tmp/a=b".
    /// "-odd name" shows that a text value may begin with a single dash in both forms.
    /// </summary>
    [Theory]
    [InlineData("--frames=5", "--frames", "5")]
    [InlineData("--data-dir=/tmp/a=b", "--data-dir", "/tmp/a=b")]
    [InlineData("--set=LEVEL=3", "--set", "LEVEL=3")]
    [InlineData("--seed=-4", "--seed", "-4")]
    [InlineData("--map=-odd name", "--map", "-odd name")]
    [InlineData("-h", "--help")]
    [InlineData("-V", "--version")]
    public void JoinedValuesAndShortNames_MeanTheLongForm(string given, params string[] longForm)
    {
        var joined = Parsed(given);
        var spelled = Parsed(longForm);
        Assert.Equal((spelled.Frames, spelled.DataDir, spelled.Seed, spelled.MapFile, spelled.Help, spelled.Version),
            (joined.Frames, joined.DataDir, joined.Seed, joined.MapFile, joined.Help, joined.Version));
        // Sets stays out of the tuples above because a tuple would use the collection's own
        // Equals, which for ordinary lists compares references; this assertion compares the
        // elements.
        Assert.Equal(spelled.Sets, joined.Sets);
    }

    /// <summary>
    /// The upper-case extension passes the .png check, and the path is neither lower-cased nor made
    /// absolute.
    /// </summary>
    [Fact]
    public void Screenshot_KeepsThePathAsGiven() =>
        Assert.Equal("out/first.PNG", Parsed("--screenshot", "out/first.PNG").Screenshot);

    [Fact]
    public void Help_ListsEveryOptionOnItsOwnLine()
    {
        Assert.True(Parsed("--help").Help);
        // Written by hand together with the value placeholders, so an option is covered here only
        // once its line is added to this list.
        string[] names =
        [
            "--headless", "--frames N", "--fixed-dt SECONDS", "--scene NAME|INDEX", "--data-dir DIR", "--set KEY=VALUE", "--print-store",
            "--seed N", "--screenshot FILE", "--width W", "--height H", "--fullscreen", "--mute", "--offline", "-h, --help",
            "-V, --version",
        ];
        var lines = CommandLine.Usage.Split('\n');
        // Exactly one line may match each name. The added space makes the name end there, so
        // "--width W" would not be satisfied by a line for "--width WIDTH"; TrimStart lets the
        // usage text indent freely.
        foreach (var name in names) Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers --low in one place: the switch on, the switch absent, and its single line in the
    /// usage text. --mute comes along in both parses so that --low is the only difference between
    /// them.
    /// </summary>
    [Fact]
    public void Low_TurnsTheCheapLookOn_AndIsOffWithoutIt()
    {
        Assert.True(Parsed("--low", "--mute").LowDetail);
        Assert.False(Parsed("--mute").LowDetail);
        Assert.Single(CommandLine.Usage.Split('\n'), l => l.TrimStart().StartsWith("--low ", StringComparison.Ordinal));
    }
}
