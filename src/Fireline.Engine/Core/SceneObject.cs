using System.Numerics;

namespace Fireline.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform and its components.
/// Objects are made by <see cref="Scene.Create"/> or by copying a <see cref="Prefab"/>, and removed by
/// <see cref="Scene.Destroy"/> at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new(2);
    string tag = "";
    bool activeSelf = true;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Creation sequence number in its scene; earlier objects have smaller ids.</summary>
    public long Id { get; internal set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>True until the object has been removed (destroyed at a frame's end, or its scene unloaded).</summary>
    public bool Exists { get; internal set; } = true;

    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active: only such objects tick, collide and draw.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// How many components the object has: <c>Components.Count</c> read off the object itself, for a look over a crowd
    /// that asks it of every opponent every frame (components are never taken off, so a count that has not changed
    /// means the same components).
    /// </summary>
    public int ComponentCount { get; private set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "";
            if (value == tag) return;
            Scene.Tags.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Scene.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (c.Owner != null) throw new InvalidOperationException($"component {c.GetType().Name} already belongs to '{c.Owner.Name}'");
        c.Owner = this;
        components.Add(c);
        ComponentCount = components.Count;
        // Components are never taken off an object, so its first rigid body, once it has one, stays the same.
        FirstRigidBody ??= c as Physics.RigidBody;
        Scene.OnComponentAdded(c);
    }

    /// <summary>
    /// What <c>GetComponent&lt;RigidBody&gt;()</c> returns, kept as it is asked for every moving collider in every
    /// frame, which otherwise looks at each of the object's components.
    /// </summary>
    internal Physics.RigidBody? FirstRigidBody { get; private set; }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The child with this name directly below, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Owner.Name == childName) return children[i].Owner;
        return null;
    }

    internal List<Component> ComponentList => components;

    // ---- recycling (see Prefab.Poolable) ----

    /// <summary>The poolable template this object is a reusable copy of; null for every other object.</summary>
    internal Prefab? CopyOf;

    /// <summary>Waiting in its template's pool; set and cleared by the scene.</summary>
    internal bool InPool;

    // Where the scene lists the object, while it exists.
    internal int listIndex;

    string builtName = "";
    string builtTag = "";
    bool builtActive;
    Vector3 builtScale;
    int builtComponents;

    /// <summary>Right after a poolable template's build: keeps the copy for reuse if it can be put back as built.</summary>
    internal void CaptureBuilt(Prefab template)
    {
        if (Transform.Children.Count > 0) return;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].CanRecycle) return;
        CopyOf = template;
        builtName = Name;
        builtTag = tag;
        builtActive = activeSelf;
        builtScale = Transform.LocalScale;
        builtComponents = components.Count;
        for (int i = 0; i < components.Count; i++) components[i].CaptureBuilt();
    }

    /// <summary>A destroyed copy that can go back to its template's pool: nothing was added to it since its build.</summary>
    internal bool IsRecyclable => CopyOf is { Poolable: true } && !Exists && !InPool && components.Count == builtComponents;

    /// <summary>Makes a removed copy a new object as its build left it, with a new id; its components attach again.</summary>
    internal void Revive(long id)
    {
        Id = id;
        Name = builtName;
        tag = builtTag;
        activeSelf = builtActive;
        ActiveInHierarchy = builtActive;
        IsDestroyPending = false;
        Exists = true;
        Transform.Reset(builtScale);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.attached = false;
            c.RestoreBuilt();
        }
    }

    public override string ToString() => $"{Name} [{tag}]";

    /// <summary>False for null and for an object that no longer exists.</summary>
    public static bool IsAlive(SceneObject? o) => o is { Exists: true };
}
