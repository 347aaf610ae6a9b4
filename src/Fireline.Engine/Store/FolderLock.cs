using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fireline.Engine.Store;

/// <summary>An exclusive flock on a directory, held until disposed (or until the process ends, when the kernel drops it).</summary>
internal sealed class FolderLock : IDisposable
{
    /// <summary>EROFS, the same number on Linux, the BSDs and macOS.</summary>
    public const int ReadOnlyFileSystem = 30;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly SafeFileHandle handle;

    private FolderLock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>
    /// Locks the directory; null where its file system cannot lock a directory (NFS emulates flock with record
    /// locks, which a directory opened for reading cannot take), so that the caller falls back to a lock file.
    /// </summary>
    /// <exception cref="StoreInUseException">Another process holds the directory.</exception>
    /// <exception cref="IOException">The directory cannot be opened.</exception>
    public static FolderLock? Take(string dataDir, StoreOwner owner)
    {
        // Read-only (0 everywhere): the directory is only held, never read. Close-on-exec, so that a child process
        // never inherits the lock and holds it after this one closes the store.
        int cloexec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x1000000;
        int fd = Open(dataDir, cloexec);
        if (fd < 0)
        {
            throw new IOException($"{owner.Program}: cannot lock progress store directory {dataDir}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
        {
            return new FolderLock(handle);
        }

        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno is WouldBlockLinux or WouldBlockBsd)
        {
            throw new StoreInUseException($"{owner.Program}: another {owner.Product} is using {dataDir}");
        }

        return null;
    }

    public void Dispose() => handle.Dispose();

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "access")]
    public static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
