using System.Numerics;
using Fireline.Engine.Physics;

namespace Fireline.Engine.Core;

/// <summary>
/// Base of every game script. The engine calls, in this order over an object's life:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (at once for an object created active;
///   after the whole build of a scene or a prefab copy, so references set by the builder are in place);</item>
/// <item><see cref="OnEnable"/> on each activation (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, in the first-frame phase of the first frame it is active;</item>
/// <item><see cref="Update"/> every frame it is active, after Start;</item>
/// <item><see cref="OnTriggerEnter"/> in the physics phase, before that frame's ticks;</item>
/// <item><see cref="OnPointerDown"/>/<see cref="OnPointerUp"/> when the pointer is pressed or released on its UI element;</item>
/// <item><see cref="OnDisable"/> on each deactivation and before destruction; its timed sequences end then;</item>
/// <item><see cref="OnDestroy"/> when the object goes at the end of the frame.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    // Where the scene lists the script, while its object exists.
    internal int listIndex;
    internal bool enabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnPointerDown() { }
    protected virtual void OnPointerUp() { }

    /// <summary>
    /// Names, by <see cref="CacheHint.Fetch"/>, the objects other than this one, its object and its transform that
    /// <see cref="Update"/> reads; the engine calls it a few scripts ahead of this one's tick. Only worth it for a
    /// script a crowd carries.
    /// </summary>
    protected internal virtual void FetchAhead() { }

    internal override bool CanRecycle => this is IRecyclable;

    internal override void RestoreBuilt()
    {
        awoken = started = enabledCalled = false;
        ((IRecyclable)this).Recycle();
    }

    // The engine's entry points: scripts override the protected calls above, the engine calls these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnPointerDown() => OnPointerDown();
    internal void CallOnPointerUp() => OnPointerUp();

    /// <summary>This frame's time step in seconds.</summary>
    protected float DeltaTime => Runtime.DeltaTime;

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. Its first step runs now, up to its first wait.
    /// It ends when it finishes, when stopped, or when this object is deactivated or destroyed.
    /// Starting a sequence on an inactive object does nothing.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => Scene.Sequences.Stop(sequence);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    /// <summary>Copies a template at a world position and rotation.</summary>
    protected SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(template, position, rotation);

    protected void Destroy(SceneObject target) => Scene.Destroy(target);
}
