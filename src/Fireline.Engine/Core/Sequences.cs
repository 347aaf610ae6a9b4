namespace Fireline.Engine.Core;

/// <summary>
/// What a timed sequence yields between its steps:
/// <see cref="ForSeconds"/> resumes on the first later frame at which that many seconds have passed
/// (a wait shorter than a frame resumes on the next frame); <see cref="NextFrame"/> resumes on the next frame.
/// Sequences resume after the frame's ticks.
/// </summary>
public readonly struct Wait
{
    internal readonly float Seconds;
    internal readonly bool IsFrame;

    Wait(float seconds, bool isFrame)
    {
        Seconds = seconds;
        IsFrame = isFrame;
    }

    public static Wait ForSeconds(float seconds) => new(seconds, false);

    public static Wait NextFrame => new(0, true);
}

/// <summary>Handle of a started sequence; stale handles (of ended sequences) do nothing.</summary>
public readonly struct Sequence
{
    internal readonly SequenceScheduler.Entry? Entry;
    internal readonly int Generation;

    internal Sequence(SequenceScheduler.Entry entry)
    {
        Entry = entry;
        Generation = entry.Generation;
    }

    public bool IsRunning => Entry != null && Entry.Generation == Generation && !Entry.Done;
}

/// <summary>Runs the timed sequences of one scene, in the order they were started.</summary>
public sealed class SequenceScheduler
{
    // Resuming a few microseconds early keeps a wait of N seconds at N * fps frames despite float time steps.
    const double Slack = 1e-5;

    internal sealed class Entry
    {
        public Behaviour Owner = null!;
        public IEnumerator<Wait> Routine = null!;
        public double ResumeAt;
        public long WaitFrame;
        public bool Done;
        public int Generation;
    }

    readonly Scene scene;
    readonly List<Entry> running = new();
    readonly Stack<Entry> pool = new();

    internal SequenceScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    int reserved;

    /// <summary>Entries made ahead for this many more sequences running at once; room in the list at <see cref="MakeReservedRoom"/>.</summary>
    internal void Reserve(int count)
    {
        reserved += count;
        for (int i = 0; i < count; i++) pool.Push(new Entry());
    }

    /// <summary>Room for the reserved sequences, and for a few of each script's own (a volley, a timer, a death) at once.</summary>
    internal void MakeReservedRoom(int scripts) => running.EnsureCapacity(running.Count + reserved + 2 * scripts);

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        if (!owner.IsActive) return default;
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Routine = routine;
        e.Done = false;
        running.Add(e);
        var handle = new Sequence(e);
        Step(e);
        return handle;
    }

    internal void Stop(Sequence s)
    {
        if (s.IsRunning) s.Entry!.Done = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var e in running)
            if (e.Owner == owner) e.Done = true;
    }

    internal void StopAllOf(SceneObject owner)
    {
        foreach (var e in running)
            if (e.Owner.Owner == owner) e.Done = true;
    }

    internal void Clear()
    {
        foreach (var e in running) e.Done = true;
        Compact();
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started meanwhile wait for a later frame.</summary>
    internal void Resume()
    {
        var rt = scene.Runtime;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + 8 < running.Count) CacheHint.Fetch(running[i + 8]);
            if (i + 4 < running.Count) CacheHint.Fetch(running[i + 4].Owner);
            if (i + 2 < running.Count) CacheHint.Fetch(running[i + 2].Owner.Owner);
            var e = running[i];
            if (e.Done) continue;
            if (!e.Owner.IsActive) { e.Done = true; continue; }
            if (rt.FrameCount <= e.WaitFrame) continue;
            if (e.ResumeAt > rt.Time + Slack) continue;
            Step(e);
        }
        Compact();
    }

    void Step(Entry e)
    {
        var rt = scene.Runtime;
        bool more;
        try
        {
            more = e.Routine.MoveNext();
        }
        catch
        {
            e.Done = true;
            throw;
        }
        if (!more || e.Done) { e.Done = true; return; }
        var w = e.Routine.Current;
        e.WaitFrame = rt.FrameCount;
        e.ResumeAt = w.IsFrame ? 0 : rt.Time + w.Seconds;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var e = running[r];
            if (e.Done)
            {
                e.Generation++;
                e.Routine.Dispose();
                e.Routine = null!;
                e.Owner = null!;
                pool.Push(e);
            }
            else running[w++] = e;
        }
        running.RemoveRange(w, running.Count - w);
    }
}
