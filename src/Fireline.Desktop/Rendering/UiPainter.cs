using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Fireline.Engine.Core.Camera;
using Image = Fireline.Engine.UI.Image;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Draws canvases in the UI system's draw order, each element after its parents, in hierarchy order, active
/// objects only, at its display rectangle. Screen canvases go over the 3D view; a world canvas's images are
/// flat quads in the 3D pass (at <see cref="Canvas.WorldQuad"/>) and its texts are drawn at their projected
/// place on screen. A text wider than its box is drawn smaller, to fit it. A button is drawn greyed when not
/// interactable, darker while pressed, lighter under the pointer, with a gold edge and a check mark when selected,
/// and ringed while it has the drawn keyboard focus; a joystick is a ring with its knob. An element that clips its
/// children (a scroll view) clips them on screen too.
/// </summary>
sealed class UiPainter
{
    static readonly Color JoystickRing = new(255, 255, 255, 120);
    static readonly Color JoystickKnob = new(255, 255, 255, 170);

    static readonly Color FocusRing = new(255, 244, 200, 255);
    static readonly Color FocusShadow = new(10, 12, 16, 220);
    static readonly Rgba SelectedEdge = new(255, 214, 90);

    /// <summary>A pressed button's colour is multiplied by this.</summary>
    const float PressedShade = 0.72f;

    /// <summary>A hovered button's colour goes this far towards white.</summary>
    const float HoverLight = 0.2f;

    /// <summary>Width of the focus ring and its gap from the button, in reference pixels.</summary>
    const float FocusWidth = 6f;
    const float FocusGap = 7f;

    /// <summary>Width of a joystick's ring as a part of its radius.</summary>
    const float JoystickRingWidth = 0.08f;

    readonly FontCache fonts;
    readonly TextCache texts;
    readonly Stack<Rectangle> clips = new();
    FocusNavigator? focus;

    public UiPainter(FontCache fonts, TextCache texts)
    {
        this.fonts = fonts;
        this.texts = texts;
    }

    // ---- screen canvases ----

