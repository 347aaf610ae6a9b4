using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Fireline.Engine.Files;
using Raylib_cs;

namespace Fireline.Desktop;

/// <summary>
/// Sends raylib's log to stderr: raylib prints to stdout by default, which would mix its messages into
/// the store listing of --print-store. Only warnings and errors are kept.
/// </summary>
static unsafe class RaylibLog
{
    const int BufferSize = 1024;

    static TextWriter errors = TextWriter.Null;
    static bool installed;

    /// <summary>
    /// The first GLFW error raylib reported since <see cref="ClearGlfwError"/>. raylib may go on after one (a
    /// window that failed to open), and any GL call after that can crash the process, so openers check it.
    /// </summary>
    public static string? GlfwError { get; private set; }

    public static void ClearGlfwError() => GlfwError = null;

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install(TextWriter stderr)
    {
        errors = stderr;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed || !OperatingSystem.IsLinux()) return;
        // The callback's va_list is the pointer libc's vsnprintf takes on this platform's ABI.
        Raylib.SetTraceLogCallback(&Write);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            byte* buffer = stackalloc byte[BufferSize];
            int n = VsnPrintf(buffer, BufferSize, format, args);
            if (n < 0) return;
            string text = Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
            if (GlfwError == null && text.StartsWith("GLFW: Error", StringComparison.Ordinal)) GlfwError = text;
            errors.WriteLine(Printable.Escape($"raylib {Label(level)}: {text}"));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a lost log line is the lesser harm.
        }
    }

    static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "info",
    };
}
