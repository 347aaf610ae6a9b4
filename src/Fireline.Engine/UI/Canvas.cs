using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>
/// The root of a user interface. A screen canvas covers the window, laid out in reference pixels: it is at least
/// <see cref="ReferenceHeight"/> high and <see cref="MinReferenceWidth"/> wide, and one of the two exactly, so a
/// wide window gets a wider canvas and a narrow or portrait one a taller canvas, and whatever is laid out to fit
/// 1280x1080 fits every window. A world canvas is a flat panel
/// in the scene at its object's transform, <see cref="WorldUnitsPerPixel"/> world units per reference pixel,
/// facing along its object's forward.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 1080f;

    /// <summary>The narrowest a screen canvas gets, in reference pixels: a 4:3, 5:4 or portrait window scales to this.</summary>
    public const float MinReferenceWidth = 1280f;

    bool worldSpace;

    /// <summary>A flat panel in the scene (true) rather than a layer over the window.</summary>
    public bool WorldSpace
    {
        get => worldSpace;
        set
        {
            if (worldSpace == value) return;
            worldSpace = value;
            if (registered) Scene.Ui.OrderChanged();
        }
    }

    /// <summary>Size of a world canvas in reference pixels.</summary>
    public Vector2 WorldSize { get; set; } = new(200, 40);

    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    int sortOrder;
    bool registered;

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (registered) Scene.Ui.OrderChanged();
        }
    }

    /// <summary>
    /// Whether the pointer can hit this canvas's elements. A canvas that only shows things (markers over the fight,
    /// say, one per opponent) is passed over by hit testing, however many objects it holds.
    /// </summary>
    public bool ReceivesPointer { get; set; } = true;

    /// <summary>The canvas in reference pixels; a screen canvas's follows the window's size each frame.</summary>
    public RectF ReferenceRect => WorldSpace
        ? new RectF(0, 0, WorldSize.X, WorldSize.Y)
        : Scene.Ui.ScreenReferenceRect;

    /// <summary>
    /// Window pixels per reference pixel of a screen canvas: the window's height over 1080, or its width over
    /// 1280 where that is smaller. A window reported as 0 pixels (minimised) counts as 1.
    /// </summary>
    public static float ScaleFor(Vector2 screenSize) =>
        MathF.Min(MathF.Max(screenSize.Y, 1) / ReferenceHeight, MathF.Max(screenSize.X, 1) / MinReferenceWidth);

    /// <summary>A screen canvas's rectangle in reference pixels for a window of this size.</summary>
    public static RectF ScreenRectFor(Vector2 screenSize)
    {
        float s = ScaleFor(screenSize);
        return new RectF(0, 0, MathF.Max(screenSize.X, 1) / s, MathF.Max(screenSize.Y, 1) / s);
    }

    /// <summary>
    /// World position of a point of a world canvas given in its reference pixels (origin at the top-left
    /// corner, x right, y down). The canvas's centre sits at its object's world position; canvas x runs along
    /// the object's right and canvas y along its -up, <see cref="WorldUnitsPerPixel"/> world units per
    /// reference pixel times the object's world scale. Read it after the frame's scripts have turned the object.
    /// </summary>
    /// <exception cref="InvalidOperationException">This is a screen canvas.</exception>
    public Vector3 WorldPoint(Vector2 referencePoint)
    {
        if (!WorldSpace) throw new InvalidOperationException($"canvas on '{Owner.Name}' is a screen canvas and has no world position");
        var t = Transform;
        var scale = t.LossyScale;
        float x = (referencePoint.X - WorldSize.X * 0.5f) * WorldUnitsPerPixel * scale.X;
        float y = (referencePoint.Y - WorldSize.Y * 0.5f) * WorldUnitsPerPixel * scale.Y;
        return t.Position + Vector3.Transform(new Vector3(x, -y, 0f), t.Rotation);
    }

    /// <summary>The world corners of a rectangle of a world canvas (reference pixels), for drawing it as a quad.</summary>
    /// <exception cref="InvalidOperationException">This is a screen canvas.</exception>
    public void WorldQuad(RectF rect, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight, out Vector3 bottomLeft)
    {
        topLeft = WorldPoint(new Vector2(rect.X, rect.Y));
        topRight = WorldPoint(new Vector2(rect.X + rect.Width, rect.Y));
        bottomRight = WorldPoint(new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        bottomLeft = WorldPoint(new Vector2(rect.X, rect.Y + rect.Height));
    }

    protected internal override void OnAttached()
    {
        registered = true;
        Scene.Ui.Register(this);
    }

    protected internal override void OnDetached()
    {
        registered = false;
        Scene.Ui.Unregister(this);
    }
}
