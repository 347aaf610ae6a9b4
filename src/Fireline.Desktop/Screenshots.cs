using System.Globalization;

namespace Fireline.Desktop;

/// <summary>
/// Where F12's screenshots go: the user's pictures folder, under <c>Fireline/</c>, one time-stamped file each
/// (<c>fireline-2027-01-04_05-06-07.png</c>; a second in the same second gets <c>-2</c>, and so on).
/// </summary>
public static class Screenshots
{
    /// <summary>
    /// The user's pictures folder: <c>$XDG_PICTURES_DIR</c> when it is an absolute path, else <c>~/Pictures</c>; null
    /// when there is no home folder either.
    /// </summary>
    public static string? PicturesFolder() =>
        PicturesFolder(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The pictures folder for these values of <c>$XDG_PICTURES_DIR</c> and the home folder.</summary>
    public static string? PicturesFolder(string? xdgPictures, string? home)
    {
        if (!string.IsNullOrEmpty(xdgPictures) && Path.IsPathRooted(xdgPictures)) return xdgPictures;
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
    }

    /// <summary>The game's folder in the pictures folder, or null.</summary>
    public static string? Folder() => PicturesFolder() is { } pictures ? Path.Combine(pictures, "Fireline") : null;

    /// <summary>A file name in <paramref name="folder"/> for a screenshot taken at <paramref name="now"/> that no file has yet.</summary>
    public static string NewPath(string folder, DateTime now)
    {
        string stamp = "fireline-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stamp + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{n}.png");
        return path;
    }
}
