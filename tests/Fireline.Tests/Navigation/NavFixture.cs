using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Navigation;

/// <summary>A flat arena with a ground slab (top at y = 0) and whatever walls a test adds; baked after the build.</summary>
internal sealed class NavFixture
{
    public const float Dt = Worlds.Dt;

    public NavFixture(Action<Scene> build, float half = 20f, bool bake = true)
    {
        Runtime = Worlds.Create(scene =>
        {
            var ground = scene.Create("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(2 * half, 1, 2 * half) });
            build(scene);
            if (bake) scene.Navigation.Bake(new Vector3(-half, 0, -half), new Vector3(half, 0, half));
        });
        Runtime.Step(Dt);
    }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.CurrentScene!;

    public NavigationSystem Nav => Scene.Navigation;

    public void Step(int frames = 1) => Runtime.Steps(frames);

    /// <summary>A static wall standing on the ground: <paramref name="size"/> full extents, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Wall(Scene scene, float x, float z, Vector3 size, float yaw = 0)
    {
        var o = scene.Create("wall");
        o.Transform.Position = new Vector3(x, size.Y / 2, z);
        o.Transform.Rotation = Rotations.Yaw(yaw);
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    public static NavAgent Agent(Scene scene, float x, float z, string name = "agent")
    {
        var o = scene.Create(name);
        o.Transform.Position = new Vector3(x, 1, z);
        return o.AddComponent<NavAgent>();
    }

    /// <summary>Ground-plane distance from a point to an upright box turned by <paramref name="yaw"/> degrees (0 inside).</summary>
    public static float DistanceToWall(Vector3 p, float x, float z, Vector3 size, float yaw)
    {
        var local = Vector3.Transform(new Vector3(p.X - x, 0, p.Z - z), Quaternion.Inverse(Rotations.Yaw(yaw)));
        float dx = MathF.Max(MathF.Abs(local.X) - size.X / 2, 0);
        float dz = MathF.Max(MathF.Abs(local.Z) - size.Z / 2, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
