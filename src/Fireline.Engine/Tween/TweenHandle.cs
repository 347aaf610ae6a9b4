namespace Fireline.Engine.Tween;

/// <summary>
/// Handle of a started tween. Tween records are reused once a tween ends, so the handle carries the
/// record's generation: a handle of an ended tween is stale and does nothing, even after its record
/// drives another tween.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly TweenSystem? System;
    internal readonly TweenSystem.Record? Entry;
    readonly int generation;

    internal TweenHandle(TweenSystem system, TweenSystem.Record entry)
    {
        System = system;
        Entry = entry;
        generation = entry.Generation;
    }

    /// <summary>True from the start until the tween completes, is stopped, or its object is removed.</summary>
    public bool IsRunning => Entry != null && TweenSystem.IsLive(Entry, generation);

    /// <summary>Ends the tween; see <see cref="TweenSystem.Stop"/>.</summary>
    public void Stop(bool complete = false) => System?.Stop(this, complete);
}
