using System.Numerics;

namespace Fireline.Engine.Core;

/// <summary>How a scene is lit and what shows behind it: one directional light and an ambient term.</summary>
public sealed class SceneLighting
{
    /// <summary>World direction the light travels in (pointing down and away from the sun).</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    public Rgba LightColor { get; set; } = new(235, 230, 215);

    public Rgba Ambient { get; set; } = new(95, 100, 115);

    /// <summary>Colour the window is cleared to before the scene is drawn.</summary>
    public Rgba Background { get; set; } = new(30, 34, 40);
}
