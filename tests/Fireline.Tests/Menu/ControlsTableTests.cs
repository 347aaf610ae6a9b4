/*
 * Keeps the control tables in README.md equal to the ones the game shows, by building each table's
 * markdown from ControlsTable and looking for it in the file. A changed row therefore has to be
 * changed in both places.
 */
using Fireline.Game.Menu;

namespace Fireline.Tests.Menu;

public class ControlsTableTests
{
    static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            // Both files must sit in the same folder, so a README.md nearer the test output is not
            // taken for the repository's.
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Fireline.slnx"))) return File.ReadAllText(path);
        }
        throw new Xunit.Sdk.XunitException("README.md not found above the test's folder");
    }

    [Theory]
    [InlineData("Mouse")]
    [InlineData("Keyboard")]
    [InlineData("Gamepad")]
    public void TheReadmesControlsSection_HasTheTableTheGameShows(string device)
    {
        var rows = device switch { "Mouse" => ControlsTable.Mouse, "Keyboard" => ControlsTable.Keyboard, _ => ControlsTable.Gamepad };
        var expected = new List<string> { $"| {device} | does |", "|---|---|" };
        foreach (var (control, action) in rows) expected.Add($"| {control} | {action} |");
        // Dropping the carriage return lets the comparison hold for either line ending.
        var lines = Readme().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int at = lines.IndexOf(expected[0]);
        Assert.True(at >= 0, $"no {device} table in the README");
        Assert.Equal(expected, lines.Skip(at).Take(expected.Count));
    }

    [Fact]
    public void TheKeyboardTable_NamesTheWindowKeys()
    {
        var keys = ControlsTable.Keyboard.Select(r => r.Control).ToList();
        Assert.Contains("F11", keys);
        Assert.Contains("F12", keys);
        Assert.Contains("F3", keys);
        Assert.Contains("Alt+F4", keys);
    }
}
