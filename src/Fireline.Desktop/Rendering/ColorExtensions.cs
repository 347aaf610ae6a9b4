/*
 * Converts engine colours to raylib's, channel by channel, either unchanged or multiplied by a
 * tint.
 */
using Fireline.Engine.Core;
using Raylib_cs;

namespace Fireline.Desktop.Rendering;

/// <summary>
/// Dividing each product by 255 keeps results within 0 to 255: a tint channel of 255 changes
/// nothing, 0 gives 0.
/// </summary>
static class ColorExtensions
{
    public static Color ToColor(this Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Channel-wise product, as a tint multiplies a colour.</summary>
    public static Color Times(this Rgba c, Rgba tint) =>
        new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
}
