using Fireline.Engine.Core;
using Fireline.Game.Content;

namespace Fireline.Game.Battle;

/// <summary>
/// The battle's team colours, in one place: the player's side, the enemy soldiers and the zombies, each in a bright
/// and a deep shade, of which a map's ground picks the one that stands out on it; and the colours of the life on the
/// HUD. The ground rings under every fighter, the life on the HUD and the opponents' edge markers read them here,
/// and the fighters' models should.
/// </summary>
public static class BattlePalette
{
    /// <summary>
    /// The player's side: the accent of each soldier the shop sells (0 to 2), on its ring, badge and tracers. The
    /// soldiers' content holds them, since the shop's stage wears them too.
    /// </summary>
    public static IReadOnlyList<Rgba> PlayerAccents => SoldierModels.Accents;

    /// <summary>The enemy soldiers' team colour: the body and the ring.</summary>
    public static readonly Rgba EnemyBright = new(0xFF, 0x3C, 0x32), EnemyDeep = new(0xA8, 0x10, 0x18);

    /// <summary>
    /// The zombies' team colour: a violet, far from the player's yellow, orange and cyan, the enemy's red and every
    /// map's ground (a green was lost on the grass maps and read as the player's yellow on the dark ones).
    /// </summary>
    public static readonly Rgba ZombieBright = new(0xC8, 0x7A, 0xFF), ZombieDeep = new(0x5A, 0x1E, 0x8C);

    /// <summary>The edge markers of threats beyond the window, drawn on the HUD with a white rim and letter.</summary>
    public static readonly Rgba SoldierMarker = new(232, 52, 40), ZombieMarker = new(150, 84, 226);

    /// <summary>Rims drawn round a team colour so it parts from the ground: dark on light ground, light on dark.</summary>
    public static readonly Rgba DarkRim = new(0x14, 0x12, 0x10), LightRim = new(0xF4, 0xF4, 0xEE);

    /// <summary>The life on the HUD: full, past half spent, and nearly gone; the bar's groove and rim.</summary>
    public static readonly Rgba LifeFull = new(96, 222, 112), LifeLow = new(250, 190, 60), LifeCritical = new(240, 64, 52);

    public static readonly Rgba LifeBack = new(10, 12, 16, 230), LifeEdge = new(200, 210, 222);

    /// <summary>The life bar's colour at this share of the full life (0 to 1).</summary>
    public static Rgba LifeColour(float share) => share > 0.5f ? LifeFull : share > 0.25f ? LifeLow : LifeCritical;

    /// <summary>The colours of one map: each team's shade that stands out most on its ground, and the rim round it.</summary>
    public readonly record struct MapColours(Rgba Enemy, Rgba Zombie, Rgba Rim);

    /// <summary>The team colours for a map whose ground is <paramref name="ground"/>.</summary>
    public static MapColours For(Rgba ground) =>
        new(Stronger(ground, EnemyBright, EnemyDeep), Stronger(ground, ZombieBright, ZombieDeep), Stronger(ground, DarkRim, LightRim));

    /// <summary>Of two shades, the one with the greater contrast (as a ratio of luminances) against the ground.</summary>
    public static Rgba Stronger(Rgba ground, Rgba a, Rgba b) => Contrast(ground, a) >= Contrast(ground, b) ? a : b;

    /// <summary>The contrast ratio of two colours, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Rgba x, Rgba y)
    {
        float lx = Luminance(x), ly = Luminance(y);
        return (MathF.Max(lx, ly) + 0.05f) / (MathF.Min(lx, ly) + 0.05f);
    }

    /// <summary>Relative luminance, 0 for black to 1 for white.</summary>
    public static float Luminance(Rgba c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    static float Linear(byte v)
    {
        float s = v / 255f;
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }
}
