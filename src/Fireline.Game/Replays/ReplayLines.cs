using System.Buffers;
using System.Text.Unicode;

namespace Fireline.Game.Replays;

/// <summary>
/// Lines of a stream as strict UTF-8, each counted, with the line feed that ends it or not. Each line is decoded
/// into the same reused buffer, so reading a replay as it plays allocates nothing.
/// </summary>
internal sealed class ReplayLines(Stream stream, string fileName, int maxLineBytes, int firstNumber = 0)
{
    readonly byte[] buffer = new byte[1 << 16];
    byte[] line = new byte[256];
    char[] text = new char[256];
    int textLength;
    int position, filled;
    long before;

    /// <summary>Number of the line last returned, from 1 (or from the number the lines were started after).</summary>
    public int Number { get; private set; } = firstNumber;

    /// <summary>Bytes of the stream taken up by the lines returned so far.</summary>
    public long Offset => before + position;

    /// <summary>The line last returned ended with a line feed.</summary>
    public bool Terminated { get; private set; }

    /// <summary>The line last read, without its line end; it holds until the next line is read.</summary>
    public ReadOnlySpan<char> Text => text.AsSpan(0, textLength);

    /// <summary>Reads the next line into <see cref="Text"/>; false at the end of the file.</summary>
    public bool Next() => Next(maxLineBytes);

    /// <summary>Reads the next line, at most <paramref name="maxBytes"/> long, into <see cref="Text"/>; false at the end of the file.</summary>
    public bool Next(int maxBytes)
    {
        int length = 0;
        bool any = false;
        while (true)
        {
            if (position == filled)
            {
                before += filled;
                filled = stream.Read(buffer, 0, buffer.Length);
                position = 0;
                if (filled == 0)
                {
                    if (!any) return false;
                    Terminated = false;
                    break;
                }
            }
            any = true;
            int end = Array.IndexOf(buffer, (byte)'\n', position, filled - position);
            int take = (end < 0 ? filled : end) - position;
            if (length + take > maxBytes)
            {
                Number++;
                throw Fault(Number, $"the line is longer than {maxBytes} bytes");
            }
            if (length + take > line.Length) Array.Resize(ref line, Math.Max(line.Length * 2, length + take));
            Array.Copy(buffer, position, line, length, take);
            length += take;
            position += take;
            if (end >= 0)
            {
                position++;
                Terminated = true;
                break;
            }
        }
        Number++;
        if (length > 0 && line[length - 1] == '\r') length--;
        // UTF-8 never takes fewer bytes than UTF-16 takes chars.
        if (length > text.Length) Array.Resize(ref text, Math.Max(text.Length * 2, length));
        if (Utf8.ToUtf16(line.AsSpan(0, length), text, out _, out textLength, replaceInvalidSequences: false) != OperationStatus.Done)
            throw Fault(Number, "the line is not UTF-8 text");
        return true;
    }

    public ReplayFormatException Fault(int number, string reason) => new(fileName, number, reason);
}
