namespace Fireline.Engine.Core;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Engine components (colliders, agents, animators,
/// UI elements) hook into their scene system through the internal calls below; game scripts derive from
/// <see cref="Behaviour"/> instead.
/// </summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    internal bool attached;

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    public Runtime Runtime => Owner.Scene.Runtime;

    /// <summary>True while the owner exists and is active in the hierarchy.</summary>
    public bool IsActive => Owner.Exists && Owner.ActiveInHierarchy;

    /// <summary>Called once the component is attached and the scene's batch has finished.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the owner's effective active flag changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the owner is removed from the scene.</summary>
    protected internal virtual void OnDetached() { }

    // ---- recycling of template copies (see Prefab.Poolable) ----

    /// <summary>This kind of component can be put back as its template's build left it.</summary>
    internal virtual bool CanRecycle => false;

    /// <summary>Records the state the template's build left, right after the build.</summary>
    internal virtual void CaptureBuilt() { }

    /// <summary>Puts back the state recorded by <see cref="CaptureBuilt"/>; the component is detached and will attach again.</summary>
    internal virtual void RestoreBuilt() { }

    /// <summary>Makes room in the component's scene system for this many more copies of it (see <see cref="Scene.Reserve"/>).</summary>
    internal virtual void Reserve(int copies) { }
}
