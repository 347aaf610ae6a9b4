using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole rectangle is drawn.</summary>
    None,

    /// <summary>Only the left <see cref="Image.FillAmount"/> of the width is drawn.</summary>
    Horizontal,
}

/// <summary>A coloured rectangle, optionally filled part way from the left.</summary>
public sealed class Image : UiElement
{
    float fill = 1f;

    public Rgba Color { get; set; } = Rgba.White;

    public FillMethod Fill { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner roundness 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }

    /// <summary>Optional border colour, drawn one pixel wide at reference scale.</summary>
    public Rgba? Outline { get; set; }

    /// <summary>The part of the layout rect that is drawn, after the fill.</summary>
    public RectF FilledRect(RectF rect) =>
        Fill == FillMethod.Horizontal ? rect with { Width = rect.Width * fill } : rect;
}
