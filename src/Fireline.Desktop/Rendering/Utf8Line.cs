using System.Globalization;
using System.Text;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// A line of text built in a caller's buffer as NUL-terminated UTF-8, for raylib. Numbers are written with
/// their own non-generic formatters, which never box, so building a line allocates nothing even before the
/// JIT has optimised the caller. Text that does not fit is cut off.
/// </summary>
ref struct Utf8Line
{
    readonly Span<byte> buffer;
    int length;

    public Utf8Line(Span<byte> buffer)
    {
        this.buffer = buffer;
        length = 0;
    }

    /// <summary>Room left, keeping one byte for the terminating NUL.</summary>
    readonly Span<byte> Free => buffer[length..^1];

    public void Add(ReadOnlySpan<char> text)
    {
        if (Encoding.UTF8.TryGetBytes(text, Free, out int n)) length += n;
    }

    public void Add(double value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(Free, out int n, format, CultureInfo.InvariantCulture)) length += n;
    }

    public void Add(long value)
    {
        if (value.TryFormat(Free, out int n, default, CultureInfo.InvariantCulture)) length += n;
    }

    public void Clear() => length = 0;

    /// <summary>The bytes written so far, followed by a NUL.</summary>
    public readonly Span<byte> Terminated()
    {
        buffer[length] = 0;
        return buffer[..(length + 1)];
    }
}
