namespace Fireline.Game.Battle.Effects;

/// <summary>
/// The battle's hit flashes, made with it: a struck opponent takes one for as long as its body is lit and gives it
/// back. A crowd of thousands then holds no flash object per opponent (whose own memory, spread between theirs, made
/// every crowd tick slower), and while all are lit a further hit shows no flash.
/// </summary>
public sealed class HitFlashes
{
    readonly Stack<HitFlash> free;

    /// <param name="count">Flashes lit at once at most.</param>
    /// <param name="parts">Parts of the largest model a flash lights without growing.</param>
    internal HitFlashes(int count, int parts)
    {
        free = new Stack<HitFlash>(count);
        for (int i = 0; i < count; i++)
        {
            var flash = new HitFlash();
            flash.Reserve(parts);
            free.Push(flash);
        }
        Count = count;
    }

    /// <summary>Flashes in all.</summary>
    public int Count { get; }

    /// <summary>Flashes not lit now.</summary>
    public int Free => free.Count;

    /// <summary>A flash to light a body with, or null while every one is lit.</summary>
    public HitFlash? Take() => free.Count > 0 ? free.Pop() : null;

    /// <summary>Takes back a flash that has ended (its model's colours put back).</summary>
    public void Give(HitFlash flash)
    {
        flash.Restore();
        if (free.Count < Count) free.Push(flash);
    }
}
