using Fireline.Game;

namespace Fireline.Desktop;

/// <summary>The systems whose conventions for a user's folders the game follows.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files for this user, by each system's own conventions. Linux (and any other Unix):
/// the XDG base folders, <c>$XDG_DATA_HOME/fireline</c> for progress, <c>$XDG_CONFIG_HOME/fireline</c> for settings,
/// <c>$XDG_STATE_HOME/fireline</c> for the log, each falling back to its default under the home folder when unset
/// or relative (the XDG rules say a relative value is to be ignored). Windows: one folder,
/// <c>%LOCALAPPDATA%\Fireline</c> (else <c>%APPDATA%\Fireline</c>), for all three. macOS:
/// <c>~/Library/Application Support/Fireline</c> for progress and settings, <c>~/Library/Logs/Fireline</c> for the log.
/// </summary>
public sealed record UserFolders(string Data, string Config, string Logs)
{
    public const string WindowSettingsName = "window.cfg";
    public const string LogName = "fireline.log";
    const string StoreName = "progress.db";

    public string WindowSettingsFile => Path.Combine(Config, WindowSettingsName);

    public string LogFile => Path.Combine(Logs, LogName);

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>This user's folders; null when the system names no folder to keep them in (no home folder at all).</summary>
    public static UserFolders? ForThisUser() => Resolve(CurrentSystem, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), File.Exists);

    /// <summary>
    /// The folders for <paramref name="system"/>, given its environment, the user's home folder and a way to ask
    /// whether a file exists. Before these conventions, Windows and macOS kept progress in <c>~/.local/share/fireline</c>;
    /// a player whose progress is still only there goes on playing it there rather than starting afresh.
    /// </summary>
    public static UserFolders? Resolve(HostSystem system, Func<string, string?> environment, string? home, Func<string, bool> fileExists)
    {
        bool hasHome = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home);
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;
        string? UnderHome(params string[] parts) => hasHome ? Path.Combine([home!, .. parts]) : null;

        if (system == HostSystem.Linux)
        {
            string? data = Absolute("XDG_DATA_HOME") ?? UnderHome(".local", "share");
            string? config = Absolute("XDG_CONFIG_HOME") ?? UnderHome(".config");
            string? state = Absolute("XDG_STATE_HOME") ?? UnderHome(".local", "state");
            if (data == null || config == null || state == null) return null;
            return new UserFolders(Path.Combine(data, GameInfo.DataFolder), Path.Combine(config, GameInfo.DataFolder), Path.Combine(state, GameInfo.DataFolder));
        }

        string? root = system == HostSystem.Windows
            ? Absolute("LOCALAPPDATA") ?? Absolute("APPDATA") ?? UnderHome("AppData", "Local")
            : UnderHome("Library", "Application Support");
        if (root == null) return null;
        string folder = Path.Combine(root, GameInfo.Name);
        string logs = system == HostSystem.MacOS ? UnderHome("Library", "Logs", GameInfo.Name)! : folder;
        string dataFolder = folder;
        string? earlier = Absolute("XDG_DATA_HOME") is { } xdg ? Path.Combine(xdg, GameInfo.DataFolder) : UnderHome(".local", "share", GameInfo.DataFolder);
        if (earlier != null && !fileExists(Path.Combine(folder, StoreName)) && fileExists(Path.Combine(earlier, StoreName)))
            dataFolder = earlier;
        return new UserFolders(dataFolder, folder, logs);
    }
}
