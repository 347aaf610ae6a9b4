/*
 * Checks the line in the about panel that tells the player where progress is saved. One test opens
 * a store on disk and reads the panel's text, another uses a store without a folder, and the last
 * calls ShortFolder directly.
 */
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Menu;

namespace Fireline.Tests.Menu;

public sealed class AboutPanelTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "fl-about-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void ThePanel_SaysWhereProgressIsKept()
    {
        using var store = ProgressStore.Open(dataDir, TextWriter.Null, GameInfo.StoreOwner);
        var m = MenuHarness.Start(store: store);
        var line = m.Score.About!.FindChild("DataFolder")?.GetComponent<Text>();
        Assert.NotNull(line);
        // An empty home means no part of the path is replaced by a tilde.
        string home = OperatingSystem.IsWindows() ? "" : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal("Saved in " + MenuPanelsBuilder.ShortFolder(dataDir, home), line.Value);
        // A long path is cut at its start, so the folder's own name stays visible.
        Assert.EndsWith(Path.GetFileName(dataDir), line.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoreInMemory_HasNoFolderToShow()
    {
        var m = MenuHarness.Start();
        Assert.Null(m.Score.About!.FindChild("DataFolder"));
    }

    /// <summary>
    /// A home folder matches only as whole path parts: /home/anna is not inside /home/ann. The long
    /// path is cut to 44 characters, the three dots included.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/fireline", "/home/ann", "~/.local/share/fireline")]
    [InlineData("/home/ann", "/home/ann", "~")]
    [InlineData("/home/anna/fireline", "/home/ann", "/home/anna/fireline")]
    [InlineData("/srv/fireline", "", "/srv/fireline")]
    [InlineData("/mnt/a-very-long-folder-name/that-goes-on-and-on/and-on/fireline", "/home/ann", "...-name/that-goes-on-and-on/and-on/fireline")]
    public void Folder_HomeAsTilde_ALongOneCutAtItsStart(string folder, string home, string shown)
    {
        if (Path.DirectorySeparatorChar != '/') return;
        Assert.Equal(shown, MenuPanelsBuilder.ShortFolder(folder, home));
    }
}
