using System.Runtime.InteropServices;
using System.Text;
using Fireline.Game.Content.Levels;
using Microsoft.Win32.SafeHandles;

namespace Fireline.Desktop;

/// <summary>
/// Reads the level file a player names with --map, once, and parses it. Only a regular file of at most
/// <see cref="MaxBytes"/> is read: a directory, FIFO, socket or device is refused by name before any read,
/// so /dev/zero cannot fill memory and a FIFO cannot hang the start.
/// </summary>
public static class LevelFile
{
    /// <summary>The largest level file read; the biggest grid with every setting is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <exception cref="LevelFormatException">The file cannot be read, is not a regular file, is too large or is not a valid level.</exception>
    public static LevelData Load(string path) => Load(path, out _);

    /// <summary>Reads and parses the level file, and gives its text as read, e.g. for a recording's header.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read, is not a regular file, is too large or is not a valid level.</exception>
    public static LevelData Load(string path, out string text)
    {
        byte[] bytes;
        using (var handle = OpenRegular(path, out long size))
        {
            if (size > MaxBytes)
                throw new LevelFormatException(path, $"file too large: {size} bytes (at most {MaxBytes})");
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            // The file may grow after the size check: read one byte past the limit to notice.
            var buffer = new byte[MaxBytes + 1];
            int length;
            try
            {
                length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            }
            catch (IOException e)
            {
                throw new LevelFormatException(path, $"cannot read the file ({e.Message})", e);
            }
            if (length > MaxBytes)
                throw new LevelFormatException(path, $"file too large: more than {MaxBytes} bytes");
            bytes = buffer[..length];
        }
        text = Decode(bytes);
        return LevelLoader.Parse(text, path);
    }

    static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static SafeFileHandle OpenRegular(string path, out long size)
    {
        if (Directory.Exists(path)) throw new LevelFormatException(path, "is a directory, not a level file");
        if (!File.Exists(path)) throw new LevelFormatException(path, "no such file");
        if (OperatingSystem.IsLinux()) return OpenRegularLinux(path, out size);
        try
        {
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            size = RandomAccess.GetLength(handle);
            return handle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, $"cannot read the file ({e.Message})", e);
        }
    }

    const int ONonBlock = 0x800;
    const int OCloexec = 0x80000;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const uint StatxSize = 0x200;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>
    /// Opens without blocking (a FIFO without a writer would wait forever) and asks the open file itself what it
    /// is, so the file checked is the file read.
    /// </summary>
    static SafeFileHandle OpenRegularLinux(string path, out long size)
    {
        int fd = Open(path, OCloexec | ONonBlock);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new LevelFormatException(path, $"cannot read the file ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // struct statx is the same on every Linux architecture: stx_mode is a u16 at 28, stx_size a u64 at 40.
            var buffer = new byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new LevelFormatException(path, $"cannot read the file ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
            string? kind = type switch
            {
                0x8000 => null,
                0x4000 => "a directory",
                0x1000 => "a FIFO",
                0xC000 => "a socket",
                0x2000 => "a character device",
                0x6000 => "a block device",
                _ => "a special file",
            };
            if (kind != null) throw new LevelFormatException(path, $"is {kind}, not a level file");
            size = (long)BitConverter.ToUInt64(buffer, 40);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
