/*
 * Pins down how LevelLoader.Parse reports malformed level text: the exception must carry the file
 * name, the line and column counted from 1, and a reason, joined into a message of one line. The
 * table Malformed feeds a single theory that checks all of these for each row. Separate tests hold
 * what does not fit the table, such as a name that is just short enough, a fault without a
 * position and two faults competing in one row.
 */
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

public class LevelParserErrorTests
{
    const string Room = "grid\n#####\n#@.A#\n#..a#\n#####\nend\n";

    // One character to a reader, five UTF-16 units joined by zero-width joiners.
    const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";

    /// <summary>
    /// Each row holds the text, the expected line and column, and a fragment that the reason must
    /// contain.
    /// </summary>
    public static TheoryData<string, int, int, string> Malformed()
    {
        // With the '@' in front this makes a row of 82 cells, and column 81 is the first one over
        // the limit.
        var wide = new string('.', 81);
        var tall = "grid\n@\n" + string.Concat(Enumerable.Repeat(".\n", 80)) + "end\n";
        return new()
        {
            { "grid\n#Q@#\nend", 2, 2, "unknown cell 'Q' (legend: . ground, # wall" },
            { "grid\n#@\t#\nend", 2, 3, "unknown cell U+0009 (tab)" },
            { "grid\n#@ .#\nend", 2, 3, "unknown cell U+0020 (space)" },
            { "grid\n####\n#@#\n####\nend", 3, 4, "ragged grid: row 2 is 3 cells wide, but row 1 is 4" },
            { "grid\n###\n#@##\n###\nend", 3, 4, "ragged grid: row 2 is 4 cells wide, but row 1 is 3" },
            { "name = x\n\ngrid\n###\n#.#\nend", 3, 1, "no player start '@' in the grid" },
            { "grid\n#@.@#\nend", 2, 4, "a second player start '@' (the first is at 2:2)" },
            { "grid\n#@..#\n#.b.#\nend", 3, 3, "patrol point 'b' has no soldier 'B' in the grid" },
            { "grid\n#A@A#\nend", 2, 4, "soldier 'A' appears twice (first at 2:2)" },
            { "colour = #ffffff\n" + Room, 1, 1, "unknown setting 'colour' (known: name, cell, wall-style, ground" },
            { "  size = 3\n" + Room, 1, 3, "unknown setting 'size'" },
            { "wall = #12345\n" + Room, 1, 8, "bad colour '#12345' for 'wall' (expected #rrggbb" },
            { "wall = red\n" + Room, 1, 8, "bad colour 'red' for 'wall'" },
            { "ground =   #gg0000\n" + Room, 1, 12, "bad colour '#gg0000' for 'ground'" },
            { "sky = #11223344\n" + Room, 1, 7, "bad colour '#11223344' for 'sky'" },
            { "cell = two\n" + Room, 1, 8, "bad number 'two' for 'cell' (expected a number from 1 to 4)" },
            { "cell = 0\n" + Room, 1, 8, "bad number '0' for 'cell'" },
            { "cell = 1,5\n" + Room, 1, 8, "bad number '1,5' for 'cell'" },
            { "cell = NaN\n" + Room, 1, 8, "bad number 'NaN' for 'cell'" },
            { "wall-style = marble\n" + Room, 1, 14, "bad wall style 'marble' for 'wall-style' (expected masonry or rock)" },
            { "light = noon\n" + Room, 1, 9, "bad light 'noon' for 'light' (expected day, dusk or night)" },
            { "name = x\nlight = Night\n" + Room, 2, 9, "bad light 'Night' for 'light'" },
            { "name =\n" + Room, 1, 6, "setting 'name' has no value" },
            { "name = a\nname = b\n" + Room, 2, 1, "setting 'name' given twice (first on line 1)" },
            { "name = " + new string('n', 49) + "\n" + Room, 1, 8, "name too long: 49 characters (at most 48)" },
            { "name = " + string.Concat(Enumerable.Repeat(Family, 49)) + "\n" + Room, 1, 8, "name too long: 49 characters (at most 48)" },
            { "name = Evil\u202Etxt.exe\n" + Room, 1, 12, "name holds a character that cannot be shown (U+202E)" },
            { "name = Isolate\u2066d\n" + Room, 1, 15, "name holds a character that cannot be shown (U+2066)" },
            { "name = bell\u0007\n" + Room, 1, 12, "name holds a character that cannot be shown (U+0007)" },
            { "name = zero\u200Bwidth\n" + Room, 1, 12, "name holds a character that cannot be shown (U+200B)" },
            { "grid\r#Q@#\rend", 2, 2, "unknown cell 'Q'" },
            { "grid\r\n#Q@#\r\nend", 2, 2, "unknown cell 'Q'" },
            { "name = x\r\rgrid\r###\r#.#\rend", 3, 1, "no player start '@' in the grid" },
            { "hello\n" + Room, 1, 1, "expected a setting 'key = value'" },
            { " = 3\n" + Room, 1, 2, "a setting needs a key before '='" },
            { "end\n" + Room, 1, 1, "'end' without a grid before it" },
            { Room + "grid\n@\nend\n", 7, 1, "a second grid (the first starts on line 1)" },
            { "grid\nend", 1, 1, "the grid is empty" },
            { "name = x\ngrid", 2, 1, "the grid is empty" },
            { "grid\n#@#\n\n###\nend", 3, 1, "blank row inside the grid" },
            { "grid\n@" + wide + "\nend", 2, 81, "grid too large: 82 columns (at most 80)" },
            { tall, 82, 1, "grid too large: more than 80 rows" },
            { Room + "patrol Q = 1", 7, 8, "patrol needs one soldier letter A-N" },
            { Room + "patrol = 1", 7, 8, "patrol needs one soldier letter A-N" },
            { Room + "patrol A 1", 7, 8, "patrol needs one soldier letter A-N" },
            { Room + "patrol A", 7, 9, "patrol A needs '=' and its point numbers" },
            { Room + "patrol A =", 7, 10, "patrol A lists no points" },
            { Room + "patrol A = 1 x", 7, 14, "bad point number 'x' in patrol A" },
            { Room + "patrol A = 0", 7, 12, "bad point number '0' in patrol A" },
            { Room + "patrol A = 2", 7, 12, "patrol A names point 2, but soldier A has 1 patrol point 'a'" },
            { Room + "patrol A = 1 1", 7, 14, "patrol A names point 1 twice" },
            { Room + "patrol B = 1", 7, 8, "patrol B names a soldier that is not in the grid" },
            { Room + "patrol A = 1\npatrol A = 1", 8, 8, "patrol A given twice (first on line 7)" },
            { "grid\n#@Aaa#\nend\npatrol A = 2", 4, 8, "patrol A leaves out point 1" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Parse_MalformedText_FailsWithItsLineColumnAndReason(string text, int line, int column, string reason)
    {
        // The file name is only a label for the messages here; the text is passed in directly and
        // no such file needs to exist.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "maps/x.txt"));

        Assert.Equal("maps/x.txt", e.FileName);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(reason, e.Reason);
        // The message must repeat the same position as the properties, in the form
        // file:line:column.
        Assert.StartsWith($"maps/x.txt:{line}:{column}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Parse_NameOfFortyEightCharactersAsSeen_IsKept_HoweverManyUnitsItTakes()
    {
        // The name is 48 characters as seen but 384 UTF-16 units, 8 for each copy. Counting string
        // length would refuse it, and so would banning the joiner U+200D along with the zero-width
        // space U+200B that the table expects to be refused.
        string name = string.Concat(Enumerable.Repeat(Family, 48));

        var level = LevelLoader.Parse("name = " + name + "\n" + Room, "x.txt");

        Assert.Equal(name, level.Settings.Name);
    }

    [Fact]
    public void Parse_NameWithAHalfSurrogate_IsRefused()
    {
        // Not in the table above: the test runner would replace the half character before the parser saw it.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("name = lone \uD800 half\n" + Room, "x.txt"));

        // "name = lone " takes 12 columns, so the half surrogate is at column 13.
        Assert.Equal((1, 13), (e.Line, e.Column));
        Assert.Equal("name holds a character that cannot be shown (U+D800)", e.Reason);
    }

    [Fact]
    public void Parse_TextWithoutGrid_FailsNamingOnlyTheFile()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("name = Empty\n# nothing else\n", "empty.txt"));

        // There is no place to point at when the grid is missing altogether, so line and column
        // are 0 and the message has only the file name in front.
        Assert.Equal((0, 0), (e.Line, e.Column));
        Assert.Equal("empty.txt: no grid: put the ground plan between a line 'grid' and a line 'end'", e.Message);
    }

    [Fact]
    public void Parse_TwoFaultsInOneRow_ReportsTheUnknownCellBeforeTheRaggedRow()
    {
        // The last row has an unknown cell at column 3 and is also one cell short, which alone
        // would be reported at column 4. The expected position shows which check comes first.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("grid\n####\n#@?\nend", "x.txt"));

        Assert.Equal((3, 3), (e.Line, e.Column));
        Assert.Contains("unknown cell '?'", e.Reason);
    }
}
