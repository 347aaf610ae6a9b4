using Fireline.Game;
using System.Numerics;
using System.Text.Json;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.Store;

namespace Fireline.Bench;

/// <summary>
/// The shared stress arena: 40 walls on a 200x200 floor, a player walking a circle, and N opponents that
/// chase it; shooters cast a ray each frame and fire volleys, chasers strike in reach. The same work other
/// engines measured, rebuilt on ours.
/// </summary>
public static class Arena
{
    public sealed record Wall(float X, float Z, float Yaw, float Length, float Thickness, float Height);

    public sealed record Spawn(float X, float Z, bool Shooter);

    public sealed record Layout(float Half, Wall[] Walls, Spawn[] Spawns)
    {
        /// <summary>The same layout shrunk about the centre (walls keep their thickness and height).</summary>
        public Layout Scaled(float k) => new(Half * k,
            Array.ConvertAll(Walls, w => w with { X = w.X * k, Z = w.Z * k, Length = w.Length * k }),
            Array.ConvertAll(Spawns, s => s with { X = s.X * k, Z = s.Z * k }));
    }

    public static Layout Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var walls = new List<Wall>();
        foreach (var w in root.GetProperty("walls").EnumerateArray())
            walls.Add(new Wall(w.GetProperty("centre_x").GetSingle(), w.GetProperty("centre_z").GetSingle(), w.GetProperty("yaw_rad").GetSingle(),
                w.GetProperty("length").GetSingle(), w.GetProperty("thickness").GetSingle(), w.GetProperty("height").GetSingle()));
        var spawns = new List<Spawn>();
        foreach (var s in root.GetProperty("spawns").EnumerateArray())
            spawns.Add(new Spawn(s.GetProperty("x").GetSingle(), s.GetProperty("z").GetSingle(), s.GetProperty("kind").GetString() == "shooter"));
        return new Layout(root.GetProperty("arena_half").GetSingle(), walls.ToArray(), spawns.ToArray());
    }

    /// <summary>Counts what happened, so a run can show it did the work.</summary>
    public sealed class Tally
    {
        public int Strikes, Shots, BulletHits;
    }

    public static Runtime Build(Layout layout, int opponents, bool shootersAllowed, Tally tally, float playerRadius = 40f)
    {
        var def = new SceneDefinition("arena", scene =>
        {
            var ground = scene.Create("ground");
            ground.Tag = "Ground";
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(layout.Half * 2 + 10, 1, layout.Half * 2 + 10);

            foreach (var w in layout.Walls)
            {
                var o = scene.Create("wall");
                o.Tag = "Wall";
                o.Transform.Position = new Vector3(w.X, w.Height / 2, w.Z);
                // The file's yaw turns +x toward +z; ours turns +z toward +x, hence the sign.
                o.Transform.Rotation = Rotations.Yaw(-w.Yaw * Rotations.Rad2Deg);
                o.AddComponent<BoxCollider>().Size = new Vector3(w.Length, w.Height, w.Thickness);
            }
            scene.Navigation.Bake(new Vector3(-layout.Half, 0, -layout.Half), new Vector3(layout.Half, 0, layout.Half));

            var player = scene.Create("player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(playerRadius, 1, 0);
            player.AddComponent<RigidBody>();
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            player.AddComponent<CirclingPlayer>().Radius = playerRadius;

            var bullet = new Prefab("bullet", root =>
            {
                root.Tag = "GunEnemy";
                root.AddComponent<RigidBody>();
                var s = root.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                s.IsTrigger = true;
                root.AddComponent<ArenaBullet>().Tally = tally;
            }) { Poolable = true };

            for (int i = 0; i < opponents && i < layout.Spawns.Length; i++)
            {
                var sp = layout.Spawns[i];
                // A shooter has at most two bullets in flight (shots 0.45 s apart, each flying 0.5 s).
                if (sp.Shooter && shootersAllowed) scene.Reserve(bullet, 2);
                var o = scene.Create("opponent");
                o.Tag = "Enemy";
                o.Transform.Position = new Vector3(sp.X, 1, sp.Z);
                o.AddComponent<RigidBody>();
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                var agent = o.AddComponent<NavAgent>();
                agent.Speed = 3.5f;
                agent.Acceleration = 20f;
                agent.StoppingDistance = 1.5f;
                agent.UpdateRotation = false;
                var chase = o.AddComponent<ArenaOpponent>();
                chase.Player = player.Transform;
                chase.Agent = agent;
                chase.Tally = tally;
                chase.Shooter = sp.Shooter && shootersAllowed;
                chase.Bullet = bullet;
            }
        });
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = [def], Store = ProgressStore.InMemory() });
        rt.LoadScene(0);
        return rt;
    }

    sealed class CirclingPlayer : Behaviour
    {
        public float Radius = 40f;
        float angle;

        protected override void Update()
        {
            angle += 5f / Radius * DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(angle) * Radius, 1, MathF.Sin(angle) * Radius);
        }
    }

    sealed class ArenaOpponent : Behaviour
    {
        const float Reach = 5.2f, StrikeEvery = 1.15f, VolleyEvery = 2.35f, ShotGap = 0.45f, Sight = 49f;

        public Transform Player = null!;
        public NavAgent Agent = null!;
        public Tally Tally = null!;
        public Prefab Bullet = null!;
        public bool Shooter;
        Vector3 lastTarget = new(float.MaxValue);
        float sinceStrike = StrikeEvery, sinceVolley = VolleyEvery, nextShot;
        int shotsLeft;

        protected override void Update()
        {
            var me = Transform.Position;
            var target = Player.Position;
            var flat = new Vector2(target.X - me.X, target.Z - me.Z);
            float d = flat.Length();
            if (Vector3.DistanceSquared(target, lastTarget) > 1f)
            {
                Agent.SetDestination(target);
                lastTarget = target;
            }
            Transform.LookAtFlat(target);
            float dt = DeltaTime;

            if (!Shooter)
            {
                sinceStrike += dt;
                if (d <= Reach && sinceStrike >= StrikeEvery)
                {
                    Tally.Strikes++;
                    sinceStrike = 0;
                }
                return;
            }

            sinceVolley += dt;
            var eye = me + new Vector3(0, 0.5f, 0);
            bool seen = Scene.Physics.Raycast(eye, Transform.Forward, out var hit, Sight, ignore: Owner) && hit.Object == Player.Owner;
            if (seen && shotsLeft == 0 && sinceVolley >= VolleyEvery)
            {
                shotsLeft = 3;
                nextShot = 0;
                sinceVolley = 0;
            }
            if (shotsLeft > 0)
            {
                nextShot -= dt;
                if (nextShot <= 0)
                {
                    Instantiate(Bullet, eye + Transform.Forward * 0.8f, Transform.Rotation);
                    Tally.Shots++;
                    shotsLeft--;
                    nextShot += ShotGap;
                }
            }
        }
    }

    sealed class ArenaBullet : Behaviour, IRecyclable
    {
        public Tally Tally = null!;
        float life;

        public void Recycle() => life = 0;

        protected override void Update()
        {
            life += DeltaTime;
            if (life >= 0.5f) { Destroy(Owner); return; }
            Transform.Position += Transform.Forward * (100f * DeltaTime);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.Owner.CompareTag("Wall") && !other.Owner.CompareTag("Player")) return;
            Tally.BulletHits++;
            Destroy(Owner);
        }
    }
}
