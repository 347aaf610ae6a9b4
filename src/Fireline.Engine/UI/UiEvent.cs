namespace Fireline.Engine.UI;

/// <summary>
/// The listeners of a control's event (a button's click). Listeners run in the order they were added.
/// Adding or removing copies the list, so a listener may add or remove listeners while the event runs:
/// the change applies from the next run, and running it allocates nothing.
/// </summary>
public sealed class UiEvent
{
    Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <exception cref="ArgumentNullException">The listener is null.</exception>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the most recently added listener equal to this one; nothing if there is none.</summary>
    public void RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return;
        listeners = [.. listeners.AsSpan(0, at), .. listeners.AsSpan(at + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Runs every listener that was added when the run began.</summary>
    public void Invoke()
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++) now[i]();
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value (a scrollbar's new value).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <exception cref="ArgumentNullException">The listener is null.</exception>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the most recently added listener equal to this one; nothing if there is none.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return;
        listeners = [.. listeners.AsSpan(0, at), .. listeners.AsSpan(at + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Runs every listener that was added when the run began.</summary>
    public void Invoke(T value)
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++) now[i](value);
    }
}
