using System.Globalization;
using Fireline.Engine.Files;

namespace Fireline.Desktop;

/// <summary>
/// The window's size, position, fullscreen state and monitor, and the player's settings
/// (<see cref="PlayerSettingsBlock"/>), kept between runs in a small text file in the
/// user's config folder (<see cref="UserFolders.Config"/>: <c>$XDG_CONFIG_HOME/fireline/window.cfg</c> on Linux),
/// never in the progress store. One <c>key=value</c> a line. A missing or bad file gives the defaults and one
/// line saying so; a value out of range is a bad file.
/// </summary>
public sealed record WindowSettings
{
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    /// <summary>The largest file read; the file the game writes is about a hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 16;

    /// <summary>Farthest a window's corner may be from the origin of the desktop, in pixels.</summary>
    public const int MaxOffset = 100_000;

    public static readonly WindowSettings Defaults = new();

    /// <summary>Size of the window when not fullscreen, in pixels.</summary>
    public int Width { get; init; } = LaunchOptions.DefaultWidth;

    public int Height { get; init; } = LaunchOptions.DefaultHeight;

    /// <summary>Top-left corner of the window on the desktop when not fullscreen; null lets the system place it.</summary>
    public (int X, int Y)? Position { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The monitor the window was last on, as the window system numbers them.</summary>
    public int Monitor { get; init; }

    /// <summary>The player's volumes, vsync and interstitial choice, kept in the same file.</summary>
    public PlayerSettingsBlock Player { get; init; } = PlayerSettingsBlock.Defaults;

    /// <summary>Where the file lives for this user; null when there is no home folder at all.</summary>
    public static string? DefaultPath() => UserFolders.ForThisUser()?.WindowSettingsFile;

    /// <summary>The settings in the file, or the defaults with <paramref name="problem"/> saying why.</summary>
    public static WindowSettings Load(string path, out string? problem)
    {
        problem = null;
        string text;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            problem = $"no window settings in {path} yet; the window opens at its default size";
            return Defaults;
        }
        try
        {
            text = SafeFile.ReadAllText(path, MaxFileBytes, "window settings file");
        }
        catch (SafeFileException e)
        {
            problem = $"cannot read the window settings in {path} ({e.Reason}); using the defaults";
            return Defaults;
        }
        if (Parse(text, out var settings, out string? why)) return settings;
        problem = $"the window settings in {path} are not usable ({why}); using the defaults";
        return Defaults;
    }

    /// <summary>Reads the file's text; false with the first fault when a line or a value is wrong.</summary>
    public static bool Parse(string text, out WindowSettings settings, out string? why)
    {
        settings = Defaults;
        why = null;
        int? width = null, height = null, x = null, y = null;
        bool fullscreen = false;
        int monitor = 0;
        var player = PlayerSettingsBlock.Defaults;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                why = $"line {lineNumber} is not key=value";
                return false;
            }
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                why = $"{key} is not a whole number";
                return false;
            }
            switch (key)
            {
                case "width" when n is >= MinSide and <= MaxSide: width = n; break;
                case "height" when n is >= MinSide and <= MaxSide: height = n; break;
                case "x" when n is >= -MaxOffset and <= MaxOffset: x = n; break;
                case "y" when n is >= -MaxOffset and <= MaxOffset: y = n; break;
                case "fullscreen" when n is 0 or 1: fullscreen = n == 1; break;
                case "monitor" when n is >= 0 and < 64: monitor = n; break;
                case "width" or "height" or "x" or "y" or "fullscreen" or "monitor":
                    why = $"{key}={n} is out of range";
                    return false;
                default:
                    if (PlayerSettingsBlock.Take(key, n, ref player, out why))
                    {
                        if (why != null) return false;
                        break;
                    }
                    why = $"unknown key '{key}'";
                    return false;
            }
        }
        if (width == null || height == null)
        {
            why = "width or height is missing";
            return false;
        }
        if (x.HasValue != y.HasValue)
        {
            why = "x and y come together";
            return false;
        }
        settings = new WindowSettings
        {
            Width = width.Value,
            Height = height.Value,
            Position = x.HasValue ? (x.Value, y!.Value) : null,
            Fullscreen = fullscreen,
            Monitor = monitor,
            Player = player,
        };
        return true;
    }

    public string Format()
    {
        var lines = new List<string>
        {
            "# Fireline's window, written when the game closes.",
            $"width={Width}",
            $"height={Height}",
        };
        if (Position is var (x, y))
        {
            lines.Add($"x={x}");
            lines.Add($"y={y}");
        }
        lines.Add($"fullscreen={(Fullscreen ? 1 : 0)}");
        lines.Add($"monitor={Monitor}");
        Player.AppendTo(lines);
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Writes the file whole or not at all; returns why not, or null.</summary>
    public string? Save(string path)
    {
        string temp = path + ".tmp";
        bool made = false;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = SafeFile.Create(temp, "window settings file"))
            {
                made = true;
                file.Write(System.Text.Encoding.UTF8.GetBytes(Format()));
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves the half-written copy this made; the old file stands, and so nothing else is left.
            if (made) TryDelete(temp);
            return $"cannot save the window settings to {path}: {e.Message}";
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The copy stays; the next save replaces it.
        }
    }
}
