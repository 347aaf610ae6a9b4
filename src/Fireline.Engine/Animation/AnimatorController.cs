namespace Fireline.Engine.Animation;

/// <summary>One state of an <see cref="AnimatorController"/>: a clip and how it is entered and left.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Clip clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }

    public Clip Clip { get; }

    /// <summary>Multiplies the pace of this state's clip (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of cross-fade into this state, unless the trigger that leads here sets its own.</summary>
    public float FadeIn { get; set; } = AnimatorController.DefaultFade;

    /// <summary>
    /// The state to go to when this state's clip, not looping, reaches its end (an attack back to its move),
    /// with that state's <see cref="FadeIn"/>; null to hold the last pose.
    /// </summary>
    public string? Next { get; set; }

    internal int Index { get; }
}

/// <summary>
/// The states of an animator and the triggers that lead to them. Many animators may share one controller
/// (every opponent of one kind, say); each keeps its own playback. Build it once: states and trigger routes are
/// read by name, so a route or state added later is seen by animators already using it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Cross-fade time of a state unless set otherwise, in seconds.</summary>
    public const float DefaultFade = 0.15f;

    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, int> stateIndex = new();
    readonly Dictionary<string, Route> routes = new();
    string? defaultState;

    internal readonly record struct Route(int State, float Fade);

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    /// <exception cref="ArgumentException">no state has this name.</exception>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            if (value != null && !stateIndex.ContainsKey(value)) throw new ArgumentException($"controller has no state '{value}'", nameof(value));
            defaultState = value;
        }
    }

    /// <summary>Bumped whenever a state is added, so animators know to bind the new clip.</summary>
    internal int Version { get; private set; }

    /// <exception cref="ArgumentException">a state of that name exists already.</exception>
    public AnimatorState AddState(string name, Clip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"controller already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, clip, states.Count);
        states.Add(s);
        stateIndex.Add(name, s.Index);
        Version++;
        return s;
    }

    /// <summary>
    /// Routes a trigger to a state. <paramref name="fade"/> is this transition's cross-fade in seconds; null takes the
    /// state's <see cref="AnimatorState.FadeIn"/>. Mapping a trigger again replaces its route.
    /// </summary>
    /// <exception cref="ArgumentException">no state has that name, or the fade is negative.</exception>
    public AnimatorController Map(string trigger, string state, float? fade = null)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (!stateIndex.TryGetValue(state, out int index)) throw new ArgumentException($"controller has no state '{state}'", nameof(state));
        if (fade is { } f && (!float.IsFinite(f) || f < 0)) throw new ArgumentException("fade must be 0 or more seconds", nameof(fade));
        routes[trigger] = new Route(index, fade ?? float.NaN);
        return this;
    }

    /// <summary>Adds a state and routes <paramref name="trigger"/> to it with the state's own fade.</summary>
    public AnimatorState AddState(string name, Clip clip, string trigger)
    {
        var s = AddState(name, clip);
        Map(trigger, name);
        return s;
    }

    public AnimatorState? FindState(string name) => stateIndex.TryGetValue(name, out int i) ? states[i] : null;

    /// <summary>The state this trigger leads to, or null for a trigger the controller does not know.</summary>
    public AnimatorState? StateFor(string trigger) => routes.TryGetValue(trigger, out var r) ? states[r.State] : null;

    internal bool TryRoute(string trigger, out Route route) => routes.TryGetValue(trigger, out route);

    internal int IndexOf(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    // The slot tables the last animator bound to; animators of one kind of model share them.
    int[][]? sharedSlots;

    /// <summary>
    /// The slot tables an animator just built, or equal ones another animator of this controller holds already: a
    /// crowd's animators then read one set of tables, which stays in the cache, instead of a set each.
    /// </summary>
    internal int[][] ShareSlots(int[][] slots)
    {
        var shared = sharedSlots;
        if (shared != null && shared.Length == slots.Length)
        {
            bool same = true;
            for (int s = 0; s < slots.Length && same; s++) same = slots[s].AsSpan().SequenceEqual(shared[s]);
            if (same) return shared;
        }
        sharedSlots = slots;
        return slots;
    }
}
