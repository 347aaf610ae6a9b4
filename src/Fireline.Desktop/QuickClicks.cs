using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fireline.Desktop;

/// <summary>
/// Counts the left mouse button's presses and releases as GLFW reports them, between two polls of the game's
/// input. raylib keeps only the button's state at the end of each frame, so a press and a release that
/// arrive within one frame (a quick click, a touchpad tap) leave no trace there; GLFW's callback sees both.
/// <para>
/// raylib links GLFW in but does not export it. Its shared library keeps its full symbol table, so GLFW's
/// functions are found there: their offset from raylib's exported <c>GetWindowHandle</c> in the file is their
/// offset in memory too. The mouse-button callback is then chained in front of raylib's own, which still gets
/// every event. Where that cannot be done (no such table, another platform) <see cref="Install"/> says so and
/// the game falls back to raylib's per-frame state. The key callback is chained the same way, to take F12 from
/// raylib (see <see cref="ScreenshotKeyTaken"/>).
/// </para>
/// </summary>
static unsafe class QuickClicks
{
    const int LeftButton = 0;
    const int Press = 1;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static int presses;
    static int releases;

    /// <summary>The callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the callback onto the open window; returns why not, or null when it is in place.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        string? path = LoadedRaylibPath();
        if (path == null) return "raylib's library is not mapped";
        ulong anchor, setCallback, currentContext, setKey;
        try
        {
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwSetKeyCallback");
            if (!symbols.TryGetValue("GetWindowHandle", out anchor) ||
                !symbols.TryGetValue("glfwSetMouseButtonCallback", out setCallback) ||
                !symbols.TryGetValue("glfwGetCurrentContext", out currentContext))
                return "GLFW's functions are not in raylib's symbol table";
            if (!symbols.TryGetValue("glfwSetKeyCallback", out setKey)) setKey = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"cannot read {path}: {e.Message}";
        }
        if (!NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported))
            return "raylib's GetWindowHandle is not exported";
        nint bias = exported - (nint)anchor;
        var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)currentContext);
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setCallback);
        nint window = getContext();
        if (window == 0) return "no GLFW window is current";
        previous = setMouse(window, &OnMouseButton);
        Installed = true;
        if (setKey != 0)
        {
            var setKeyCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(bias + (nint)setKey);
            previousKey = setKeyCallback(window, &OnKey);
            ScreenshotKeyTaken = true;
        }
        return null;
    }

    // ---- F12 ----

    const int KeyF12 = 301;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    static int screenshotPresses;

    /// <summary>
    /// F12 is taken from raylib, whose own build writes <c>screenshotNNN.png</c> into the working folder on every
    /// press: the key reaches the game through <see cref="TakeScreenshotPresses"/> instead.
    /// </summary>
    public static bool ScreenshotKeyTaken { get; private set; }

    /// <summary>F12 presses since the last call.</summary>
    public static int TakeScreenshotPresses()
    {
        int n = screenshotPresses;
        screenshotPresses = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == Press) screenshotPresses++;
            return;
        }
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public static void Take(out int pressed, out int released)
    {
        pressed = presses;
        released = releases;
        presses = releases = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) presses++;
            else releases++;
        }
        if (previous != null) previous(window, button, action, mods);
    }

    static string? LoadedRaylibPath()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf('/');
                if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal)) return line[at..];
                if (at >= 0 && line.Contains("/libraylib.so.", StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (IOException)
        {
            // No /proc: the caller falls back.
        }
        return null;
    }
}
