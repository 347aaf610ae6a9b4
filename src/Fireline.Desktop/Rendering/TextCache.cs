using System.Numerics;
using System.Text;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Each text's NUL-terminated UTF-8 copy and measured size, rebuilt only when its value, size or font
/// changes, so drawing an unchanged text neither allocates nor re-encodes it.
/// </summary>
sealed class TextCache
{
    sealed class Entry
    {
        public string Value = "";
        public byte[] Utf8 = [0];
        public float MeasuredSize = -1;
        public uint MeasuredFont;
        public Vector2 Size;
    }

    readonly Dictionary<Text, Entry> entries = new();
    Scene? scene;

    /// <summary>Forgets the texts of an earlier scene.</summary>
    public void Follow(Scene current)
    {
        if (current == scene) return;
        scene = current;
        entries.Clear();
    }

    /// <summary>The text's UTF-8 bytes (NUL-terminated) and its size in pixels when drawn with this font and size.</summary>
    public unsafe byte[] Prepare(Text text, Font font, float pixelSize, float spacing, out Vector2 size)
    {
        if (!entries.TryGetValue(text, out var e))
        {
            e = new Entry();
            entries[text] = e;
            Encode(e, text.Value);
        }
        else if (!ReferenceEquals(e.Value, text.Value))
        {
            // A fresh string with the same characters needs no new bytes, only a new reference to compare with.
            if (e.Value != text.Value) Encode(e, text.Value);
            else e.Value = text.Value;
        }
        if (e.MeasuredSize != pixelSize || e.MeasuredFont != font.Texture.Id)
        {
            fixed (byte* p = e.Utf8) e.Size = MeasureTextEx(font, (sbyte*)p, pixelSize, spacing);
            e.MeasuredSize = pixelSize;
            e.MeasuredFont = font.Texture.Id;
        }
        size = e.Size;
        return e.Utf8;
    }

    static void Encode(Entry e, string value)
    {
        int n = Encoding.UTF8.GetByteCount(value);
        if (e.Utf8.Length < n + 1) e.Utf8 = new byte[n + 1];
        Encoding.UTF8.GetBytes(value, 0, value.Length, e.Utf8, 0);
        e.Utf8[n] = 0;
        e.Value = value;
        e.MeasuredSize = -1;
    }
}
