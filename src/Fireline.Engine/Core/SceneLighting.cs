using System.Numerics;

namespace Fireline.Engine.Core;

/// <summary>
/// How a scene is lit and what shows behind it: one directional light, ambient light between a sky and a ground
/// colour, lamps, rim light on figures and fog with distance. The defaults are a plain daylight without fog.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>World direction the light travels in (pointing down and away from the sun).</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    public Rgba LightColor { get; set; } = new(235, 230, 215);

    /// <summary>Ambient light on faces looking up (the sky's); faces looking sideways get the mean of this and <see cref="GroundAmbient"/>.</summary>
    public Rgba Ambient { get; set; } = new(95, 100, 115);

    /// <summary>Ambient light on faces looking down (bounced off the ground); null for the same as <see cref="Ambient"/>.</summary>
    public Rgba? GroundAmbient { get; set; }

    /// <summary>Colour the window is cleared to before the scene is drawn.</summary>
    public Rgba Background { get; set; } = new(30, 34, 40);

    /// <summary>How strongly figures (models with a ground shadow) are edged with <see cref="RimColor"/>, 0 to 1.</summary>
    public float Rim { get; set; } = 0.3f;

    public Rgba RimColor { get; set; } = new(255, 250, 235);

    /// <summary>Distance from the eye where fog begins; it is thickest, <see cref="FogAmount"/>, from <see cref="FogEnd"/> on.</summary>
    public float FogStart { get; set; }

    /// <summary>At or below <see cref="FogStart"/>: no fog.</summary>
    public float FogEnd { get; set; }

    /// <summary>How much of the fog colour the farthest things take, 0 to 1.</summary>
    public float FogAmount { get; set; }

    public Rgba FogColor { get; set; } = new(200, 205, 210);

    /// <summary>How much darker upright faces get at their foot, where they meet the ground, 0 to 1.</summary>
    public float FootShade { get; set; }

    /// <summary>Point lights; the renderer lights with the few nearest the eye.</summary>
    public List<Lamp> Lamps { get; } = [];
}

/// <summary>A point light: full at its place, fading to nothing at <see cref="Radius"/>.</summary>
public sealed class Lamp
{
    /// <summary>Where the lamp is, unless it follows a transform.</summary>
    public Vector3 Position { get; set; }

    /// <summary>A transform the lamp moves with (a carried light), at <see cref="Position"/> relative to it.</summary>
    public Transform? Follow { get; set; }

    public Rgba Color { get; set; } = new(255, 190, 110);

    public float Radius { get; set; } = 8f;

    /// <summary>The lamp's place in the world now.</summary>
    public Vector3 WorldPosition => Follow == null ? Position : Follow.Position + Position;
}
