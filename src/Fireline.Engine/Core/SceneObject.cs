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
    public long Id { get; }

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
        Scene.OnComponentAdded(c);
    }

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
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The child with this name directly below, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var child in Transform.Children)
            if (child.Owner.Name == childName) return child.Owner;
        return null;
    }

    internal List<Component> ComponentList => components;

    public override string ToString() => $"{Name} [{tag}]";

    /// <summary>False for null and for an object that no longer exists.</summary>
    public static bool IsAlive(SceneObject? o) => o is { Exists: true };
}
