namespace Fireline.Game.Content;

/// <summary>
/// The animation triggers of the player's soldier models: the models' states answer them and the battle's puppet
/// (<c>Player</c>) fires them, so both read them here.
/// </summary>
public static class SoldierTriggers
{
    public const string Run = "runplayer";
    public const string Shoot = "shootplayer";
    public const string Idle = "idleplayer";
    public const string Idle0 = "idle_0";
    public const string Death = "deathplayer";
}
