using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.UI;
using Fireline.Game.Battle;
using Fireline.Game.Content;
using Fireline.Game.Content.Levels;

namespace Fireline.Game.Opponents;

/// <summary>
/// Builds enemy soldiers and zombies into a map root, with everything their scripts expect from the scene: the body
/// (collider, kinematic rigid body, navigation agent), the model and its animator, the floating health bar, the audio
/// source and its clips, the muzzle and templates of a soldier, the patrol points, and a zombie's grave.
/// </summary>
public static class OpponentSpawner
{
    /// <summary>A soldier walks a little slower than the player (6), so the player can break away.</summary>
    public const float SoldierSpeed = 4.2f;

    /// <summary>Zombie speeds by animation set: a shuffle and a lurching run, both slower than the player.</summary>
    public static readonly float[] ZombieSpeeds = [3.1f, 4.6f];

    static readonly Rgba BarBack = new(16, 18, 22, 210);
    static readonly Rgba SoldierBar = new(0xF0, 0x3C, 0x32);
    static readonly Rgba ZombieBar = new(0xC8, 0xD2, 0x3C);
    static readonly Rgba Earth = new(0x5A, 0x48, 0x34);

    /// <summary>
    /// Bullets a soldier can have in flight at once (a volley's shots come 0.45 s apart and fly 0.5 s), and flashes
    /// and sparks: each soldier adds as many recycled copies to the battle's pools as it can use, so that a battle
    /// never builds one during play.
    /// </summary>
    const int BulletsInFlight = 2, FlashesAtOnce = 1, SparksAtOnce = 1;

    /// <summary>An enemy soldier at its spawn, facing its heading, with its patrol points beside it under <paramref name="map"/>.</summary>
    public static ControllEnemy SpawnSoldier(Scene scene, SceneObject map, SoldierSpawn spawn, BattleTemplates templates)
    {
        scene.Reserve(templates.EnemyBullet, BulletsInFlight);
        scene.Reserve(templates.EnemyFlash, FlashesAtOnce);
        scene.Reserve(templates.Impact.Prefab, SparksAtOnce);
        var root = Body(scene, map, $"Enemy {spawn.Letter}", spawn.Position, spawn.Facing);
        var agent = root.AddComponent(new NavAgent
        {
            Speed = SoldierSpeed,
            Acceleration = 16f,
            AngularSpeed = 360f,
            StoppingDistance = 0.4f,
            Radius = OpponentModels.BodyRadius,
        });
        var audio = root.AddComponent<AudioSource>();
        var enemy = root.AddComponent<ControllEnemy>();

        var look = scene.Create("model", root);
        look.Transform.LocalPosition = new Vector3(0, -OpponentModels.PivotHeight, 0);
        OpponentModels.BuildSoldier(look);
        var animator = look.AddComponent(new Animator { Controller = OpponentModels.SoldierController });

        var muzzle = scene.Create("posBullet", root);
        muzzle.Transform.LocalPosition = OpponentModels.Muzzle;
        // Each shot's flash rides on the muzzle while it lasts.
        muzzle.Transform.ReserveChildren(2);

        var points = new SceneObject?[spawn.Patrol.Length];
        for (int k = 0; k < points.Length; k++)
        {
            var point = scene.Create($"Patrol {spawn.Letter}{k}", map);
            point.Transform.Position = spawn.Patrol[k];
            points[k] = point;
        }

        enemy.agent = agent;
        enemy.anim0 = animator;
        enemy.firtbullet = templates.EnemyFlash;
        enemy.bullet = templates.EnemyBullet;
        enemy.posBullet = muzzle;
        enemy.pos = points;
        enemy.audioSource = audio;
        enemy.shoot = Sounds.EnemyShot;
        enemy.deathEne = Sounds.Death;
        enemy.hitEffect = templates.Effects.SoldierHit;
        enemy.deathEffect = templates.Effects.SoldierDeath;
        enemy.flashes = templates.Effects.Flashes;
        HealthBar(scene, root, SoldierBar, out enemy.canvasBar, out enemy.heathBar);
        return enemy;
    }

