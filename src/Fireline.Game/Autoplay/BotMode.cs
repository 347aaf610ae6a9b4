namespace Fireline.Game.Autoplay;

/// <summary>What the bot is doing: nothing left to fight, walking to a place to fight from, fighting, or running.</summary>
internal enum BotMode
{
    Idle,
    Approach,
    Fight,
    Flee,
}
