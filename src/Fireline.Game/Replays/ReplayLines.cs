using System.Text;

namespace Fireline.Game.Replays;

/// <summary>Lines of a stream as strict UTF-8, each counted, with the line feed that ends it or not.</summary>
internal sealed class ReplayLines(Stream stream, string fileName, int maxLineBytes, int firstNumber = 0)
{
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly byte[] buffer = new byte[1 << 16];
    byte[] line = new byte[256];
    int position, filled;
    long before;

    /// <summary>Number of the line last returned, from 1 (or from the number the lines were started after).</summary>
    public int Number { get; private set; } = firstNumber;

    /// <summary>Bytes of the stream taken up by the lines returned so far.</summary>
    public long Offset => before + position;

    /// <summary>The line last returned ended with a line feed.</summary>
    public bool Terminated { get; private set; }

    /// <summary>The next line without its line end, or null at the end of the file.</summary>
    public string? Next() => Next(maxLineBytes);

    /// <summary>The next line, at most <paramref name="maxBytes"/> long, without its line end, or null at the end of the file.</summary>
    public string? Next(int maxBytes)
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
                    if (!any) return null;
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
        try
        {
            return Strict.GetString(line, 0, length);
        }
        catch (DecoderFallbackException)
        {
            throw Fault(Number, "the line is not UTF-8 text");
        }
    }

    public ReplayFormatException Fault(int number, string reason) => new(fileName, number, reason);
}
