/*
 * Turns the program's arguments into a LaunchOptions, or into one error line when something is
 * wrong. Parse walks the arguments once, finds each one's entry in the option table, and lets that
 * entry check its value and store it. Rules that involve two options are checked only after the
 * walk, so the order of arguments does not matter to them. The help text is built from the same
 * table, so a new entry there reaches both the parser and --help. It is built once, when the class
 * is initialised, from tables that must already be filled.
 */
using System.Globalization;
using System.Text;
using Fireline.Engine.Files;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Desktop;

/// <summary>The outcome of parsing: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error);

/// <summary>
/// The program's options. Each option is one entry of <see cref="Table"/>: its name, the value it takes
/// (null for a switch), what a valid value is, its help line, and how it fills <see cref="LaunchOptions"/>.
/// </summary>
public static class CommandLine
{
    const string Prefix = "fireline: ";

    /// <summary>The longest store key --set takes; the game's own keys are at most 15 characters.</summary>
    public const int MaxKeyLength = StoreKey.MaxLength;

    /// <summary>
    /// One option. <see cref="Apply"/> returns false when the value is not what <see cref="Expects"/> says. Only a
    /// <see cref="Repeatable"/> one may be given more than once: for the others a second value would silently win.
    /// </summary>
    sealed record Option(string Name, string? Value, string? Expects, string Help, Func<LaunchOptions, string, bool> Apply, bool Repeatable = false);

    /// <summary>The one-letter spellings of the usual options.</summary>
    static readonly (string Short, string Long)[] Shorts = [("-h", "--help"), ("-V", "--version")];

    /// <summary>
    /// Must stay above Usage, as Shorts must: static initialisers run in textual order, and
    /// BuildUsage reads both. The order here is the order of the help lines. An entry that takes a
    /// value tests it first and assigns through Set behind &amp;&amp;, so a refused value leaves
    /// the options untouched and Parse reports the entry's Expects text.
    /// </summary>
    static readonly Option[] Table =
    [
        Switch("--headless", "no window, no audio; frames are simulated", o => o.Headless = true),
        new("--frames", "N", "a whole number of frames (1 or more)", "quit after N frames",
            (o, v) => TryPositive(v, out int n) && Set(() => o.Frames = n)),
        new("--fixed-dt", "SECONDS", "a frame time in seconds, above 0 and at most 1", "frame time of every frame",
            (o, v) => TryFrameTime(v, out float dt) && Set(() => o.FixedDt = dt)),
        new("--scene", "NAME|INDEX", SceneExpectation(), "start in this scene: logo (default), MenuStart, or 2 (battle)",
            (o, v) => FirelineGame.FindScene(v) is int i and >= 0 && Set(() => o.SceneIndex = i)),
        new("--data-dir", "DIR", "a directory", "where the progress store lives (default: the user's data folder)",
            (o, v) => v.Length > 0 && Set(() => o.DataDir = v)),
        new("--set", "KEY=VALUE",
            $"KEY=VALUE with a KEY of 1 to {MaxKeyLength} printable characters without '=' and a 32-bit integer VALUE",
            "write a store key before start, on top of the first-run values; repeatable (\"--set LEVEL_PLAY=3\")",
            (o, v) => TrySetting(v, out var kv) && Set(() => o.Sets.Add(kv)), Repeatable: true),
        Switch("--print-store", "print every store key as KEY=VALUE on exit", o => o.PrintStore = true),
        new("--seed", "N", "a 32-bit integer", "seed of the game's random draws",
            (o, v) => TryInt(v, out int s) && Set(() => o.Seed = s)),
        new("--map", "FILE", "a level file", "play this level file in place of the chosen map's built-in level",
            (o, v) => v.Length > 0 && Set(() => o.MapFile = v)),
        new("--screenshot", "FILE", "a file name ending in .png", "save a PNG of the last frame (window only)",
            (o, v) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && v.Length > 4 && Set(() => o.Screenshot = v)),
        new("--width", "W", "a window width in pixels (1 to 16384)", "window width",
            (o, v) => TrySize(v, out int w) && Set(() => (o.Width, o.WindowSizeGiven) = (w, true))),
        new("--height", "H", "a window height in pixels (1 to 16384)", "window height",
            (o, v) => TrySize(v, out int h) && Set(() => (o.Height, o.WindowSizeGiven) = (h, true))),
        Switch("--fullscreen", "start in borderless fullscreen (F11 toggles)", o => o.Fullscreen = true),
        Switch("--mute", "no sound", o => o.Mute = true),
        Switch("--low", "the cheap look for weak machines: no fog, lamps or rim light, the simplest meshes", o => o.LowDetail = true),
        Switch("--offline", "behave as if no network were reachable", o => o.Offline = true),
        Switch("--help", "show this help", o => o.Help = true),
        Switch("--version", "print the version", o => o.Version = true),
        Switch("--autoplay", "the demo bot plays through the same input a player uses", o => o.Autoplay = true),
        new("--record", "FILE", "a file to write", "write the game played (seed, store, frame times, every frame's input) to FILE",
            (o, v) => v.Length > 0 && Set(() => o.RecordFile = v)),
        new("--replay", "FILE", "a replay file", "play FILE back exactly, on a scratch copy of its recorded store",
            (o, v) => v.Length > 0 && Set(() => o.ReplayFile = v)),
    ];

    /// <summary>What a replay brings along itself, so the command line may not give it again.</summary>
    static readonly string[] FixedByReplay = ["--seed", "--scene", "--set", "--map", "--autoplay", "--fixed-dt", "--offline", "--record"];

