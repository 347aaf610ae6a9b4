using System.Text;

namespace Fireline.Tests.TestSupport;

/// <summary>Level text for an open square map of two-unit cells with the player in the middle.</summary>
public static class OpenMap
{
    /// <summary>
    /// A map <paramref name="half"/> cells from the middle to each edge, with <paramref name="cells"/> placed as column
    /// and row offsets from the player (rows toward -z).
    /// </summary>
    public static string Text(string name, int half, params (int Column, int Row, char Cell)[] cells)
    {
        int side = 2 * half + 1;
        var rows = new char[side][];
        for (int r = 0; r < side; r++) rows[r] = Enumerable.Repeat('.', side).ToArray();
        rows[half][half] = '@';
        foreach (var (c, r, cell) in cells) rows[half + r][half + c] = cell;
        var text = new StringBuilder($"name = {name}\ncell = 2\ngrid\n");
        foreach (var row in rows) text.Append(row).Append('\n');
        return text.Append("end\n").ToString();
    }
}
