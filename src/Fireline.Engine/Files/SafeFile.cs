using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Fireline.Engine.Files;

/// <summary>
/// The one way the game opens a file it reads or writes. Only regular files pass: a directory, FIFO, socket or
/// device is refused by name, a file larger than the cap its kind is given is refused with its size, and the open
/// never blocks, so a FIFO cannot hang the game and /dev/zero cannot fill memory. On Linux the file is opened with
/// O_NONBLOCK and the open file itself is asked what it is (statx on the descriptor), so the file checked is the
/// file read; elsewhere the same questions are asked by the means the platform has (its own non-blocking open
/// flag, then whether the open file is seekable and how long it is).
/// </summary>
public static class SafeFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Opens <paramref name="path"/> for reading. <paramref name="kind"/> names what the file should be in the refusal
    /// ("level file": "is a FIFO, not a level file").
    /// </summary>
    /// <exception cref="SafeFileException">The file is missing, unreadable, not a regular file or larger than <paramref name="maxBytes"/>.</exception>
    public static FileStream OpenRead(string path, long maxBytes, string kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        var handle = OpenChecked(path, write: false, kind, out long size);
        if (size > maxBytes)
        {
            handle.Dispose();
            throw new SafeFileException(path, $"file too large: {size} bytes (at most {maxBytes})");
        }

        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> long, read once.</summary>
    /// <exception cref="SafeFileException">As <see cref="OpenRead"/>, or the read fails, or the file grew past the cap while read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes, string kind)
    {
        using var stream = OpenRead(path, maxBytes, kind);
        // The file may grow after the size check: read one byte past the cap to notice.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1L)];
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        break;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }

                int read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }
        catch (IOException e)
        {
            throw new SafeFileException(path, $"cannot read the file ({e.Message})", e);
        }

        if (length > maxBytes)
        {
            throw new SafeFileException(path, $"file too large: more than {maxBytes} bytes");
        }

        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is dropped), read as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, int maxBytes, string kind)
    {
        var bytes = ReadAllBytes(path, maxBytes, kind);
        using var reader = new StreamReader(new MemoryStream(bytes), Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Creates <paramref name="path"/>, or empties it if it is a regular file, for writing. Whatever else is there is
    /// refused and left as it is: a FIFO would block the writer, a device would swallow the data.
    /// </summary>
    /// <exception cref="SafeFileException">The path holds something other than a regular file, or cannot be created.</exception>
    public static FileStream Create(string path, string kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckWritable(path, kind);
        var handle = OpenChecked(path, write: true, kind, out _);
        try
        {
            RandomAccess.SetLength(handle, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            throw new SafeFileException(path, $"cannot write the file ({e.Message})", e);
        }

        return new FileStream(handle, FileAccess.Write, 0);
    }

    /// <summary>
    /// Refuses a path that holds anything but a regular file, without opening it; a missing file passes. For files
    /// another library writes (a screenshot), which are then written beside and moved into place.
    /// </summary>
    /// <exception cref="SafeFileException">The path names a directory, FIFO, socket or device.</exception>
    public static void CheckWritable(string path, string kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Describe(path) is { } what)
        {
            throw new SafeFileException(path, $"is {what}, not {Article(kind)}");
        }
    }

    /// <summary>What stands at <paramref name="path"/> when it is not a regular file ("a FIFO"); null for a regular file or nothing.</summary>
    public static string? Describe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return "a directory";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[StatxBufferBytes];
            // Follows links, as an open would; asks without opening, so a FIFO is named, not waited on.
            return Linux.Statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? KindOfMode(buffer) : null;
        }

        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            using var handle = OpenOther(path, write: false);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            return stream.CanSeek ? null : "a special file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Article(string kind) =>
        kind.Length > 0 && "aeiou".Contains(char.ToLowerInvariant(kind[0]), StringComparison.Ordinal) ? "an " + kind : "a " + kind;

    private static SafeFileHandle OpenChecked(string path, bool write, string kind, out long size)
    {
        if (Directory.Exists(path))
        {
            throw new SafeFileException(path, $"is a directory, not {Article(kind)}");
        }

        if (!write && !File.Exists(path))
        {
            throw new SafeFileException(path, "no such file");
        }

        return OperatingSystem.IsLinux() ? OpenLinux(path, write, kind, out size) : OpenElsewhere(path, write, kind, out size);
    }

    private const int OWrOnly = 0x1;
    private const int OCreat = 0x40;
    private const int ONonBlockLinux = 0x800;
    private const int OCloexecLinux = 0x80000;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxBufferBytes = 256;

    /// <summary>
    /// Opens without blocking (a FIFO without a writer would wait forever, one without a reader fails at once) and
    /// asks the open file itself what it is, so the file checked is the file used.
    /// </summary>
    private static SafeFileHandle OpenLinux(string path, bool write, string kind, out long size)
    {
        int flags = OCloexecLinux | ONonBlockLinux | (write ? OWrOnly | OCreat : 0);
        int fd = Linux.Open(path, flags, 0b110_110_110);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new SafeFileException(path, $"cannot {(write ? "write" : "read")} the file ({Marshal.GetPInvokeErrorMessage(errno)})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var buffer = new byte[StatxBufferBytes];
            if (Linux.Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new SafeFileException(path, $"cannot {(write ? "write" : "read")} the file ({Marshal.GetPInvokeErrorMessage(errno)})");
            }

            if (KindOfMode(buffer) is { } what)
            {
                throw new SafeFileException(path, $"is {what}, not {Article(kind)}");
            }

            // struct statx is the same on every Linux architecture: stx_size is a u64 at 40.
            size = (long)BitConverter.ToUInt64(buffer, 40);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The kind of file a statx buffer describes (stx_mode, a u16 at 28), or null for a regular file.</summary>
    private static string? KindOfMode(byte[] statx) => (BitConverter.ToUInt16(statx, 28) & 0xF000) switch
    {
        0x8000 => null,
        0x4000 => "a directory",
        0x1000 => "a FIFO",
        0xC000 => "a socket",
        0x2000 => "a character device",
        0x6000 => "a block device",
        _ => "a special file",
    };

    private static SafeFileHandle OpenElsewhere(string path, bool write, string kind, out long size)
    {
        SafeFileHandle handle;
        try
        {
            handle = OpenOther(path, write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SafeFileException(path, $"cannot {(write ? "write" : "read")} the file ({e.Message})", e);
        }

        try
        {
            // Pipes, sockets and devices cannot seek: what is left is a file on a disk.
            using (var probe = new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), write ? FileAccess.Write : FileAccess.Read, 1))
            {
                if (!probe.CanSeek)
                {
                    throw new SafeFileException(path, $"is a special file, not {Article(kind)}");
                }
            }

            size = RandomAccess.GetLength(handle);
            return handle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            if (e is SafeFileException)
            {
                throw;
            }

            throw new SafeFileException(path, $"cannot {(write ? "write" : "read")} the file ({e.Message})", e);
        }
    }

    /// <summary>
    /// Windows has no FIFOs in its file system. The BSDs and macOS share one O_NONBLOCK value; a file to write was
    /// checked by <see cref="Describe"/> before and is opened the ordinary way.
    /// </summary>
    private static SafeFileHandle OpenOther(string path, bool write)
    {
        if (write || OperatingSystem.IsWindows())
        {
            return File.OpenHandle(path, write ? FileMode.OpenOrCreate : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.Read);
        }

        const int ONonBlockBsd = 0x4;
        int fd = Linux.OpenNoMode(path, ONonBlockBsd);
        if (fd < 0)
        {
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The C library calls; the names are the same on every Unix, only Linux has statx.</summary>
    private static class Linux
    {
        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        // open is variadic: where variadic arguments travel apart (Apple's arm64), the mode is not passed at all.
        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        public static extern int OpenNoMode([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
