using System.Numerics;
using Fireline.Engine.Store;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// A small strip along the top of the window while the store cannot write: "progress is not being saved: REASON".
/// It goes as soon as a commit succeeds again. Drawing it allocates nothing.
/// </summary>
public static class SaveBanner
{
    const float FontSize = 20f;
    const int Padding = 6;

    static readonly Color Strip = new(150, 20, 20, 220);
    static readonly Color Ink = new(255, 245, 235, 255);

    public static unsafe void Draw(ProgressStore store, Renderer renderer)
    {
        if (store.SaveError is not { } reason) return;
        var font = renderer.Fonts.For(FontSize);
        float spacing = renderer.Fonts.Spacing(FontSize);
        var line = new Utf8Line(stackalloc byte[256]);
        line.Add("progress is not being saved: ");
        line.Add(reason);
        fixed (byte* p = line.Terminated())
        {
            var size = MeasureTextEx(font, (sbyte*)p, FontSize, spacing);
            int width = (int)size.X + 2 * Padding;
            int height = (int)size.Y + 2 * Padding;
            int x = (GetScreenWidth() - width) / 2;
            DrawRectangle(x, 0, width, height, Strip);
            DrawTextEx(font, (sbyte*)p, new Vector2(x + Padding, Padding), FontSize, spacing, Ink);
        }
    }
}
