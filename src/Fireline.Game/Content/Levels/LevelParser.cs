/*
 * Turns the text of one level file into a LevelData in stages that share the instance's fields.
 * ReadLines goes through the text once and files settings, patrol lines and grid rows away with
 * their positions; ReadSettings then converts the setting values, and Build scans the grid,
 * matches patrol letters to soldiers and works out spawns, walls and props in world coordinates.
 * The first fault thrown ends the parse, so a malformed line near the end is reported ahead of a
 * bad colour near the top. Since the fields collect state, Parse makes a new instance for each
 * text.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Content.Levels;

/// <summary>Reads one level file. Every fault is a <see cref="LevelFormatException"/> at its line and column.</summary>
internal sealed class LevelParser
{
    /// <summary>
    /// Limits rows and columns alike: ReadLines stops at the 81st row, Build at an over-wide first
    /// row.
    /// </summary>
    public const int MaxGridSide = 80;
    const int MaxNameLength = 48;

    /// <summary>
    /// A key must be listed here to get past ReadSetting and must also be read in ReadSettings;
    /// listed but not read, it would be accepted and have no effect. Matching is case-sensitive, so
    /// "Name" is unknown.
    /// </summary>
    static readonly string[] Keys = ["name", "cell", "wall-style", "ground", "wall", "trim", "prop", "rock", "foliage", "water", "sky", "light"];

    readonly string file;
    /// <summary>
    /// Raw values by key, unconverted until ReadSettings; the stored position lets a bad value be
    /// reported where it stands.
    /// </summary>
    readonly Dictionary<string, Entry> settings = new(StringComparer.Ordinal);
    readonly List<Entry> rows = new();
    /// <summary>
    /// Keyed by the upper-case soldier letter, while GridScan.PointsOf is keyed by the lower-case
    /// one.
    /// </summary>
    readonly Dictionary<char, PatrolOrder> orders = new();
    /// <summary>
    /// 1-based line of the 'grid' keyword; 0 means none has been met, so it also serves as the
    /// "grid seen" flag.
    /// </summary>
    int gridLine;

    LevelParser(string file) => this.file = file;

    /// <summary>
    /// Trimmed text and the 1-based position of its first character. Grid rows use column 1 because
    /// their leading spaces are kept.
    /// </summary>
    readonly record struct Entry(string Text, int Line, int Column);

    /// <summary>
    /// Point numbers as written, each with its column: whether a number exists is known only once
    /// the grid is scanned, and OrderPatrol must still point at the offending token.
    /// </summary>
    sealed record PatrolOrder(int Line, int LetterColumn, List<(int Number, int Column)> Points);

    public static LevelData Parse(string text, string fileName) => new LevelParser(fileName).Run(text);

    LevelFormatException Fault(int line, int column, string reason) => new(file, line, column, reason);

    LevelData Run(string text)
    {
        ReadLines(text);
        // These two checks come before Build, which reads rows[0] without testing for it.
        if (gridLine == 0) throw Fault(0, 0, "no grid: put the ground plan between a line 'grid' and a line 'end'");
        if (rows.Count == 0) throw Fault(gridLine, 1, "the grid is empty");
        var s = ReadSettings();
        return Build(s);
    }

    // ---- lines ----

    void ReadLines(string text)
    {
        // Files written on any system read alike: CRLF, LF and a lone CR each end a line.
        var lines = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        bool inGrid = false;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            if (inGrid)
            {
                // Only the end is trimmed. A leading space stays as a cell, so columns match the
                // file, and ScanGrid rejects it as unknown.
                string row = line.TrimEnd();
                // Tested before the row is stored, because 'e', 'n' and 'd' are also valid
                // patrol-point letters and the line would pass as three cells.
                if (row.Trim() == "end")
                {
                    inGrid = false;
                    continue;
                }
                if (row.Length == 0) throw Fault(lineNo, 1, "blank row inside the grid (close the grid with a line 'end')");
                // Checked before adding, so 80 rows are accepted and the next one fails at its own
                // line.
                if (rows.Count == MaxGridSide) throw Fault(lineNo, 1, $"grid too large: more than {MaxGridSide} rows");
                rows.Add(new Entry(row, lineNo, 1));
                continue;
            }
            // Comments are stripped only outside the grid, where '#' is not a wall. The result is
            // a prefix of the line, so indexes into it are still indexes into the file's line.
            string content = StripComment(line);
            string trimmed = content.Trim();
            if (trimmed.Length == 0) continue;
            int start = content.Length - content.TrimStart().Length;
            if (trimmed == "grid")
            {
                if (gridLine != 0) throw Fault(lineNo, start + 1, $"a second grid (the first starts on line {gridLine})");
                gridLine = lineNo;
                inGrid = true;
                continue;
            }
            if (trimmed == "end") throw Fault(lineNo, start + 1, "'end' without a grid before it");
            // The word must stand alone: "patrol A = 1" is taken here, while "patrols = 1" or
            // "patrol=1" falls through to ReadSetting and is refused as an unknown key.
            if (trimmed.StartsWith("patrol", StringComparison.Ordinal) && (trimmed.Length == 6 || char.IsWhiteSpace(trimmed[6])))
            {
                ReadPatrolOrder(content, start + 6, lineNo);
                continue;
            }
            ReadSetting(content, lineNo, start);
        }
    }

    /// <summary>A line starting with '#' is a comment; so is the rest of a line after " # ". Colours ("#a0b0c0") are not.</summary>
    static string StripComment(string line)
    {
        string t = line.TrimStart();
        if (t.StartsWith('#')) return "";
        // Starts at 1 because the test looks at the character before. "cell = 2 # wide" is cut to
        // "cell = 2 ", but in "sky = #a0b0c0" a letter follows the '#', so the line is kept whole.
        for (int i = 1; i < line.Length; i++)
        {
            if (line[i] != '#' || !char.IsWhiteSpace(line[i - 1])) continue;
            if (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1])) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Splits at the first '=', so a value may itself contain one. The value is only stored here;
    /// ReadSettings judges it. The start parameter is the 0-based index of the first non-blank
    /// character.
    /// </summary>
    void ReadSetting(string content, int lineNo, int start)
    {
        int eq = content.IndexOf('=');
        if (eq < 0) throw Fault(lineNo, start + 1, "expected a setting 'key = value', a line 'patrol X = 1 2 ...' or a line 'grid'");
        string key = content[..eq].Trim();
        if (key.Length == 0) throw Fault(lineNo, start + 1, "a setting needs a key before '='");
        if (Array.IndexOf(Keys, key) < 0)
            throw Fault(lineNo, start + 1, $"unknown setting '{key}' (known: {string.Join(", ", Keys)})");
        string raw = content[(eq + 1)..];
        string value = raw.Trim();
        // The text after '=' begins at 1-based column eq + 2, plus its leading blanks. In "cell =
        // 2.5" eq is 5 and one blank follows, giving column 8, where the '2' stands.
        int valueColumn = eq + 2 + (raw.Length - raw.TrimStart().Length);
        if (value.Length == 0) throw Fault(lineNo, eq + 1, $"setting '{key}' has no value");
        if (settings.TryGetValue(key, out var first))
            throw Fault(lineNo, start + 1, $"setting '{key}' given twice (first on line {first.Line})");
        settings[key] = new Entry(value, lineNo, valueColumn);
    }

    /// <summary>
    /// Reads the letter and the point numbers that follow '='. The afterWord parameter is the index
    /// just past "patrol". Whether the soldier and the points exist is left to Build, since the
    /// grid may come later in the file.
    /// </summary>
    void ReadPatrolOrder(string content, int afterWord, int lineNo)
    {
        int eq = content.IndexOf('=', afterWord);
        string whoRaw = eq < 0 ? content[afterWord..] : content[afterWord..eq];
        string who = whoRaw.Trim();
        int whoColumn = afterWord + 1 + (whoRaw.Length - whoRaw.TrimStart().Length);
        // The letter is checked before the missing '=', so a bare "patrol" is told about the
        // letter first.
        if (who.Length != 1 || !LevelLegend.IsSoldier(who[0]))
            throw Fault(lineNo, whoColumn, $"patrol needs one soldier letter A-{LevelLegend.LastSoldier}, as in 'patrol A = 2 1 3'");
        if (eq < 0) throw Fault(lineNo, whoColumn + 1, $"patrol {who} needs '=' and its point numbers, as in 'patrol {who} = 2 1 3'");
        char letter = who[0];
        if (orders.TryGetValue(letter, out var earlier))
            throw Fault(lineNo, whoColumn, $"patrol {letter} given twice (first on line {earlier.Line})");
        var points = new List<(int, int)>();
        int i = eq + 1;
        while (i < content.Length)
        {
            if (char.IsWhiteSpace(content[i]))
            {
                i++;
                continue;
            }
            int tokenStart = i;
            while (i < content.Length && !char.IsWhiteSpace(content[i])) i++;
            string token = content[tokenStart..i];
            // NumberStyles.None admits digits alone, so "+1", "-1" and "1,2" fail, as does a
            // number too large for int. Refusing 0 here is what lets OrderPatrol index with n - 1.
            if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw Fault(lineNo, tokenStart + 1, $"bad point number '{token}' in patrol {letter} (expected 1, 2, 3, ...)");
            points.Add((n, tokenStart + 1));
        }
        if (points.Count == 0) throw Fault(lineNo, eq + 1, $"patrol {letter} lists no points");
        orders[letter] = new PatrolOrder(lineNo, whoColumn, points);
    }

    // ---- settings ----

    /// <summary>
    /// The name is shown on screen: printable text only (no control, format or bidirectional-override characters,
    /// which could hide or reorder what a player reads), its length counted in the characters a person sees.
    /// </summary>
    void CheckName(Entry name)
    {
        var text = name.Text;
        for (int i = 0; i < text.Length; i++)
        {
            // The string overload reads a surrogate pair as one code point, so an emoji gets its
            // own category and only an unpaired half counts as Surrogate.
            var category = char.GetUnicodeCategory(text, i);
            bool bad = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator;
            // A joiner inside an emoji or a script is how those are written; it cannot reorder the text around it.
            if (bad && category == UnicodeCategory.Format && text[i] is '\u200D' or '\u200C') bad = false;
            if (bad)
            {
                int code = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
                throw Fault(name.Line, name.Column + i, $"name holds a character that cannot be shown (U+{code:X4})");
            }
            // Steps over the low half of a pair already judged; looked at alone it would count as
            // Surrogate and be refused.
            if (char.IsHighSurrogate(text[i])) i++;
        }
        // Counts text elements, not UTF-16 units, so an accented letter written as two code points
        // takes one place of the 48.
        int seen = new StringInfo(text).LengthInTextElements;
        if (seen > MaxNameLength)
            throw Fault(name.Line, name.Column, $"name too long: {seen} characters (at most {MaxNameLength})");
    }

    /// <summary>
    /// Starts from the defaults of LevelSettings and replaces only what the file gives. Without a
    /// "name" the level is called after its file, without the extension.
    /// </summary>
    LevelSettings ReadSettings()
    {
        var s = new LevelSettings { Name = Path.GetFileNameWithoutExtension(file) };
        if (settings.TryGetValue("name", out var name))
        {
            CheckName(name);
            s = s with { Name = name.Text };
        }
        if (settings.TryGetValue("cell", out var cell))
        {
            // The invariant culture makes '.' the decimal point on any system. The IsFinite test
            // is needed for NaN, which would slip past both range comparisons because each is
            // false for it.
            if (!float.TryParse(cell.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                || !float.IsFinite(size) || size < LevelSettings.MinCellSize || size > LevelSettings.MaxCellSize)
                throw Fault(cell.Line, cell.Column,
                    $"bad number '{cell.Text}' for 'cell' (expected a number from {Num(LevelSettings.MinCellSize)} to {Num(LevelSettings.MaxCellSize)})");
            s = s with { CellSize = size };
        }
        if (settings.TryGetValue("wall-style", out var style))
        {
            s = s with
            {
                WallStyle = style.Text switch
                {
                    "masonry" => WallStyle.Masonry,
                    "rock" => WallStyle.Rock,
                    _ => throw Fault(style.Line, style.Column, $"bad wall style '{style.Text}' for 'wall-style' (expected masonry or rock)"),
                },
            };
        }
        if (settings.TryGetValue("light", out var light))
        {
            s = s with
            {
                Light = light.Text switch
                {
                    "day" => LevelLight.Day,
                    "dusk" => LevelLight.Dusk,
                    "night" => LevelLight.Night,
                    _ => throw Fault(light.Line, light.Column, $"bad light '{light.Text}' for 'light' (expected day, dusk or night)"),
                },
            };
        }
        // The initialisers read s as it was before this copy. Trim therefore has to wait for the
        // next statement, where s.Wall already holds the file's colour.
        s = s with
        {
            Ground = Colour("ground", s.Ground),
            Wall = Colour("wall", s.Wall),
            Prop = Colour("prop", s.Prop),
            Rock = Colour("rock", s.Rock),
            Foliage = Colour("foliage", s.Foliage),
            Water = Colour("water", s.Water),
            Sky = Colour("sky", s.Sky),
        };
        // Trim follows the wall colour unless it is given.
        return s with { Trim = Colour("trim", s.Wall.Scale(0.72f)) };
    }

    /// <summary>
    /// A missing key gives the fallback, while a present but malformed one is a fault. The length
    /// test comes first, so only seven-character text, '#' and six digits, is offered to
    /// TryParseHex.
    /// </summary>
    Rgba Colour(string key, Rgba fallback)
    {
        if (!settings.TryGetValue(key, out var e)) return fallback;
        if (e.Text.Length != 7 || !Rgba.TryParseHex(e.Text, out var colour))
            throw Fault(e.Line, e.Column, $"bad colour '{e.Text}' for '{key}' (expected #rrggbb, as in #8a7f70)");
        return colour;
    }

    /// <summary>
    /// Writes limits in messages with the same '.' that the "cell" parser accepts.
    /// </summary>
    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- grid ----

    /// <summary>What a pass over the grid finds: the player's cell, each soldier's cell, the patrol points by letter, the zombies.</summary>
    sealed class GridScan
    {
        /// <summary>
        /// Rows and columns in this class are 0-based grid indexes; rows[r].Line turns a row back
        /// into a file line.
        /// </summary>
        public int PlayerRow;
        public int PlayerCol;
        public readonly Dictionary<char, (int Row, int Col)> SoldierAt = new();
        /// <summary>
        /// Points are kept in reading order, and that order numbers them: point n of a patrol line
        /// is index n - 1.
        /// </summary>
        public readonly Dictionary<char, List<(int Row, int Col)>> PointsOf = new();
        public readonly List<(int Row, int Col)> Zombies = new();
    }

    /// <summary>
    /// Does the checks and the conversion to world space together. ScanGrid must run first: it
    /// proves the rows equally wide, which Props relies on when it indexes grid[r][c] up to cols.
    /// </summary>
    LevelData Build(LevelSettings s)
    {
        int cols = rows[0].Text.Length;
        // Only the first row is measured; ScanGrid holds the others to the same width. The column
        // reported is the first one past the limit.
        if (cols > MaxGridSide) throw Fault(rows[0].Line, MaxGridSide + 1, $"grid too large: {cols} columns (at most {MaxGridSide})");

        var scan = ScanGrid(cols);
        CheckPatrolPointsHaveSoldiers(scan);

        var grid = rows.Select(e => e.Text).ToImmutableArray();
        float cell = s.CellSize;
        int rowCount = rows.Count;
        // Takes row then column, the reverse of CellCenter. With 5 columns, 3 rows and a cell of
        // 2, At(0, 0) is (-4, 0, 2) and At(2, 4) is (4, 0, -2).
        Vector3 At(int r, int c) => LevelData.CellCenter(c, r, cols, rowCount, cell);
        var start = At(scan.PlayerRow, scan.PlayerCol);

        var soldiers = ImmutableArray.CreateBuilder<SoldierSpawn>();
        // Sorted by letter, so the soldiers' order does not depend on where they stand in the
        // grid.
        foreach (var (letter, (r, c)) in scan.SoldierAt.OrderBy(kv => kv.Key))
        {
            var cells = scan.PointsOf.TryGetValue(char.ToLowerInvariant(letter), out var l) ? l : new();
            var patrol = OrderPatrol(letter, cells).Select(p => At(p.Row, p.Col)).ToImmutableArray();
            var pos = At(r, c);
            // A soldier first faces the first patrol point that is not on its own spot; with no
            // patrol points it faces the player's start.
            var look = patrol.FirstOrDefault(p => Vector3.DistanceSquared(p, pos) > 1e-6f, start);
            soldiers.Add(new SoldierSpawn(letter, pos, Yaw(pos, look), patrol));
        }
        // Runs after the loop, so a bad point list of a soldier that exists is reported before a
        // patrol line whose soldier is missing.
        CheckPatrolOrdersHaveSoldiers(scan);

        var zombieSpawns = scan.Zombies.Select(z =>
        {
            var pos = At(z.Row, z.Col);
            return new ZombieSpawn(pos, Yaw(pos, start));
        }).ToImmutableArray();

        var walls = CellRects.Merge(grid, LevelLegend.Wall).Select(rect =>
        {
            var centre = RectCentre(rect, cols, rowCount, cell);
            // RectCentre lies on the ground, so the box is raised by half its height (1.5) to
            // stand on y = 0.
            return new WallBox(centre with { Y = LevelData.WallHeight / 2f }, new Vector3(rect.Columns * cell, LevelData.WallHeight, rect.Rows * cell));
        }).ToImmutableArray();

        return new LevelData(file, s, grid, start, walls, soldiers.ToImmutable(), zombieSpawns, Props(grid, cols, rowCount, cell));
    }

    /// <summary>Reads every cell once, row by row, and fails at the first cell or row that is wrong.</summary>
    GridScan ScanGrid(int cols)
    {
        var scan = new GridScan();
        (int Line, int Column)? player = null;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            // Runs over the row's own length, not cols, so an unknown cell is reported before the
            // row's wrong width, even when it lies beyond the first row's end.
            for (int c = 0; c < row.Text.Length; c++)
            {
                char ch = row.Text[c];
                if (!LevelLegend.IsKnown(ch))
                    throw Fault(row.Line, c + 1, $"unknown cell {Show(ch)} (legend: {LevelLegend.Summary})");
                if (ch == LevelLegend.PlayerStart)
                {
                    if (player is { } p) throw Fault(row.Line, c + 1, $"a second player start '@' (the first is at {p.Line}:{p.Column})");
                    player = (row.Line, c + 1);
                    scan.PlayerRow = r;
                    scan.PlayerCol = c;
                }
                else if (ch == LevelLegend.Zombie) scan.Zombies.Add((r, c));
                else if (LevelLegend.IsSoldier(ch))
                {
                    if (scan.SoldierAt.TryGetValue(ch, out var first))
                        throw Fault(row.Line, c + 1, $"soldier '{ch}' appears twice (first at {rows[first.Row].Line}:{first.Col + 1}); give each soldier its own letter");
                    scan.SoldierAt[ch] = (r, c);
                }
                else if (LevelLegend.IsPatrolPoint(ch))
                {
                    if (!scan.PointsOf.TryGetValue(ch, out var list)) scan.PointsOf[ch] = list = new();
                    list.Add((r, c));
                }
            }
            if (row.Text.Length != cols)
                throw Fault(row.Line, Math.Min(row.Text.Length, cols) + 1,
                    $"ragged grid: row {r + 1} is {row.Text.Length} cells wide, but row 1 is {cols}");
        }
        if (player == null) throw Fault(gridLine, 1, "no player start '@' in the grid");
        return scan;
    }

    /// <summary>Every patrol point's letter has its soldier; the first orphan in reading order is reported.</summary>
    void CheckPatrolPointsHaveSoldiers(GridScan scan)
    {
        // Value[0] exists because ScanGrid creates a list only to add a point to it at once, and
        // it is that letter's earliest point.
        foreach (var (point, list) in scan.PointsOf.OrderBy(kv => kv.Value[0].Row).ThenBy(kv => kv.Value[0].Col))
        {
            char soldier = char.ToUpperInvariant(point);
            if (!scan.SoldierAt.ContainsKey(soldier))
            {
                var (pr, pc) = list[0];
                throw Fault(rows[pr].Line, pc + 1, $"patrol point '{point}' has no soldier '{soldier}' in the grid");
            }
        }
    }

    /// <summary>Every "patrol" line names a soldier of the grid.</summary>
    void CheckPatrolOrdersHaveSoldiers(GridScan scan)
    {
        foreach (var (letter, order) in orders)
        {
            if (!scan.SoldierAt.ContainsKey(letter))
                throw Fault(order.Line, order.LetterColumn, $"patrol {letter} names a soldier that is not in the grid");
        }
    }

    /// <summary>
    /// Without a patrol line the points are walked in reading order. With one, its numbers must
    /// name each point exactly once: for three points, "2 1 3" gives the second, the first, then
    /// the third. As this is no iterator method, the checks run at the call.
    /// </summary>
    IEnumerable<(int Row, int Col)> OrderPatrol(char letter, List<(int Row, int Col)> cells)
    {
        if (!orders.TryGetValue(letter, out var order)) return cells;
        var seen = new HashSet<int>();
        foreach (var (n, column) in order.Points)
        {
            if (n > cells.Count)
                throw Fault(order.Line, column, $"patrol {letter} names point {n}, but soldier {letter} has {cells.Count} patrol point{(cells.Count == 1 ? "" : "s")} '{char.ToLowerInvariant(letter)}'");
            if (!seen.Add(n)) throw Fault(order.Line, column, $"patrol {letter} names point {n} twice");
        }
        // The numbers are distinct and in range by now, so only an omission can remain: "3 1" for
        // three points reports 2. No token is at fault, so the soldier letter is marked.
        for (int n = 1; n <= cells.Count; n++)
            if (!seen.Contains(n)) throw Fault(order.Line, order.LetterColumn, $"patrol {letter} leaves out point {n}");
        return order.Points.Select(p => cells[p.Number - 1]);
    }

    /// <summary>
    /// Adds single-cell props in reading order, then the merged sandbags, then the merged water.
    /// </summary>
    static ImmutableArray<PropSpawn> Props(ImmutableArray<string> grid, int cols, int rowCount, float cell)
    {
        var props = ImmutableArray.CreateBuilder<PropSpawn>();
        for (int r = 0; r < rowCount; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Footprints scale with the cell but heights are fixed: at a cell of 2 a crate is
                // 1.6 on each side. Sandbags and water give null here because they are merged
                // below. A new prop character needs a size here or a merge below, or it would
                // parse and place nothing.
                Vector3? size = grid[r][c] switch
                {
                    LevelLegend.Crate => new Vector3(0.8f * cell, 1.6f, 0.8f * cell),
                    LevelLegend.Barrel => new Vector3(0.6f * cell, 1.4f, 0.6f * cell),
                    LevelLegend.Rock => new Vector3(0.85f * cell, 1.5f, 0.85f * cell),
                    LevelLegend.Tree => new Vector3(0.25f * cell, 3f, 0.25f * cell),
                    LevelLegend.Grass => new Vector3(0.6f * cell, 0.5f, 0.6f * cell),
                    _ => null,
                };
                if (size is { } sz)
                    props.Add(new PropSpawn(LevelLegend.PropOf(grid[r][c])!.Value, LevelData.CellCenter(c, r, cols, rowCount, cell), sz));
            }
        }
        foreach (var rect in CellRects.Merge(grid, LevelLegend.Sandbags))
        {
            // A single cell gets 0.7 of its width; a longer run fills its cells less 0.05 of a
            // cell at each end. At a cell of 2, one cell gives 1.4 and three give 5.8.
            float Extent(int n) => n == 1 ? 0.7f * cell : n * cell - 0.1f * cell;
            props.Add(new PropSpawn(PropKind.Sandbags, RectCentre(rect, cols, rowCount, cell), new Vector3(Extent(rect.Columns), 1.2f, Extent(rect.Rows))));
        }
        foreach (var rect in CellRects.Merge(grid, LevelLegend.Water))
            props.Add(new PropSpawn(PropKind.Water, RectCentre(rect, cols, rowCount, cell), new Vector3(rect.Columns * cell, 0.04f, rect.Rows * cell)));
        return props.ToImmutable();
    }

    /// <summary>
    /// Averages the centres of the first and last cells, hence the - 1. With 5 columns and a cell
    /// of 2, columns 1 and 2 lie at x = -2 and 0, so the centre is -1.
    /// </summary>
    static Vector3 RectCentre(CellRect rect, int cols, int rowCount, float cell)
    {
        var a = LevelData.CellCenter(rect.Column, rect.Row, cols, rowCount, cell);
        var b = LevelData.CellCenter(rect.Column + rect.Columns - 1, rect.Row + rect.Rows - 1, cols, rowCount, cell);
        return (a + b) / 2f;
    }

    /// <summary>Heading from one point toward another, in degrees about y (0 faces +z, 90 faces +x).</summary>
    static float Yaw(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Points that coincide on the ground plane have no direction, so the heading is 0.
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return 0f;
        // X comes before Z so that 0 faces +z. Atan2 gives negative angles toward -x, which are
        // shifted up a turn: straight along -x is -90, returned as 270.
        float deg = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>
    /// Spaces and control characters would be invisible or break the one-line message, so they
    /// appear as codes: a tab is "U+0009 (tab)".
    /// </summary>
    static string Show(char c) => char.IsControl(c) || c == ' ' ? $"U+{(int)c:X4}{(c == ' ' ? " (space)" : c == '\t' ? " (tab)" : "")}" : $"'{c}'";
}
