using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Tests.UI;

/// <summary>
/// Looks at what a scene's screen canvases show and lists what is wrong with the layout: controls that overlap,
/// controls that leave the window, text wider than its box or too small to read.
/// <para>
/// Controls are buttons and other pointer controls, panels (images holding other elements) and non-empty
/// texts; a text counts as the ink it draws (its estimated width, one font size high, placed by its alignment),
/// not its box. Elements are taken in drawing order. An image that takes the pointer without being a control
/// (a veil, a modal panel) covers what was drawn before it: those may lie beneath it. A control that draws
/// nothing (a hit area over a card) may lie over its siblings. An element wholly outside the window is parked
/// there (a panel waiting to slide in) and not looked at; what a clipping view (a scroller) holds is cut to the
/// view and the window, as it is drawn.
/// </para>
/// </summary>
internal static class LayoutProbe
{
    /// <summary>Smallest font the window may draw, in window pixels.</summary>
    public const float SmallestReadablePixels = 12f;

    // DejaVu Sans advance widths of ASCII 32..126 in 1/2048 em: the UI's font where fontconfig is.
    static readonly short[] Advances =
    [
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690, 1303, 1303, 1303, 1303,
        1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087, 2048, 1401, 1405, 1430, 1577, 1294, 1178,
        1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612, 1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251,
        1403, 799, 690, 799, 1716, 1024, 1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995,
        1298, 1253, 1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    ];

    /// <summary>Estimated width of a line of text in reference pixels; characters beyond ASCII count as an em.</summary>
    public static float TextWidth(string text, float fontSize)
    {
        int units = 0;
        foreach (char ch in text) units += ch >= 32 && ch < 127 ? Advances[ch - 32] : 2048;
        return units * fontSize / 2048f;
    }

    readonly record struct Placed(UiElement Element, RectF Rect, string Name, bool Drawn);

    /// <summary>Everything wrong with the scene's layout as the window of its current input size shows it.</summary>
    public static List<string> Problems(Scene scene)
    {
        var problems = new List<string>();
        var screen = scene.Runtime.Input.ScreenSize;
        float scale = Canvas.ScaleFor(screen);
        var window = scene.Ui.ScreenReferenceRect;
        var live = new List<Placed>();
        var canvases = scene.Ui.CanvasesInDrawOrder().ToList();
        foreach (var canvas in canvases)
        {
            if (canvas.WorldSpace || !canvas.IsActive) continue;
            Walk(canvas.Owner, canvas, null, window, scale, live, problems);
        }
        return problems;
    }

    static void Walk(SceneObject o, Canvas canvas, RectF? clip, RectF window, float scale, List<Placed> live, List<string> problems)
    {
        if (!o.ActiveInHierarchy) return;
        if (o != canvas.Owner && o.GetComponent<Canvas>() != null) return;
        var element = o.GetComponent<UiElement>();
        if (element != null) Look(element, clip, window, scale, live, problems);
        if (element is { ClipsChildren: true })
        {
            var r = element.DisplayRect();
            clip = clip is { } outer ? Intersect(outer, r) : r;
        }
        foreach (var child in o.Transform.Children.ToList()) Walk(child.Owner, canvas, clip, window, scale, live, problems);
    }

    static void Look(UiElement element, RectF? clip, RectF window, float scale, List<Placed> live, List<string> problems)
    {
        var o = element.Owner;
        bool control = o.GetComponent<IPointerControl>() != null;
        bool blocker = element is Image { RaycastTarget: true } && !control;
        bool drawn = element is not Image { Color.A: 0, Outline: null };
        bool panel = element is Image image && !image.Stretch && HasElementChildren(o) && drawn;
        var text = element as Text;
        bool shown = text is { Value.Length: > 0 } && text.Color.A > 0;
        if (!control && !blocker && !panel && !shown) return;

        var rect = element.DisplayRect();
        string name = PathOf(o);
        if (text != null && shown)
        {
            float width = TextWidth(text.Value, text.FontSize);
            if (width > rect.Width + 1f) problems.Add($"{name}: text \"{text.Value}\" is {width:0} wide in a box of {rect.Width:0}");
            if (text.FontSize * scale < SmallestReadablePixels) problems.Add($"{name}: text drawn {text.FontSize * scale:0.0} px high");
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            rect = new RectF(x, rect.Y + (rect.Height - text.FontSize) / 2, width, text.FontSize);
        }
        if (clip is { } c)
        {
            rect = Intersect(Intersect(c, window), rect);
            if (rect.Width <= 0 || rect.Height <= 0) return;
        }
        if (!Overlaps(rect, window)) return;
        if (drawn && !Inside(rect, window)) problems.Add($"{name}: {Show(rect)} leaves the window {Show(window)}");

        if (blocker) live.RemoveAll(p => !IsAncestor(p.Element.Owner, o) && Overlaps(p.Rect, rect));
        if (element.Stretch) return;
        var parent = o.Transform.Parent?.Owner;
        foreach (var p in live)
        {
            var other = p.Element.Owner;
            if (IsAncestor(other, o) || IsAncestor(o, other)) continue;
            if (!drawn && parent != null && IsAncestor(parent, other)) continue;
            if (!p.Drawn && other.Transform.Parent?.Owner is { } otherParent && IsAncestor(otherParent, o)) continue;
            if (Overlaps(p.Rect, rect)) problems.Add($"{name} {Show(rect)} overlaps {p.Name} {Show(p.Rect)}");
        }
        live.Add(new Placed(element, rect, name, drawn));
    }

    /// <summary>
    /// The drawn controls of the scene's screen canvases that reach into <paramref name="band"/>, a part of the window
    /// given as fractions of its width and height (0..1).
    /// </summary>
    public static List<string> ControlsIn(Scene scene, RectF band)
    {
        var window = scene.Ui.ScreenReferenceRect;
        var area = new RectF(band.X * window.Width, band.Y * window.Height, band.Width * window.Width, band.Height * window.Height);
        var found = new List<string>();
        foreach (var canvas in scene.Ui.CanvasesInDrawOrder().ToList())
        {
            if (canvas.WorldSpace || !canvas.IsActive) continue;
            foreach (var element in ElementsUnder(canvas.Owner))
            {
                if (!element.Owner.ActiveInHierarchy || element.Stretch || element is Image { Color.A: 0, Outline: null }) continue;
                if (element is Text { Value.Length: 0 }) continue;
                var r = element.DisplayRect();
                if (Overlaps(r, area)) found.Add($"{PathOf(element.Owner)} {Show(r)}");
            }
        }
        return found;
    }

    static IEnumerable<UiElement> ElementsUnder(SceneObject o)
    {
        if (o.GetComponent<UiElement>() is { } own) yield return own;
        foreach (var child in o.Transform.Children.ToList())
            foreach (var e in ElementsUnder(child.Owner)) yield return e;
    }

    static bool HasElementChildren(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
            if (child.Owner.GetComponent<UiElement>() != null) return true;
        return false;
    }

    static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner == ancestor) return true;
        return false;
    }

    // Touching edges and rounding slivers do not count.
    const float Slack = 1f;

    static bool Overlaps(RectF a, RectF b) =>
        a.X + Slack < b.X + b.Width && b.X + Slack < a.X + a.Width && a.Y + Slack < b.Y + b.Height && b.Y + Slack < a.Y + a.Height;

    static bool Inside(RectF r, RectF w) =>
        r.X >= w.X - Slack && r.Y >= w.Y - Slack && r.X + r.Width <= w.X + w.Width + Slack && r.Y + r.Height <= w.Y + w.Height + Slack;

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.Owner.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
