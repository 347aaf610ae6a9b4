namespace Fireline.Game.Battle.Effects;

/// <summary>
/// The effects' own source of variety, apart from the runtime's seeded random source: a draw from that would shift
/// every later draw of the game's logic and so change recorded replays. An even spread (the golden ratio's steps)
/// that starts over with every run, so a recorded battle looks the same each time it is played back.
/// </summary>
public static class EffectVariety
{
    const float Step = 0.618034f;
    static float next;

    /// <summary>The next value in [0, 1).</summary>
    public static float Next()
    {
        next += Step;
        if (next >= 1f) next -= 1f;
        return next;
    }

    /// <summary>Starts the spread over, as a fresh start of the game does.</summary>
    public static void Reset() => next = 0f;
}
