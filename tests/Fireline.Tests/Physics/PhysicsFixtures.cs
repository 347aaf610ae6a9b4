using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;

namespace Fireline.Tests.Physics;

/// <summary>Objects with one collider each, placed in world space.</summary>
static class Shapes
{
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = scene.Create(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static SceneObject Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = scene.Create(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    /// <summary>A standing capsule whose centre is at <paramref name="position"/>.</summary>
    public static SceneObject Capsule(Scene scene, string name, Vector3 position, float radius, float height, bool trigger = false)
    {
        var o = scene.Create(name);
        o.Transform.Position = position;
        o.AddComponent(new CapsuleCollider { Radius = radius, Height = height, IsTrigger = trigger });
        return o;
    }

    /// <summary>A small trigger sphere that flies along its forward direction, as the game's bullets do.</summary>
    public static SceneObject Bullet(Scene scene, string name, Vector3 position, Quaternion rotation, float speed, List<string>? log = null)
    {
        var o = Sphere(scene, name, position, 0.05f, trigger: true);
        o.Transform.Rotation = rotation;
        o.AddComponent(new Mover { Speed = speed });
        if (log != null) o.AddComponent(new ContactLog { Log = log });
        return o;
    }
}

/// <summary>Writes "receiver&lt;-other" for each trigger enter and "tick:receiver" for each per-frame tick.</summary>
sealed class ContactLog : Behaviour
{
    public List<string> Log = new();
    public bool LogTicks;
    public Action<ContactLog, Collider>? OnEnter;

    protected override void Update()
    {
        if (LogTicks) Log.Add("tick:" + Owner.Name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Add(Owner.Name + "<-" + other.Owner.Name);
        OnEnter?.Invoke(this, other);
    }
}

/// <summary>Moves its object along its forward direction by speed × frame time every tick.</summary>
sealed class Mover : Behaviour
{
    public float Speed;

    protected override void Update() => Transform.Position += Transform.Forward * (Speed * DeltaTime);
}
