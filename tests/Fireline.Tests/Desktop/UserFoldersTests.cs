/*
 * Checks which data, config and log folders are chosen for each operating system. The system, the
 * home path, the environment variables and the test for existing files are all passed in, so a
 * case can describe a machine other than the one it runs on. The Resolve helper builds those
 * inputs from a compact string and a list of paths. The tests then cover the ordinary choice, the
 * lack of any usable base folder, and an earlier data folder that already holds progress.
 */
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public class UserFoldersTests
{
    /// <summary>
    /// env holds name=value pairs parted by semicolons, and each name may appear once, as
    /// ToDictionary throws on a duplicate. "XDG_CONFIG_HOME=" gives an empty value, while a
    /// variable left out reads as null. Only the paths in existing are reported as present.
    /// </summary>
    static UserFolders? Resolve(HostSystem system, string? home, string env = "", params string[] existing)
    {
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        return UserFolders.Resolve(system, name => vars.GetValueOrDefault(name), home, existing.Contains);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "/home/ann", "",
        "/home/ann/.local/share/fireline", "/home/ann/.config/fireline", "/home/ann/.local/state/fireline")]
    [InlineData(HostSystem.Linux, "/home/ann", "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c;XDG_STATE_HOME=/s",
        "/d/fireline", "/c/fireline", "/s/fireline")]
    // The XDG rules: a relative or empty value is ignored.
    [InlineData(HostSystem.Linux, "/home/ann", "XDG_DATA_HOME=rel;XDG_CONFIG_HOME=;XDG_STATE_HOME=./s",
        "/home/ann/.local/share/fireline", "/home/ann/.config/fireline", "/home/ann/.local/state/fireline")]
    [InlineData(HostSystem.Linux, null, "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c;XDG_STATE_HOME=/s", "/d/fireline", "/c/fireline", "/s/fireline")]
    [InlineData(HostSystem.MacOS, "/Users/ann", "XDG_DATA_HOME=/d",
        "/Users/ann/Library/Application Support/Fireline", "/Users/ann/Library/Application Support/Fireline", "/Users/ann/Library/Logs/Fireline")]
    [InlineData(HostSystem.Windows, "/u/ann", "LOCALAPPDATA=/u/ann/AppData/Local;APPDATA=/u/ann/AppData/Roaming",
        "/u/ann/AppData/Local/Fireline", "/u/ann/AppData/Local/Fireline", "/u/ann/AppData/Local/Fireline")]
    [InlineData(HostSystem.Windows, "/u/ann", "APPDATA=/u/ann/AppData/Roaming",
        "/u/ann/AppData/Roaming/Fireline", "/u/ann/AppData/Roaming/Fireline", "/u/ann/AppData/Roaming/Fireline")]
    [InlineData(HostSystem.Windows, "/u/ann", "", "/u/ann/AppData/Local/Fireline", "/u/ann/AppData/Local/Fireline", "/u/ann/AppData/Local/Fireline")]
    public void EachSystem_ItsOwnFolders(HostSystem system, string? home, string env, string data, string config, string logs)
    {
        var folders = Resolve(system, home, env);
        Assert.Equal(new UserFolders(data, config, logs), folders);
        Assert.Equal(Path.Combine(config, "window.cfg"), folders!.WindowSettingsFile);
        Assert.Equal(Path.Combine(logs, "fireline.log"), folders.LogFile);
    }

    /// <summary>
    /// One good variable is not enough: with XDG_DATA_HOME=/d and a relative home, config and state
    /// still have no base, so the whole result is null rather than partly filled.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, null, "")]
    [InlineData(HostSystem.Linux, "relative/home", "XDG_DATA_HOME=/d")]
    [InlineData(HostSystem.MacOS, "", "")]
    [InlineData(HostSystem.Windows, null, "LOCALAPPDATA=relative")]
    public void NoHomeToFallBackOn_NoFolders(HostSystem system, string? home, string env) =>
        Assert.Null(Resolve(system, home, env));

    [Theory]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA=/u/ann/AppData/Local")]
    [InlineData(HostSystem.MacOS, "")]
    public void ProgressOnlyInTheEarlierFolder_IsPlayedThere_UntilTheNewFolderHasSome(HostSystem system, string env)
    {
        const string home = "/u/ann";
        string earlier = Path.Combine(home, ".local", "share", "fireline");
        string fresh = Resolve(system, home, env)!.Data;

        // The progress.db file decides, not the folder: found only in the earlier place it selects
        // that place, found in both the new one wins, and another file there counts for nothing.
        Assert.Equal(earlier, Resolve(system, home, env, Path.Combine(earlier, "progress.db"))!.Data);
        Assert.Equal(fresh, Resolve(system, home, env, Path.Combine(earlier, "progress.db"), Path.Combine(fresh, "progress.db"))!.Data);
        Assert.Equal(fresh, Resolve(system, home, env, Path.Combine(earlier, "other.db"))!.Data);
        // Settings and the log are in the new place either way.
        Assert.NotEqual(earlier, Resolve(system, home, env, Path.Combine(earlier, "progress.db"))!.Config);
    }
}
