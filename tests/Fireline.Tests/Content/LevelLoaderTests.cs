/*
 * Checks how LevelLoader locates level files and reads them from disk. Failures must arrive as a
 * LevelFormatException that names the path as the caller gave it. The tests that need a real file
 * write it into a temporary directory of their own and delete that in a finally block, so a failed
 * assertion leaves nothing behind.
 */
using Fireline.Game;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

public class LevelLoaderTests
{
    [Fact]
    public void BuiltInPath_IsTheNumberedFileBesideTheProgram()
    {
        // The index counts from 0 and is padded to two digits; the last map has index 19.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content", "levels", "map07.txt"), LevelLoader.BuiltInPath(7));
        Assert.EndsWith("map19.txt", LevelLoader.BuiltInPath(SceneIds.MapCount - 1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void BuiltInPath_OutsideTheMaps_Throws(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLoader.BuiltInPath(index));
    }

    [Fact]
    public void Load_MissingFile_FailsInOneLineNamingIt()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fireline-missing-{Guid.NewGuid():N}.txt");

        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(path));

        Assert.Equal($"{path}: no such file", e.Message);
        Assert.Equal(0, e.Line);
    }

    [Fact]
    public void Load_Directory_IsRefusedByKind()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(Path.GetTempPath()));

        Assert.Equal("is a directory, not a level file", e.Reason);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Load_MalformedFile_NamesThePathAsGiven()
    {
        string dir = Directory.CreateTempSubdirectory("fireline-levels").FullName;
        try
        {
            string path = Path.Combine(dir, "broken.txt");
            // The Q stands on the fourth line of the file, second column, which gives the ":4:2:"
            // expected below.
            File.WriteAllText(path, "name = Broken\ngrid\n#@#\n#Q#\nend\n");

            var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(path));

            Assert.StartsWith($"{path}:4:2: unknown cell 'Q'", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Load_GoodFile_ReadsIt()
    {
        string dir = Directory.CreateTempSubdirectory("fireline-levels").FullName;
        try
        {
            string path = Path.Combine(dir, "ok.txt");
            File.WriteAllText(path, "name = Fine\ngrid\n#####\n#@.Z#\n#####\nend\n");

            var level = LevelLoader.Load(path);

            Assert.Equal(("Fine", path, 1), (level.Name, level.FileName, level.Zombies.Length));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
