namespace Fireline.Desktop;

/// <summary>A monitor's place and size on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Fits a window to the monitors in use now: a remembered size larger than its monitor is shrunk to it, and a
/// remembered place that leaves part of the window off every monitor is moved onto the monitor it overlaps most
/// (the remembered one when it overlaps none). A monitor unplugged since, a smaller screen or a file edited by hand
/// never opens the window where the player cannot reach it.
/// </summary>
public static class WindowFit
{
    /// <summary>The window's size and top-left corner on <paramref name="monitors"/>; the settings as they are when there are none.</summary>
    public static (int Width, int Height, int X, int Y, int Monitor) Fit(WindowSettings settings, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(monitors);
        int width = settings.Width, height = settings.Height;
        if (monitors.Count == 0)
        {
            var (px, py) = settings.Position ?? (0, 0);
            return (width, height, px, py, settings.Monitor);
        }
        int m = settings.Monitor < monitors.Count ? settings.Monitor : 0;
        if (settings.Position is var (x, y))
        {
            long best = 0;
            for (int i = 0; i < monitors.Count; i++)
            {
                long overlap = Overlap(monitors[i], x, y, width, height);
                if (overlap > best) (best, m) = (overlap, i);
            }
        }
        var area = monitors[m];
        width = Math.Clamp(width, 1, Math.Max(1, area.Width));
        height = Math.Clamp(height, 1, Math.Max(1, area.Height));
        int fx, fy;
        if (settings.Position is var (sx, sy))
        {
            fx = Math.Clamp(sx, area.X, area.X + area.Width - width);
            fy = Math.Clamp(sy, area.Y, area.Y + area.Height - height);
        }
        else
        {
            fx = area.X + (area.Width - width) / 2;
            fy = area.Y + (area.Height - height) / 2;
        }
        return (width, height, fx, fy, m);
    }

    static long Overlap(MonitorArea a, int x, int y, int width, int height)
    {
        long w = Math.Min((long)a.X + a.Width, (long)x + width) - Math.Max(a.X, x);
        long h = Math.Min((long)a.Y + a.Height, (long)y + height) - Math.Max(a.Y, y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
