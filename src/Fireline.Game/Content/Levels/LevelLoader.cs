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

    /// <summary>Reads and parses a level file; the file is named in errors as <paramref name="path"/> is written.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read or is not a valid level.</exception>
    public static LevelData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new LevelFormatException(path, "no such file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new LevelFormatException(path, $"cannot read the file ({e.Message})", e);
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
