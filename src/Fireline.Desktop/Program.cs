using System.Runtime.InteropServices;

namespace Fireline.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        HoldClosedStandardSlots();
        return App.Run(args, Console(static () => System.Console.Out), new MessageLog(Console(static () => System.Console.Error)));
    }

    /// <summary>
    /// A standard stream, or one that fails every write when it cannot be opened: started with it closed (`&gt;&amp;-`),
    /// the runtime throws as soon as the stream is first used, and the program then handles it as any stream that
    /// cannot be written.
    /// </summary>
    static TextWriter Console(Func<TextWriter> open)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UnwritableOutput(App.OutputError(e));
        }
    }

    /// <summary>
    /// Started with descriptor 0, 1 or 2 closed, the next file opened would take its number: the runtime's copy of
    /// stdout would become "stderr" (errors landing in a redirected listing), and C code that prints to stdout or
    /// stderr would write into whatever file got the slot. Each closed slot is held by /dev/null opened read-only,
    /// so a write there fails as it would on the closed descriptor, and no file of the game can land on it.
    /// </summary>
    static void HoldClosedStandardSlots()
    {
        if (OperatingSystem.IsWindows()) return;
        for (int fd = 0; fd <= 2; fd++)
        {
            if (Fcntl(fd, GetDescriptorFlags) >= 0) continue;
            int opened = Open("/dev/null", ReadOnly);
            // The lower slots are open by now, so /dev/null takes this one; anything else is given back.
            if (opened >= 0 && opened != fd) _ = Close(opened);
        }
    }

    const int GetDescriptorFlags = 1; // F_GETFD
    const int ReadOnly = 0; // O_RDONLY

    [DllImport("libc", EntryPoint = "fcntl")]
    static extern int Fcntl(int fd, int command);

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    sealed class UnwritableOutput(string reason) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException(reason);
    }
}