    public void DrawScreenCanvases(Scene scene, Vector2 screen)
    {
        float scale = Canvas.ScaleFor(screen);
        focus = scene.Ui.Focus;
        var canvases = scene.Ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.WorldSpace && c.IsActive) DrawTree(c.Owner, c, scale);
        }
        focus = null;
    }

    static bool IsOtherCanvas(SceneObject o, Canvas canvas)
    {
        // A nested canvas is drawn on its own, in its own sort order.
        var own = o.GetComponent<Canvas>();
        return own != null && own != canvas;
    }

    void DrawTree(SceneObject o, Canvas canvas, float scale)
    {
        if (!o.ActiveInHierarchy || IsOtherCanvas(o, canvas)) return;
        var components = o.Components;
        UiElement? clipper = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element) continue;
            if (element.ClipsChildren) clipper = element;
            switch (element)
            {
                case Image image:
                    DrawImage(image, scale);
                    break;
                case Text text:
                    DrawLabel(text, Scaled(text.DisplayRect(), scale), text.FontSize * scale);
                    break;
                case Joystick stick:
                    DrawJoystick(stick, scale);
                    break;
            }
        }
        var children = o.Transform.Children;
        if (children.Count == 0) return;
        if (clipper != null) PushClip(Scaled(clipper.DisplayRect(), scale));
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].Owner, canvas, scale);
        if (clipper != null) PopClip();
    }

    void PushClip(Rectangle r)
    {
        if (clips.TryPeek(out var outer)) r = Intersect(r, outer);
        clips.Push(r);
        Scissor(r);
    }

    void PopClip()
    {
        clips.Pop();
        if (clips.TryPeek(out var outer)) Scissor(outer);
        else EndScissorMode();
    }

    static void Scissor(Rectangle r) =>
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawImage(Image image, float scale)
    {
        var full = image.DisplayRect();
        var filled = Scaled(image.FilledRect(full), scale);
        var button = image.Owner.GetComponent<Button>();
        var color = ButtonLook(button, image.Color, hovered: button != null && focus?.Hovered == button);
        if (color.A > 0 && filled.Width > 0 && filled.Height > 0)
        {
            if (image.Roundness > 0) DrawRectangleRounded(filled, image.Roundness, 0, color);
            else DrawRectangleRec(filled, color);
        }
        if (image.Outline is { } outline)
        {
            float thick = MathF.Max(1f, scale);
            var r = Scaled(full, scale);
            // Both outlines lie outside the rectangle, as raylib's rounded one does.
            if (image.Roundness > 0) DrawRectangleRoundedLinesEx(r, image.Roundness, 0, thick, outline.ToColor());
            else DrawRectangleLinesEx(new Rectangle(r.X - thick, r.Y - thick, r.Width + 2 * thick, r.Height + 2 * thick), thick, outline.ToColor());
        }
        if (button != null) DrawButtonMarks(button, image.Roundness, Scaled(full, scale), scale);
    }

    /// <summary>The selected button's edge and check mark, and the focus ring round the focused one.</summary>
    void DrawButtonMarks(Button button, float roundness, Rectangle r, float scale)
    {
        if (button.Selected)
        {
            DrawRectangleRoundedLinesEx(r, roundness, 0, MathF.Max(2f, 4f * scale), SelectedEdge.ToColor());
            // A check mark in the left end of the button.
            float h = r.Height;
            var a = new Vector2(r.X + h * 0.32f, r.Y + h * 0.52f);
            var b = new Vector2(r.X + h * 0.5f, r.Y + h * 0.7f);
            var c = new Vector2(r.X + h * 0.82f, r.Y + h * 0.3f);
            float w = MathF.Max(2f, h * 0.1f);
            DrawLineEx(a, b, w, SelectedEdge.ToColor());
            DrawLineEx(b, c, w, SelectedEdge.ToColor());
        }
        if (focus is { Visible: true } f && f.Focused == button)
        {
            float gap = FocusGap * scale, width = MathF.Max(2f, FocusWidth * scale);
            var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
            var shadow = new Rectangle(ring.X - width, ring.Y - width, ring.Width + 2 * width, ring.Height + 2 * width);
            float round = MathF.Max(roundness, 0.2f);
            DrawRectangleRoundedLinesEx(shadow, round, 0, width, FocusShadow);
            DrawRectangleRoundedLinesEx(ring, round, 0, width, FocusRing);
        }
    }

    /// <summary>
    /// A button's image: greyed (grey of the same brightness, half as opaque) when not interactable, darker while
    /// pressed, a little lighter when selected, lighter while hovered.
    /// </summary>
    internal static Color ButtonLook(Button? button, Rgba color, bool hovered = false)
    {
        if (button == null) return color.ToColor();
        if (button.ShowsGreyed)
        {
            byte grey = (byte)((color.R * 299 + color.G * 587 + color.B * 114) / 1000);
            return new Color(grey, grey, grey, (byte)(color.A / 2));
        }
        if (button.IsPressed) return color.Scale(PressedShade).ToColor();
        if (button.Selected) return Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), HoverLight / 2).ToColor();
        if (hovered && button.Interactable) return Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), HoverLight).ToColor();
        return color.ToColor();
    }

    static void DrawJoystick(Joystick stick, float scale)
    {
        var r = stick.DisplayRect();
        var centre = r.Center * scale;
        float outer = MathF.Min(r.Width, r.Height) / 2 * scale;
        float inner = MathF.Max(0, outer - MathF.Max(2f, outer * JoystickRingWidth));
        var ring = stick.Interactable ? JoystickRing : JoystickRing with { A = 60 };
        DrawRing(centre, inner, outer, 0, 360, 48, ring);
        // A knob the scene gave an image of its own is drawn as that image; otherwise it is a disc here.
        var knob = stick.Knob;
        if (knob is Image) return;
        if (knob != null)
        {
            if (!knob.IsActive) return;
            var k = knob.DisplayRect();
            DrawCircleV(k.Center * scale, MathF.Min(k.Width, k.Height) / 2 * scale, JoystickKnob);
            return;
        }
        DrawCircleV(centre + stick.KnobOffset * scale, outer * 0.4f, JoystickKnob);
    }

    unsafe void DrawLabel(Text text, Rectangle rect, float pixelSize)
    {
        if (pixelSize < 1f || text.Value.Length == 0 || text.Color.A == 0) return;
        var font = fonts.For(pixelSize);
        float spacing = fonts.Spacing(pixelSize);
        byte[] utf8 = texts.Prepare(text, font, pixelSize, spacing, out var size);
        if (size.X > rect.Width + 0.5f && rect.Width > 0f)
        {
            // A text grown past its box (a large coin count) is drawn smaller to fit rather than over its neighbours;
            // a glyph's width follows the pixel size, so the measured size is scaled, not measured again.
            float fit = rect.Width / size.X;
            pixelSize *= fit;
            size *= fit;
            font = fonts.For(pixelSize);
            spacing *= fit;
        }
        float x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - size.X,
            _ => rect.X + (rect.Width - size.X) / 2,
        };
        float y = rect.Y + (rect.Height - size.Y) / 2;
        // Whole pixels keep the glyphs as sharp as their atlas.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        fixed (byte* p = utf8) DrawTextEx(font, (sbyte*)p, at, pixelSize, spacing, text.Color.ToColor());
        fonts.DrawShapesWith(font);
    }

    static Rectangle Scaled(RectF r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    // ---- world canvases ----

    /// <summary>The images of world canvases, as flat quads; call inside the 3D pass.</summary>
    public static void DrawWorldImages(Scene scene)
    {
        var canvases = scene.Ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.WorldSpace && c.IsActive) DrawWorldTree(c.Owner, c);
        }
    }

    /// <summary>The texts of world canvases, projected to the screen; call after the 3D pass.</summary>
    public void DrawWorldTexts(Scene scene, EngineCamera camera, Vector2 screen)
    {
        var canvases = scene.Ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.WorldSpace && c.IsActive) DrawWorldTextTree(c.Owner, c, camera, screen);
        }
    }

    static void DrawWorldTree(SceneObject o, Canvas canvas)
    {
        if (!o.ActiveInHierarchy || IsOtherCanvas(o, canvas)) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Image image) continue;
            var full = image.DisplayRect();
            var r = image.FilledRect(full);
            var color = ButtonLook(image.Owner.GetComponent<Button>(), image.Color);
            if (color.A > 0 && r.Width > 0 && r.Height > 0)
            {
                canvas.WorldQuad(r, out var a, out var b, out var c, out var d);
                DrawTriangle3D(a, b, c, color);
                DrawTriangle3D(a, c, d, color);
            }
            if (image.Outline is { } outline)
            {
                canvas.WorldQuad(full, out var a, out var b, out var c, out var d);
                var line = outline.ToColor();
                DrawLine3D(a, b, line);
                DrawLine3D(b, c, line);
                DrawLine3D(c, d, line);
                DrawLine3D(d, a, line);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawWorldTree(children[i].Owner, canvas);
    }

    void DrawWorldTextTree(SceneObject o, Canvas canvas, EngineCamera camera, Vector2 screen)
    {
        if (!o.ActiveInHierarchy || IsOtherCanvas(o, canvas)) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Text text) DrawProjectedText(text, canvas, camera, screen);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawWorldTextTree(children[i].Owner, canvas, camera, screen);
    }

    void DrawProjectedText(Text text, Canvas canvas, EngineCamera camera, Vector2 screen)
    {
        var r = text.DisplayRect();
        var mid = r.Center;
        if (!camera.WorldToScreenPoint(canvas.WorldPoint(mid), screen, out var c)) return;
        if (!camera.WorldToScreenPoint(canvas.WorldPoint(mid + new Vector2(0, text.FontSize)), screen, out var below)) return;
        // Screen pixels per reference pixel at the text's depth.
        float perPixel = Vector2.Distance(c, below) / MathF.Max(text.FontSize, 1e-3f);
        float w = r.Width * perPixel, h = r.Height * perPixel;
        DrawLabel(text, new Rectangle(c.X - w / 2, c.Y - h / 2, w, h), text.FontSize * perPixel);
    }
}
