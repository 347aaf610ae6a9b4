using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Game.Battle.Effects;
using Fireline.Game.Content;

namespace Fireline.Game.Battle;

/// <summary>Every template the battle's scripts copy: bullets, muzzle flashes, impact sparks and the two tap marks, with their pools.</summary>
static class BattleTemplatesBuilder
{
    internal static BattleTemplates CreateTemplates(Scene scene)
    {
        var impact = new TemplateObject(EffectTemplatesBuilder.WallImpact());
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
            Effects = EffectTemplatesBuilder.CreateTemplates(scene),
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

    /// <summary>
    /// A bullet: a glowing tracer trailing back from its tip (a white-hot core, a streak in the shooter's colour and a
    /// long faint tail), a small trigger sphere, and the bullet mover.
    /// </summary>
    // Bullets, flashes and sparks come and go by the dozen every second: their copies are recycled.
    static Prefab Bullet(string name, string tag, Rgba colour, TemplateObject impact) => new(name, root =>
    {
        root.Tag = tag;
        root.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var model = root.AddComponent<Model>();
        model.Add(new ModelPart("tail", PartShape.Box, new Vector3(0.22f, 0.22f, 7f), colour with { A = 70 }) { Position = new Vector3(0, 0, -3.5f), Glow = true });
        model.Add(new ModelPart("tracer", PartShape.Box, new Vector3(0.3f, 0.3f, 3.2f), colour with { A = 190 }) { Position = new Vector3(0, 0, -1.6f), Glow = true });
        model.Add(new ModelPart("core", PartShape.Box, new Vector3(0.14f, 0.14f, 2.0f), new Rgba(255, 252, 235)) { Position = new Vector3(0, 0, -0.95f), Glow = true });
        root.AddComponent<gunrunning>().effbullet = impact;
        root.AddComponent<TracerTrail>();
    })
    { Poolable = true };

    /// <summary>
    /// A muzzle flash, drawn along its local +x (the muzzle's forward once turned a quarter turn): a white-hot burst, a
    /// flame and four spikes in the shooter's colour and a wide faint halo, all of it light.
    /// </summary>
    static Prefab Flash(string name, Rgba colour) => new(name, root =>
    {
        var model = root.AddComponent<Model>();
        model.Add(new ModelPart("halo", PartShape.Sphere, new Vector3(2.0f), colour with { A = 60 }) { Position = new Vector3(0.3f, 0, 0), Glow = true });
        model.Add(new ModelPart("burst", PartShape.Sphere, new Vector3(0.8f), new Rgba(255, 246, 200)) { Position = new Vector3(0.15f, 0, 0), Glow = true });
        model.Add(new ModelPart("flame", PartShape.Box, new Vector3(1.4f, 0.4f, 0.4f), colour with { A = 220 }) { Position = new Vector3(0.8f, 0, 0), Glow = true });
        for (int k = 0; k < 4; k++)
        {
            // Two spikes to the sides and two up and down, fanned forward.
            var fan = k < 2 ? Rotations.Yaw(k == 0 ? 35f : -35f) : Rotations.FromEuler(0, 0, k == 2 ? 35f : -35f);
            var side = Vector3.Transform(new Vector3(0.4f, 0, 0), fan);
            model.Add(new ModelPart($"spike{k}", PartShape.Box, new Vector3(0.8f, 0.12f, 0.12f), colour with { A = 200 })
            {
                Position = side,
                Rotation = fan,
                Glow = true,
            });
        }
        root.AddComponent(new TimedEffect { Lifetime = 0.1f, EndScale = 1.5f });
    })
    { Poolable = true };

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
    })
    { Poolable = true };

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
    })
    { Poolable = true };
}
