using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// A short note along the bottom of the window for a few seconds after F12: the file the screenshot went to, or
/// why it was not saved. It is drawn after the picture is taken, so it is not in it.
/// </summary>
public sealed class ScreenshotNote
{
    public const float Seconds = 4f;
    const float FontSize = 20f;
    const int Padding = 8;

    static readonly Color Good = new(20, 60, 30, 225);
    static readonly Color Bad = new(150, 20, 20, 225);
    static readonly Color Ink = new(255, 250, 240, 255);

    byte[] text = [0];
    byte[] shortText = [0];
    bool failed;
    float left;

    /// <summary>The last note's text, for tests and the log.</summary>
    public string Message { get; private set; } = "";

    /// <param name="message">The note.</param>
    /// <param name="shortMessage">What it says where the window is too narrow for the note (the file's name alone).</param>
    public void Show(string message, string shortMessage, bool failure)
    {
        Message = message;
        text = Encoding.UTF8.GetBytes(message + "\0");
        shortText = Encoding.UTF8.GetBytes(shortMessage + "\0");
        failed = failure;
        left = Seconds;
    }

    public unsafe void Draw(Renderer renderer, float dt)
    {
        if (left <= 0f) return;
        left -= dt;
        var font = renderer.Fonts.For(FontSize);
        float spacing = renderer.Fonts.Spacing(FontSize);
        fixed (byte* full = text)
        fixed (byte* brief = shortText)
        {
            var p = full;
            var size = MeasureTextEx(font, (sbyte*)p, FontSize, spacing);
            if (size.X + 2 * Padding > GetScreenWidth())
            {
                p = brief;
                size = MeasureTextEx(font, (sbyte*)p, FontSize, spacing);
            }
            int width = (int)size.X + 2 * Padding;
            int height = (int)size.Y + 2 * Padding;
            int x = Math.Max(0, (GetScreenWidth() - width) / 2);
            int y = GetScreenHeight() - height - 12;
            DrawRectangle(x, y, width, height, failed ? Bad : Good);
            DrawTextEx(font, (sbyte*)p, new Vector2(x + Padding, y + Padding), FontSize, spacing, Ink);
        }
    }
}
