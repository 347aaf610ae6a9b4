using System.Text;

namespace Fireline.Game.Progress;

/// <summary>How the game writes a number of coins.</summary>
public static class CoinText
{
    /// <summary>Coins with "." between groups of three digits counted from the right: 20000 reads 20.000.</summary>
    public static string Grouped(int coins)
    {
        string digits = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var grouped = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        int count = 0;
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            grouped.Append(digits[i]);
            if (++count == 3)
            {
                grouped.Append('.');
                count = 0;
            }
        }
        var chars = grouped.ToString().ToCharArray();
        Array.Reverse(chars);
        var text = new string(chars);
        return text.StartsWith('.') ? text[1..] : text;
    }
}
