using System.Text;

namespace Fireline.Game.Progress;

/// <summary>How the game writes a number of coins.</summary>
public static class CoinText
{
    /// <summary>
    /// Coins with "." between groups of three digits counted from the right: 20000 reads 20.000, and -20000 reads
    /// -20.000 (the sign stands before the digits, never in a group).
    /// </summary>
    public static string Grouped(int coins)
    {
        // Through long, so that int.MinValue has a magnitude too.
        long magnitude = Math.Abs((long)coins);
        string digits = magnitude.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var grouped = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (coins < 0) grouped.Append('-');
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) grouped.Append('.');
            grouped.Append(digits[i]);
        }
        return grouped.ToString();
    }
}
