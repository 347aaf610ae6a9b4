using System.ComponentModel;
using System.Diagnostics;
using Fireline.Engine.Files;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// The UI's sans-serif font, found with fc-match, as one glyph atlas per size step: text is drawn from the
/// smallest atlas at least as large, so glyphs are only ever scaled down, and by at most one step.
/// Without a TTF file raylib's built-in font is used.
/// </summary>
sealed class FontCache : IDisposable
{
    /// <summary>Atlas sizes in pixels, 1.25 apart.</summary>
    static readonly int[] Steps = [12, 15, 19, 24, 30, 37, 46, 58, 72, 90, 112, 140, 175, 220];

    static readonly string[] KnownFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    readonly string? path;
    readonly Font?[] atlases = new Font?[Steps.Length];
    readonly Rectangle?[] whites = new Rectangle?[Steps.Length];
    uint shapesTexture;
    Texture2D originalShapes;
    Rectangle originalShapesRect;
    readonly int[] codepoints;

    public FontCache()
    {
        path = FindSansFont();
        // ASCII and Latin-1 letters, plus the typographic marks a text may use; glyphs outside draw as '?'.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "–—‘’“”…•€") list.Add(c);
        codepoints = list.ToArray();
    }

    /// <summary>True when a TTF file was found; otherwise <see cref="For"/> returns raylib's built-in font.</summary>
    public bool HasTrueType => path != null;

    /// <summary>The atlas to draw text of this pixel size with.</summary>
    public Font For(float pixelSize)
    {
        if (path == null) return GetFontDefault();
        int step = 0;
        while (step < Steps.Length - 1 && Steps[step] < pixelSize) step++;
        if (atlases[step] is { } ready) return ready;
        var font = LoadFontEx(path, Steps[step], codepoints, codepoints.Length);
        if (!IsFontValid(font)) font = GetFontDefault();
        else
        {
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            whites[step] = WhiteCorner(font);
        }
        atlases[step] = font;
        return font;
    }

    /// <summary>
    /// raylib leaves a 3x3 white square in the bottom-right corner of the atlases it packs, for drawing shapes from
    /// the same texture as text. Its middle pixel, if the square is there.
    /// </summary>
    static Rectangle? WhiteCorner(Font font)
    {
        var image = LoadImageFromTexture(font.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            if (w < 3 || h < 3) return null;
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                {
                    var c = GetImageColor(image, x, y);
                    if (c.R < 250 || c.G < 250 || c.B < 250 || c.A < 250) return null;
                }
            return new Rectangle(w - 2, h - 2, 1, 1);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Shapes drawn next take their white from <paramref name="font"/>'s atlas, when it has a white corner: text and
    /// the panels, discs and bars around it then share one texture, and raylib's batch draws them in one call
    /// instead of one call per change of texture.
    /// </summary>
    public void DrawShapesWith(Font font)
    {
        if (font.Texture.Id == shapesTexture) return;
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is not { } f || f.Texture.Id != font.Texture.Id || whites[i] is not { } white) continue;
            if (shapesTexture == 0)
            {
                originalShapes = GetShapesTexture();
                originalShapesRect = GetShapesTextureRectangle();
            }
            SetShapesTexture(f.Texture, white);
            shapesTexture = f.Texture.Id;
            return;
        }
    }

    /// <summary>Spacing between glyphs: none for a TTF, raylib's own rule for its built-in font.</summary>
    public float Spacing(float pixelSize) => path == null ? MathF.Max(1f, pixelSize / 10f) : 0f;

    static string? FindSansFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", "-f %{file} sans")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process != null)
            {
                string file = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (IsFontFile(file)) return file;
            }
        }
        catch (Win32Exception)
        {
            // No fontconfig on this machine: the known locations below are tried instead.
        }
        foreach (var f in KnownFonts)
            if (File.Exists(f) && SafeFile.Describe(f) == null) return f;
        return null;
    }

    // raylib reads the font with a plain blocking open: only a regular file is handed to it.
    static bool IsFontFile(string f) =>
        File.Exists(f) && SafeFile.Describe(f) == null && (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    public void Dispose()
    {
        if (shapesTexture != 0)
        {
            // raylib's own white again, before the atlas it pointed at goes.
            SetShapesTexture(originalShapes, originalShapesRect);
            shapesTexture = 0;
        }
        var fallback = GetFontDefault();
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } f && f.Texture.Id != fallback.Texture.Id) UnloadFont(f);
            atlases[i] = null;
        }
    }
}
