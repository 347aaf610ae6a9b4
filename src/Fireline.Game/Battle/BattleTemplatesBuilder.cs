using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Game.Content;

namespace Fireline.Game.Battle;

/// <summary>Every template the battle's scripts copy: bullets, muzzle flashes, impact sparks and the two tap marks, with their pools.</summary>
static class BattleTemplatesBuilder
{
    internal static BattleTemplates CreateTemplates(Scene scene)
    {
        var impact = new TemplateObject(ImpactTemplate());
        var bullets = new Prefab[3];
        var flashes = new Prefab[3];
        for (int s = 0; s < 3; s++)
        {
            bullets[s] = Bullet($"bullet_{s}", Tags.Gun, SoldierModels.Accents[s], impact);
            flashes[s] = Flash($"firtbullet_{s}", SoldierModels.Accents[s]);
        }
        var templates = new BattleTemplates
        {
            PlayerBullets = bullets,
            PlayerFlashes = flashes,
            EnemyBullet = Bullet("enemy_bullet", Tags.GunEnemy, new Rgba(0xFF, 0x50, 0x40), impact),
            EnemyFlash = Flash("enemy_flash", new Rgba(0xFF, 0x70, 0x30)),
            Impact = impact,
            GroundMark = GroundMarkTemplate(),
            EnemyMark = EnemyMarkTemplate(),
        };
        scene.Create(BattleTemplates.ObjectName).AddComponent(templates);
        // The player's share of the pools (the soldiers bring theirs as they are spawned): a burst has at most two
        // bullets and flashes of each barrel about at once, a bullet a spark, and the marks of a few taps.
        for (int s = 0; s < 3; s++)
        {
            scene.Reserve(bullets[s], PlayerShotsAtOnce);
            scene.Reserve(flashes[s], PlayerShotsAtOnce);
        }
        scene.Reserve(impact.Prefab, PlayerShotsAtOnce);
        scene.Reserve(templates.GroundMark, MarksAtOnce);
        scene.Reserve(templates.EnemyMark, MarksAtOnce);
        return templates;
    }

    const int PlayerShotsAtOnce = 8, MarksAtOnce = 8;

    /// <summary>A bullet: a bright tracer trailing back from its tip, a small trigger sphere, and the bullet mover.</summary>
    // Bullets, flashes and sparks come and go by the dozen every second: their copies are recycled.
    static Prefab Bullet(string name, string tag, Rgba colour, TemplateObject impact) => new(name, root =>
    {
        root.Tag = tag;
        root.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var model = root.AddComponent<Model>();
        model.Add("tracer", PartShape.Box, new Vector3(0.32f, 0.32f, 3.2f), colour, new Vector3(0, 0, -1.6f));
        model.Add("core", PartShape.Box, new Vector3(0.16f, 0.34f, 2.0f), new Rgba(255, 252, 235), new Vector3(0, 0, -0.95f));
        root.AddComponent<gunrunning>().effbullet = impact;
    }) { Poolable = true };

    /// <summary>A muzzle flash, drawn along its local +x (the muzzle's forward once turned a quarter turn).</summary>
    static Prefab Flash(string name, Rgba colour) => new(name, root =>
    {
        var model = root.AddComponent<Model>();
        model.Add("burst", PartShape.Sphere, new Vector3(0.8f), new Rgba(255, 246, 200), new Vector3(0.15f, 0, 0));
        model.Add("flame", PartShape.Box, new Vector3(1.4f, 0.4f, 0.4f), colour, new Vector3(0.8f, 0, 0));
        model.Add("spikeL", PartShape.Box, new Vector3(0.8f, 0.12f, 0.12f), colour, new Vector3(0.4f, 0, -0.25f))
            .Rotation = Rotations.Yaw(35f);
        model.Add("spikeR", PartShape.Box, new Vector3(0.8f, 0.12f, 0.12f), colour, new Vector3(0.4f, 0, 0.25f))
            .Rotation = Rotations.Yaw(-35f);
        root.AddComponent(new TimedEffect { Lifetime = 0.1f, EndScale = 1.5f });
    }) { Poolable = true };

    /// <summary>Sparks fanning to one side of the impact: alternate impacts fan the other way.</summary>
    static Prefab ImpactTemplate() => new("effbullet", root =>
    {
        var model = root.AddComponent<Model>();
        var hot = new Rgba(255, 220, 120);
        var ember = new Rgba(255, 140, 50);
        model.Add("glow", PartShape.Sphere, new Vector3(1.0f), hot, Vector3.Zero);
        for (int k = 0; k < 6; k++)
        {
            float yaw = 180f - 75f + k * 30f;
            float pitch = -20f - (k % 3) * 15f;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(pitch, yaw, 0));
            model.Add(new ModelPart($"spark{k}", PartShape.Box, new Vector3(0.14f, 0.14f, 1.0f + (k % 2) * 0.4f), k % 2 == 0 ? hot : ember)
            {
                Position = dir * 0.8f,
                Rotation = Rotations.FromEuler(pitch, yaw, 0),
            });
        }
        model.Add("dust", PartShape.Sphere, new Vector3(1.5f, 0.9f, 1.5f), new Rgba(150, 140, 128, 160), new Vector3(0, -0.2f, 0));
        root.AddComponent(new TimedEffect { Lifetime = 0.3f, EndScale = 1.6f });
    }) { Poolable = true };

    /// <summary>A ring with a dot that throbs where the ground was tapped.</summary>
    static Prefab GroundMarkTemplate() => new("eff", root =>
    {
        var model = root.AddComponent<Model>();
        var green = new Rgba(120, 255, 150, 220);
        model.Add("ring", PartShape.Cylinder, new Vector3(2.6f, 0.06f, 2.6f), green, Vector3.Zero);
        model.Add("hole", PartShape.Cylinder, new Vector3(2.0f, 0.08f, 2.0f), new Rgba(40, 80, 50, 200), Vector3.Zero);
        model.Add("dot", PartShape.Sphere, new Vector3(0.5f), green, new Vector3(0, 0.1f, 0));
        for (int k = 0; k < 4; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(k * 90f));
            model.Add(new ModelPart($"tick{k}", PartShape.Box, new Vector3(0.22f, 0.08f, 0.8f), green)
            {
                Position = dir * 1.7f,
                Rotation = Rotations.Yaw(k * 90f),
            });
        }
        root.AddComponent(new TimedEffect { Lifetime = 0.7f, EndScale = 0.55f, PulseRate = 3f, PulseDepth = 0.2f, Spin = 90f });
    }) { Poolable = true };

    /// <summary>A red arrow over a tapped opponent, spinning and throbbing.</summary>
    static Prefab EnemyMarkTemplate() => new("effenemy", root =>
    {
        var model = root.AddComponent<Model>();
        var red = new Rgba(255, 70, 60);
        model.Add(new ModelPart("tip", PartShape.Box, new Vector3(0.8f, 0.8f, 0.8f), red) { Rotation = Rotations.FromEuler(45f, 0, 45f) });
        model.Add("shaft", PartShape.Box, new Vector3(0.35f, 1.1f, 0.35f), red, new Vector3(0, 0.9f, 0));
        model.Add("ring", PartShape.Cylinder, new Vector3(2.4f, 0.05f, 2.4f), new Rgba(255, 90, 70, 200), new Vector3(0, -0.6f, 0));
        // Recycled too: a mark rides on its opponent, and goes back to the pool when it ends or its opponent goes.
        root.AddComponent(new TimedEffect { Lifetime = 0.9f, PulseRate = 4f, PulseDepth = 0.25f, Spin = 200f });
    }) { Poolable = true };
}