    /// <summary>
    /// A dormant zombie at its spawn, facing its heading, and the grave it rises from; <paramref name="ground"/> tints
    /// the grave's earth. The zombie's animator sits on its body, so it stands still until the body is shown.
    /// <paramref name="templates"/> give it its effects (hit, death, rise); without them it has none.
    /// </summary>
    public static ControllerZombie SpawnZombie(Scene scene, SceneObject map, ZombieSpawn spawn, Rgba? ground = null, BattleTemplates? templates = null)
    {
        var grave = scene.Create("Grave", map);
        grave.Transform.Position = spawn.Position;
        grave.Transform.Rotation = Rotations.Yaw(spawn.Facing);
        OpponentModels.BuildGrave(grave, ground ?? Earth);

        var root = Body(scene, map, "Zombie", spawn.Position, spawn.Facing);
        var agent = root.AddComponent(new NavAgent
        {
            Speed = ZombieSpeeds[0],
            Acceleration = 12f,
            AngularSpeed = 300f,
            StoppingDistance = 1.6f,
            Radius = OpponentModels.BodyRadius,
        });
        var audio = root.AddComponent<AudioSource>();
        var zombie = root.AddComponent<ControllerZombie>();
        zombie.gaitSpeeds = ZombieSpeeds;

        var body = scene.Create("ene", root);
        body.Transform.LocalPosition = new Vector3(0, -OpponentModels.PivotHeight, 0);
        OpponentModels.BuildZombie(body, Variant(spawn.Position));
        var animator = body.AddComponent(new Animator { Controller = OpponentModels.ZombieController });

        var marker = scene.Create("enecanavs", root);
        marker.Transform.LocalPosition = OpponentModels.BarOffset + new Vector3(0, 0.45f, 0);
        marker.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(40, 40), WorldUnitsPerPixel = 0.012f });
        var alert = scene.Create("alert", marker).AddComponent<Image>();
        alert.Stretch = true;
        alert.Color = ZombieBar;
        alert.Roundness = 1f;

        zombie.ene = body;
        zombie.enecanavs = marker;
        zombie.agent = agent;
        zombie.anim0 = animator;
        zombie.audioSource = audio;
        zombie.revival = Sounds.Emerge;
        zombie.attack = Sounds.Strike;
        zombie.deathZombie = Sounds.Groan;
        if (templates != null)
        {
            zombie.hitEffect = templates.Effects.ZombieHit;
            zombie.deathEffect = templates.Effects.ZombieDeath;
            zombie.riseEffect = templates.Effects.Rise;
            zombie.flashes = templates.Effects.Flashes;
        }
        HealthBar(scene, root, ZombieBar, out zombie.canvasBar, out zombie.heathBar);
        return zombie;
    }

    /// <summary>
    /// The object an opponent's script sits on: tagged <see cref="Tags.Enemy"/>, standing <see cref="OpponentModels.PivotHeight"/> above
    /// its spawn, with a solid capsule from the ground up (taps and rays find it, bullets touch it) and a kinematic
    /// rigid body, so the navigation grid does not take it for an obstacle.
    /// </summary>
    static SceneObject Body(Scene scene, SceneObject map, string name, Vector3 spawn, float facing)
    {
        var root = scene.Create(name, map);
        root.Tag = Tags.Enemy;
        // Re-tagged at its death.
        scene.ReserveTag(Tags.Enedeath, 1);
        root.Transform.Position = spawn + new Vector3(0, OpponentModels.PivotHeight, 0);
        root.Transform.Rotation = Rotations.Yaw(facing);
        root.AddComponent(new CapsuleCollider
        {
            Center = new Vector3(0, OpponentModels.BodyHeight / 2f - OpponentModels.PivotHeight, 0),
            Radius = OpponentModels.BodyRadius,
            Height = OpponentModels.BodyHeight,
        });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Its corpse is simulated for its last seconds: the body for that is made now.
        scene.Physics.ReserveSimulated(root.GetComponent<CapsuleCollider>()!, 1);
        return root;
    }

    /// <summary>
    /// The floating bar over the head. Its canvas is mirrored: turned to face the camera, a canvas shows its left edge
    /// on the screen's right, and the mirror puts it back so the bar drains toward the left as players expect.
    /// </summary>
    static void HealthBar(Scene scene, SceneObject root, Rgba colour, out SceneObject bar, out Image fill)
    {
        bar = scene.Create("canvasBar", root);
        bar.Transform.LocalPosition = OpponentModels.BarOffset;
        bar.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        bar.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(130, 22), WorldUnitsPerPixel = 0.012f });
        var back = scene.Create("back", bar).AddComponent<Image>();
        back.Stretch = true;
        back.Color = BarBack;
        back.Roundness = 0.5f;
        fill = scene.Create("heathBar", back.Owner).AddComponent<Image>();
        fill.Size = new Vector2(122, 14);
        fill.Color = colour;
        fill.Fill = FillMethod.Horizontal;
        fill.Roundness = 0.5f;
    }

    /// <summary>A stable number from a place, so the same map dresses its zombies the same way without a random draw.</summary>
    static int Variant(Vector3 p)
    {
        uint h = (uint)BitConverter.SingleToInt32Bits(p.X) * 0x9E3779B1u ^ (uint)BitConverter.SingleToInt32Bits(p.Z) * 0x85EBCA77u;
        h ^= h >> 15;
        return (int)(h & 0x7FFFFFFF);
    }
}
