using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>An axis-aligned rectangle: x and y of its top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// A rectangle of a canvas, laid out in reference pixels (y down; see <see cref="UI.Canvas"/>) relative to its
/// parent element or the canvas: the <see cref="Anchor"/> point of the parent (0..1 each way) plus
/// <see cref="Position"/> puts the element's <see cref="Pivot"/> point. With <see cref="Stretch"/> it fills its parent.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    public bool Stretch { get; set; }

    /// <summary>
    /// The element can be hit by the pointer. Hit elements cover what lies beneath them on screen canvases.
    /// Buttons, scrollbars, scroll views and joysticks turn it on for the element of their object.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>
    /// Children outside this element's <see cref="DisplayRect"/> are not hit (and should not be drawn there):
    /// a scroll view's items that have scrolled out of its viewport. Set by <see cref="ScrollView"/>.
    /// </summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The element's rectangle in reference pixels of its canvas.</summary>
    public RectF LayoutRect()
    {
        var parent = ParentRect();
        if (Stretch) return parent;
        float px = parent.X + Anchor.X * parent.Width + Position.X - Pivot.X * Size.X;
        float py = parent.Y + Anchor.Y * parent.Height + Position.Y - Pivot.Y * Size.Y;
        return new RectF(px, py, Size.X, Size.Y);
    }

    /// <summary>
    /// The rectangle as drawn and hit, in reference pixels of its canvas: <see cref="LayoutRect"/> with the local
    /// x and y scale of this element's object, and of every element object above it up to the canvas, applied
    /// about each one's pivot (a press tween that grows a button grows what can be hit). The canvas object's
    /// own scale is not included: on a world canvas it is part of <see cref="UI.Canvas.WorldPoint"/>.
    /// </summary>
    public RectF DisplayRect()
    {
        var r = LayoutRect();
        // x maps to ax * x + bx (and y likewise), composed from this element outwards.
        float ax = 1, bx = 0, ay = 1, by = 0;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (o.GetComponent<Canvas>() != null) break;
            var element = o.GetComponent<UiElement>();
            if (element == null) continue;
            var s = t.LocalScale;
            if (s.X == 1f && s.Y == 1f) continue;
            var lr = element == this ? r : element.LayoutRect();
            float px = lr.X + element.Pivot.X * lr.Width;
            float py = lr.Y + element.Pivot.Y * lr.Height;
            ax *= s.X;
            bx = s.X * bx + px * (1f - s.X);
            ay *= s.Y;
            by = s.Y * by + py * (1f - s.Y);
        }
        float x0 = ax * r.X + bx, x1 = ax * (r.X + r.Width) + bx;
        float y0 = ay * r.Y + by, y1 = ay * (r.Y + r.Height) + by;
        return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>The canvas this element is drawn on: the nearest one at or above its object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The element's rectangle in window pixels (for screen-space canvases).</summary>
    public RectF ScreenRect(Vector2 screenSize)
    {
        var r = LayoutRect();
        float s = Canvas.ScaleFor(screenSize);
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>A control added to the object before its element still makes the element a pointer target.</summary>
    protected internal override void OnAttached()
    {
        if (Owner.GetComponent<IPointerControl>() != null) RaycastTarget = true;
    }

    RectF ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var canvas = t.Owner.GetComponent<Canvas>();
            var e = t.Owner.GetComponent<UiElement>();
            if (e != null) return e.LayoutRect();
            if (canvas != null) return canvas.ReferenceRect;
        }
        var own = Owner.GetComponent<Canvas>();
        return own?.ReferenceRect ?? Scene.Ui.ScreenReferenceRect;
    }
}
