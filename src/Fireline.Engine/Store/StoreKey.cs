using System.Globalization;

namespace Fireline.Engine.Store;

/// <summary>
/// What a store key may be when it comes from outside (the command line, a replay): text --print-store can list as
/// one KEY=VALUE line and read back. The game's own keys are all such keys.
/// </summary>
public static class StoreKey
{
    /// <summary>The longest key taken from outside; the game's own keys are at most 15 characters.</summary>
    public const int MaxLength = 64;

    /// <summary>
    /// 1 to <see cref="MaxLength"/> printable characters: no control, format or bidirectional-override characters,
    /// no line or paragraph breaks, no unassigned or private-use ones, no lone surrogates, and no '='.
    /// </summary>
    public static bool IsPrintable(string key) => IsPrintable(key, allowEquals: false);

    /// <summary>
    /// As <see cref="IsPrintable(string)"/>, with '=' allowed where <paramref name="allowEquals"/> says so: a replay's
    /// store line splits at its last '=', since the value is a number.
    /// </summary>
    public static bool IsPrintable(string key, bool allowEquals)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is 0 or > MaxLength)
        {
            return false;
        }

        for (int i = 0; i < key.Length; i++)
        {
            if (key[i] == '=' && !allowEquals)
            {
                return false;
            }

            if (char.GetUnicodeCategory(key, i) is UnicodeCategory.Control
                or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
            {
                return false;
            }

            if (char.IsHighSurrogate(key[i]))
            {
                i++;
            }
        }

        return true;
    }
}
