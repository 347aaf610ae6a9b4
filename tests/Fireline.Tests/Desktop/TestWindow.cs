using Fireline.Desktop;
using static Raylib_cs.Raylib;

namespace Fireline.Tests.Desktop;

/// <summary>
/// One raylib window shared by every test of a class, opened once and closed after the last. Opening and
/// closing a window per test gave the X server many chances to reset under a test and raylib a window that
/// failed to open, after which its first GL call crashes the whole test host. A window that does not open
/// fails each test that needs it, with the reason, before any GL call.
/// </summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    readonly StringWriter log = new();
    readonly bool open;

    public TestWindow()
    {
        Unavailable = Display.WhyUnavailable();
        if (Unavailable != null) return;
        RaylibLog.Install(log);
        RaylibLog.ClearGlfwError();
        InitWindow(Width, Height, "Fireline tests");
        open = IsWindowReady();
        if (!open || RaylibLog.GlfwError != null)
        {
            Failure = $"the test window did not open: {RaylibLog.GlfwError ?? "raylib reports it is not ready"}; raylib said: {log}";
            if (open) CloseWindow();
            open = false;
        }
    }

    /// <summary>Why no window can be opened on this machine (no display); null when there is a display.</summary>
    public string? Unavailable { get; }

    /// <summary>Why the window failed to open although there is a display; null when it is open.</summary>
    public string? Failure { get; }

    /// <summary>True when the test can draw; false without a display. Fails the test if the window did not open.</summary>
    public bool Ready()
    {
        if (Unavailable != null) return false;
        if (Failure != null) throw new Xunit.Sdk.XunitException(Failure);
        return true;
    }

    public void Dispose()
    {
        if (open) CloseWindow();
    }
}