    /// <summary>The help text, one line per option.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Reads the arguments; the first problem found is returned as one line starting with "fireline: ".</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Holds long names only, since Find has resolved short ones: "-h --help" counts as giving
        // --help twice. The replay check after the loop reads it too.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // "--frames=5" is "--frames 5".
            string? inline = null;
            // Only the first '=' splits: "--set=LEVEL_PLAY=3" has it at index 5 and becomes
            // "--set" with the value "LEVEL_PLAY=3". An index of 2 would mean an empty name, so
            // "--=x" stays whole and ends as an unknown option.
            int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            if (eq > 2) (arg, inline) = (arg[..eq], arg[(eq + 1)..]);
            var option = Find(arg);
            if (option == null)
            {
                return arg.StartsWith('-')
                    ? Fail($"unknown option '{Printable.Escape(arg)}' (try --help)")
                    : Fail($"unexpected argument '{Printable.Escape(arg)}' (options start with --; try --help)");
            }
            // Add comes first in the test so that a repeatable option is recorded as well; --set
            // must be found in the set when --replay is checked.
            if (!given.Add(option.Name) && !option.Repeatable)
                return Fail($"{option.Name} is given more than once; give it once");
            if (option.Value == null)
            {
                // Null means no '=' was there, while an empty string means nothing followed it, so
                // "--mute=" is refused too.
                if (inline != null) return Fail($"{option.Name} takes no value, got '{Printable.Escape(inline)}'");
                // The result can be ignored: entries without a value are made by Switch, whose
                // Apply returns true.
                option.Apply(options, "");
                continue;
            }
            string value;
            if (inline != null)
            {
                // The inline form skips the test for a following option, so a value that itself
                // starts with "--" can be given this way.
                value = inline;
            }
            else
            {
                // A following option is not a value: "--data-dir --headless" lacks its directory.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{option.Name} expects {option.Expects}, got nothing");
                // Steps past the value so that the loop does not read it as an option. A single
                // dash is let through above, which keeps "--seed -5" working.
                value = args[++i];
            }
            if (!option.Apply(options, value))
                return Fail($"{option.Name} expects {option.Expects}, got '{Printable.Escape(value)}'");
        }
        if (options.Headless && options.Screenshot != null)
            return Fail("--screenshot needs a window and cannot be used with --headless");
        if (options.ReplayFile != null)
        {
            // Goes by what was typed and not by the option values, because a value typed equal to
            // its default would look as if it had not been given.
            foreach (string name in FixedByReplay)
                if (given.Contains(name)) return Fail($"{name} cannot be used with --replay: the recording fixes the run it plays back");
        }
        return new ParseResult(options, null);
    }

    /// <summary>
    /// Matching is by exact case: "-V" is the version, "-v" finds nothing and gives null.
    /// </summary>
    static Option? Find(string name)
    {
        foreach (var (shortName, longName) in Shorts)
            if (name == shortName) name = longName;
        foreach (var o in Table)
            if (o.Name == name) return o;
        return null;
    }

    static ParseResult Fail(string message) => new(null, Prefix + message);

    /// <summary>
    /// The null value name is what tells Parse and BuildUsage that the option stands alone.
    /// </summary>
    static Option Switch(string name, string help, Action<LaunchOptions> apply) =>
        new(name, null, null, help, (o, _) =>
        {
            apply(o);
            return true;
        });

    /// <summary>
    /// Lets an assignment stand as the last term of an &amp;&amp; chain, so it runs only once the
    /// value has passed.
    /// </summary>
    static bool Set(Action assign)
    {
        assign();
        return true;
    }

    /// <summary>
    /// Accepts a sign but no spaces or group separators, whatever the user's locale; a number
    /// beyond 32 bits gives false.
    /// </summary>
    static bool TryInt(string v, out int n) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    static bool TryPositive(string v, out int n) => TryInt(v, out n) && n >= 1;

    /// <summary>
    /// The bounds are repeated in the help entries of --width and --height; change them together.
    /// </summary>
    static bool TrySize(string v, out int n) => TryInt(v, out n) && n is >= 1 and <= 16384;

    /// <summary>
    /// "1e-2" is accepted, a leading sign is not. The range test also turns away NaN, infinity and
    /// values so small that they round to 0.
    /// </summary>
    static bool TryFrameTime(string v, out float dt) =>
        float.TryParse(v, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out dt)
        && dt > 0 && dt <= 1;

    static bool TrySetting(string v, out KeyValuePair<string, int> setting)
    {
        setting = default;
        int eq = v.IndexOf('=');
        // The test eq <= 0 covers both a missing '=' (-1) and an empty key (0). "LEVEL_PLAY=3"
        // splits at 10; "A=1=2" fails because "1=2" is no integer.
        if (eq <= 0 || !StoreKey.IsPrintable(v[..eq]) || !TryInt(v[(eq + 1)..], out int value)) return false;
        setting = new KeyValuePair<string, int>(v[..eq], value);
        return true;
    }

    /// <summary>
    /// Runs while Table is being filled. Two scenes A and B would give "a scene name or index (A or
    /// 0, B or 1)".
    /// </summary>
    static string SceneExpectation()
    {
        var names = new StringBuilder("a scene name or index (");
        var scenes = FirelineGame.Scenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (i > 0) names.Append(", ");
            names.Append(scenes[i].Name).Append(" or ").Append(i);
        }
        return names.Append(')').ToString();
    }

    static string BuildUsage()
    {
        var text = new StringBuilder("usage: fireline [options]\n\n");
        foreach (var o in Table)
        {
            string head = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            foreach (var (shortName, longName) in Shorts)
                if (longName == o.Name) head = $"{shortName}, {head}";
            // Pads the left column to 24 characters; a longer name and value would run straight
            // into the help text.
            text.Append("  ").Append(head.PadRight(24)).Append(o.Help).Append('\n');
        }
        return text.ToString();
    }
}
