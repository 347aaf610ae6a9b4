using System.Globalization;
using Fireline.Engine.Input;

namespace Fireline.Game.Replays;

/// <summary>
/// The words and number forms of the replay file, shared by its reader and writer. Frame times, positions and
/// stick values are written in the shortest form that reads back to the same float, bit for bit.
/// </summary>
public static class ReplayText
{
    /// <summary>The first line's word; the format version follows it.</summary>
    public const string Magic = "fireline-replay";

    /// <summary>The format version this game writes, and the newest it reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Frames between two digests of the game state.</summary>
    public const int CheckEvery = 60;

    /// <summary>Frame times a file may give: the window caps its own, and --fixed-dt allows up to a second.</summary>
    public const float MaxFrameTime = 1f;

    /// <summary>Largest screen side a file may give, as on the command line.</summary>
    public const int MaxScreenSide = 16384;


    static readonly (Keys Key, string Name)[] KeyNames = BuildKeyNames();

    static (Keys, string)[] BuildKeyNames()
    {
        var list = new List<(Keys, string)>();
        foreach (var key in Enum.GetValues<Keys>())
            if (key != Keys.None && (key & (key - 1)) == 0) list.Add((key, key.ToString()));
        return list.ToArray();
    }

    /// <summary>Every key name a file may use, for error messages.</summary>
    public static string KnownKeys { get; } = string.Join(", ", Array.ConvertAll(KeyNames, k => k.Name));

    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads "NAME+NAME" (or "none") into key bits; false with the unknown name otherwise.</summary>
    public static bool TryParseKeys(ReadOnlySpan<char> text, out Keys keys, out string? unknown)
    {
        keys = Keys.None;
        unknown = null;
        if (text.SequenceEqual("none")) return true;
        foreach (var range in text.Split('+'))
        {
            var name = text[range];
            Keys found = Keys.None;
            foreach (var (key, known) in KeyNames)
                if (name.SequenceEqual(known)) found = key;
            if (found == Keys.None)
            {
                unknown = name.ToString();
                return false;
            }
            keys |= found;
        }
        return true;
    }

    static readonly (PadButtons Button, string Name)[] PadNames = BuildPadNames();

    static (PadButtons, string)[] BuildPadNames()
    {
        var list = new List<(PadButtons, string)>();
        foreach (var button in Enum.GetValues<PadButtons>())
            if (button != PadButtons.None && (button & (button - 1)) == 0) list.Add((button, button.ToString()));
        return list.ToArray();
    }

    /// <summary>Every gamepad button name a file may use, for error messages.</summary>
    public static string KnownPadButtons { get; } = string.Join(", ", Array.ConvertAll(PadNames, b => b.Name));

    /// <summary>Reads "NAME+NAME" (or "none") into gamepad buttons; false with the unknown name otherwise.</summary>
    public static bool TryParsePad(ReadOnlySpan<char> text, out PadButtons buttons, out string? unknown)
    {
        buttons = PadButtons.None;
        unknown = null;
        if (text.SequenceEqual("none")) return true;
        foreach (var range in text.Split('+'))
        {
            var name = text[range];
            var found = PadButtons.None;
            foreach (var (button, known) in PadNames)
                if (name.SequenceEqual(known)) found = button;
            if (found == PadButtons.None)
            {
                unknown = name.ToString();
                return false;
            }
            buttons |= found;
        }
        return true;
    }

    /// <summary>Writes gamepad buttons as "NAME+NAME", or "none".</summary>
    public static void AppendPad(LineBuffer line, PadButtons buttons)
    {
        if (buttons == PadButtons.None)
        {
            line.Append("none");
            return;
        }
        bool first = true;
        foreach (var (button, name) in PadNames)
        {
            if ((buttons & button) == 0) continue;
            if (!first) line.Append('+');
            line.Append(name);
            first = false;
        }
    }

    /// <summary>Writes key bits as "NAME+NAME", or "none".</summary>
    public static void AppendKeys(LineBuffer line, Keys keys)
    {
        if (keys == Keys.None)
        {
            line.Append("none");
            return;
        }
        bool first = true;
        foreach (var (key, name) in KeyNames)
        {
            if ((keys & key) == 0) continue;
            if (!first) line.Append('+');
            line.Append(name);
            first = false;
        }
    }

    /// <summary>A store key as one line of text: backslash, carriage return and line feed are escaped.</summary>
    public static string EscapeKey(string key)
    {
        if (key.AsSpan().IndexOfAny('\\', '\n', '\r') < 0) return key;
        var text = new System.Text.StringBuilder(key.Length + 8);
        foreach (char c in key)
        {
            switch (c)
            {
                case '\\': text.Append(@"\\"); break;
                case '\n': text.Append(@"\n"); break;
                case '\r': text.Append(@"\r"); break;
                default: text.Append(c); break;
            }
        }
        return text.ToString();
    }

    /// <summary>Undoes <see cref="EscapeKey"/>; null when a backslash starts no known escape.</summary>
    public static string? UnescapeKey(ReadOnlySpan<char> text)
    {
        if (text.IndexOf('\\') < 0) return text.ToString();
        var key = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                key.Append(c);
                continue;
            }
            if (++i >= text.Length) return null;
            switch (text[i])
            {
                case '\\': key.Append('\\'); break;
                case 'n': key.Append('\n'); break;
                case 'r': key.Append('\r'); break;
                default: return null;
            }
        }
        return key.ToString();
    }
}
