namespace Fireline.Game.Content.Levels;

/// <summary>The time of day a level is played at: it sets the sun, the ambient light, the fog and the lamps.</summary>
public enum LevelLight
{
    /// <summary>A high, warm-white sun and a light haze.</summary>
    Day,

    /// <summary>A low orange sun, long warm light, a thicker haze in the sky's colour.</summary>
    Dusk,

    /// <summary>Dim blue moonlight; the oil drums burn and the soldier carries a lamp.</summary>
    Night,
}
