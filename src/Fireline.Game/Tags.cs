namespace Fireline.Game;

/// <summary>Every object tag the game sets or looks for. Scripts find and tell objects apart by these texts.</summary>
public static class Tags
{
    /// <summary>The root of the player's soldier.</summary>
    public const string Player = "Player";

    /// <summary>A living opponent; the battle is won when none is left.</summary>
    public const string Enemy = "Enemy";

    /// <summary>An opponent that has died and no longer counts as one.</summary>
    public const string Enedeath = "Enedeath";

    /// <summary>A bullet of the player's soldier.</summary>
    public const string Gun = "Gun";

    /// <summary>A bullet of an enemy soldier.</summary>
    public const string GunEnemy = "GunEnemy";

    /// <summary>Anything that stops bullets and walkers: walls, solid props, trees.</summary>
    public const string Wall = "Wall";

    /// <summary>The walkable ground of a map.</summary>
    public const string Ground = "Ground";
}
