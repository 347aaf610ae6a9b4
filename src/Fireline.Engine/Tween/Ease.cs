namespace Fireline.Engine.Tween;

/// <summary>How a tween (or a keyframe segment of an animation clip) moves from its start to its end.</summary>
public enum Ease
{
    /// <summary>Constant rate: e(t) = t.</summary>
    Linear,

    /// <summary>Quadratic ease-in, slow start: e(t) = t².</summary>
    InQuad,

    /// <summary>Quadratic ease-out, slow end: e(t) = 1 - (1 - t)².</summary>
    OutQuad,

    /// <summary>Quadratic ease-in for the first half, ease-out for the second.</summary>
    InOutQuad,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>
    /// The eased fraction for a linear fraction <paramref name="t"/> (clamped to 0..1, NaN counts as 0);
    /// every curve gives exactly 0 at 0 and exactly 1 at 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
