using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Tween;

/// <summary>
/// The running tweens of one scene. A tween drives a transform's local scale from its value at the start
/// to a target over a duration, written in the animate phase of each frame (phase 7, before navigation
/// agents and animators).
/// <para>
/// Tweens are independent of each other: starting a tween on a transform that already has one running
/// does not stop the first. Both advance, each writes its own value every frame in the order they were
/// started, so the later one's value is what the transform holds while both run; the first still ends at
/// its own time, writes its own target once and runs its own callback.
/// </para>
/// <para>
/// A tween keeps running while its object is inactive. It ends silently, without writing and without its
/// callback, once its object is destroyed (or is being destroyed this frame, itself or through a parent).
/// </para>
/// </summary>
public sealed class TweenSystem
{
    // Finishing a few microseconds early keeps a tween of N seconds at N * fps frames despite float time steps.
    const float Slack = 1e-5f;

    internal sealed class Record
    {
        public Transform Target = null!;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public Action? OnComplete;
        public bool Done;
        public int Generation;
    }

    readonly List<Record> running = new();
    readonly Stack<Record> pool = new();

    internal TweenSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Tweens started and not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
                if (!running[i].Done) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts scaling <paramref name="transform"/>'s local scale from its current value to <paramref name="target"/>
    /// over <paramref name="duration"/> seconds. The first step is taken in this frame's animate phase; on the frame
    /// the duration is reached the scale is set to exactly <paramref name="target"/> and then
    /// <paramref name="onComplete"/> runs, once. A duration of 0 completes in the next animate phase.
    /// </summary>
    /// <exception cref="ArgumentNullException">transform is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">duration is negative, infinite or NaN.</exception>
    /// <exception cref="ArgumentException">transform belongs to another scene.</exception>
    public TweenHandle ScaleTo(Transform transform, Vector3 target, float duration, Ease ease, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration must be a finite number of seconds, 0 or more");
        if (transform.Owner.Scene != Scene)
            throw new ArgumentException($"'{transform.Owner.Name}' is not in scene '{Scene.Name}'", nameof(transform));

        var r = pool.Count > 0 ? pool.Pop() : new Record();
        r.Target = transform;
        r.From = transform.LocalScale;
        r.To = target;
        r.Duration = duration;
        r.Elapsed = 0;
        r.Ease = ease;
        r.OnComplete = onComplete;
        r.Done = false;
        running.Add(r);
        return new TweenHandle(this, r);
    }

    /// <summary>
    /// Ends a running tween. With <paramref name="complete"/> the scale is set to the target and the callback
    /// runs now; otherwise the scale stays where it is and the callback never runs. A handle of a tween that
    /// has already ended does nothing.
    /// </summary>
    public void Stop(TweenHandle handle, bool complete = false)
    {
        if (!handle.IsRunning || handle.System != this) return;
        var r = handle.Entry!;
        if (complete) Finish(r);
        else End(r);
    }

    /// <summary>Ends every running tween of this transform without completing them.</summary>
    public void StopAll(Transform transform)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Done && r.Target == transform) End(r);
        }
    }

    internal void Advance(float dt)
    {
        // Tweens started by a callback below take their first step next frame.
        int count = running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = running[i];
                if (r.Done) continue;
                if (IsGoing(r.Target.Owner))
                {
                    End(r);
                    continue;
                }
                r.Elapsed += dt;
                if (r.Elapsed >= r.Duration - Slack)
                {
                    Finish(r);
                    continue;
                }
                float e = Easing.Evaluate(r.Ease, r.Elapsed / r.Duration);
                r.Target.LocalScale = r.From + (r.To - r.From) * e;
            }
        }
        finally
        {
            Compact();
        }
    }

    static void Finish(Record r)
    {
        r.Target.LocalScale = r.To;
        var callback = r.OnComplete;
        End(r);
        callback?.Invoke();
    }

    static void End(Record r)
    {
        r.Done = true;
        r.OnComplete = null;
    }

    /// <summary>True once the object is gone or is to go at the end of this frame, itself or with a parent.</summary>
    static bool IsGoing(SceneObject o)
    {
        if (!o.Exists) return true;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.IsDestroyPending) return true;
        return false;
    }

    internal static bool IsLive(Record r, int generation) =>
        r.Generation == generation && !r.Done && r.Target.Owner.Exists;

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Done)
            {
                r.Generation++;
                r.Target = null!;
                pool.Push(r);
            }
            else running[w++] = r;
        }
        running.RemoveRange(w, running.Count - w);
    }
}
