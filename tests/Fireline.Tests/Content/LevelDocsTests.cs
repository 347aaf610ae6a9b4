/*
 * Keeps the level guide true by cutting its complete example out of docs/levels.md and running it
 * through the real parser.
 */
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

public class LevelDocsTests
{
    static string RepoFile(string relative)
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // depth of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fireline.slnx"))) return Path.Combine(dir.FullName, relative);
        }
        throw new Xunit.Sdk.XunitException("the repository root (Fireline.slnx) is not above the test's folder");
    }

    [Fact]
    public void LevelGuide_CompleteExample_ParsesAsDescribed()
    {
        string guide = File.ReadAllText(RepoFile(Path.Combine("docs", "levels.md")));
        // The search needs the fence and the title on adjoining lines with a bare line feed
        // between them.
        int start = guide.IndexOf("```\n# Courtyard", StringComparison.Ordinal);
        Assert.True(start >= 0, "the guide's example is missing");
        // Skips the three backticks and the line feed, so the example starts at '#'.
        start += 4;
        string example = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];

        var level = LevelLoader.Parse(example, "courtyard.txt");

        Assert.Equal("Courtyard", level.Name);
        Assert.Equal(['A', 'B'], level.Soldiers.Select(s => s.Letter));
        var a = level.Soldiers[0];
        Assert.Equal(2, a.Patrol.Length);
        Assert.True(a.Patrol[0].Z < a.Patrol[1].Z, "the patrol line should put A's lower point first");
        Assert.Single(level.Zombies);
    }
}
