using System.Globalization;

namespace Fireline.Game.Replays;

/// <summary>
/// One line of text built in a reused buffer, so that writing a frame allocates nothing. Floats are written
/// in their shortest round-trip form.
/// </summary>
public sealed class LineBuffer
{
    char[] chars;
    int length;

    /// <param name="capacity">Characters held before the buffer has to grow.</param>
    public LineBuffer(int capacity = 256) => chars = new char[Math.Max(16, capacity)];

    public int Length => length;

    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void Clear() => length = 0;

    public LineBuffer Append(char c)
    {
        Reserve(1);
        chars[length++] = c;
        return this;
    }

    public LineBuffer Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
        return this;
    }

    public LineBuffer Append(long value)
    {
        Reserve(20);
        value.TryFormat(chars.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        return this;
    }

    public LineBuffer Append(float value)
    {
        Reserve(24);
        value.TryFormat(chars.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
        return this;
    }

    void Reserve(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
    }
}
