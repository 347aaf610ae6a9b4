using Fireline.Engine.Files;

namespace Fireline.Game.Content.Levels;

/// <summary>Reads level files: the twenty built-in maps and any file a player names.</summary>
public static class LevelLoader
{
    /// <summary>Where built-in map <paramref name="mapIndex"/> lives: Content/levels/mapNN.txt beside the program.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not 0 to 19.</exception>
    public static string BuiltInPath(int mapIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(mapIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(mapIndex, SceneIds.MapCount);
        return Path.Combine(AppContext.BaseDirectory, "Content", "levels", $"map{mapIndex:D2}.txt");
    }

    public static LevelData LoadBuiltIn(int mapIndex) => Load(BuiltInPath(mapIndex));

    /// <summary>The largest level file read; the biggest grid with every setting is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Reads and parses a level file; the file is named in errors as <paramref name="path"/> is written.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read, is not a regular file, is too large or is not a valid level.</exception>
    public static LevelData Load(string path) => Load(path, out _);

    /// <summary>
    /// Reads a level file once and parses it, and gives its text as read (for a recording's header). Every level the
    /// game plays, built in or named with --map, comes through here: only a regular file of at most
    /// <see cref="MaxBytes"/> is read, so /dev/zero cannot fill memory and a FIFO cannot hang the start.
    /// </summary>
    /// <exception cref="LevelFormatException">The file cannot be read, is not a regular file, is too large or is not a valid level.</exception>
    public static LevelData Load(string path, out string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            text = SafeFile.ReadAllText(path, MaxBytes, "level file");
        }
        catch (SafeFileException e)
        {
            throw new LevelFormatException(path, e.Reason, e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses the text of a level file; <paramref name="fileName"/> names it in errors.</summary>
    /// <exception cref="LevelFormatException">The text is not a valid level.</exception>
    public static LevelData Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        return LevelParser.Parse(text, fileName);
    }
}
