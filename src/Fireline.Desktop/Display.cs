using System.Runtime.InteropServices;

namespace Fireline.Desktop;

/// <summary>
/// Whether a window can be opened. raylib crashes the process (SIGSEGV inside InitWindow) when there is
/// no X display, so the program asks X itself first.
/// </summary>
public static class Display
{
    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    /// <summary>Null when a window can be opened, else why not, in a few words.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set (run it in a desktop session, under xvfb-run -a, or with --headless)";
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return $"cannot open the X display '{name}'";
            // Closing only released the probe connection; a failure there says nothing about the display.
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library libX11.so.6 is not installed";
        }
    }
}
