using System.Numerics;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.UI;
using Fireline.Game.Content;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Battle;

/// <summary>The player's soldier: its body, its three models with their muzzles and ground rings, and its floating health bar.</summary>
static class SoldierBuilder
{
    internal static ControllPlayer CreateSoldier(Scene scene, Vector3 start, BattleTemplates templates, Rgba ground)
    {
        var root = scene.Create(Tags.Player);
        root.Tag = Tags.Player;
        root.Transform.Position = start;
        root.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.25f, 0), Radius = 0.55f, Height = 2.5f });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = true });
        var agent = root.AddComponent(new NavAgent
        {
            Speed = 6f,
            Acceleration = 40f,
            AngularSpeed = 540f,
            StoppingDistance = 0.2f,
            Radius = 0.55f,
            AvoidancePriority = 0,
        });
        var audio = root.AddComponent<AudioSource>();
        // Added before the models below, so that it sets up first and the shown puppet starts in the same frame.
        var c = root.AddComponent<ControllPlayer>();
        c.agent = agent;
        c.audioSource = audio;
        c.shoot = Sounds.Rifle;
        c.deathPlayer = Sounds.Death;
        c.eff = templates.GroundMark;
        c.effenemy = templates.EnemyMark;

        var aim = scene.Create("rotaolayer", root);
        c.rotaolayer = aim;

        var rim = BattlePalette.For(ground).Rim;
        c.player_0 = CreateModel(scene, aim, 0, rim);
        c.posBullet_0 = Muzzle(scene, c.player_0, "posBullet_0", SoldierModels.RightMuzzle);
        c.player_1 = CreateModel(scene, aim, 1, rim);
        c.posBullet_1 = Muzzle(scene, c.player_1, "posBullet_1", SoldierModels.RightMuzzle);
        c.player_2 = CreateModel(scene, aim, 2, rim);
        c.posBullet_2_0 = Muzzle(scene, c.player_2, "posBullet_2_0", SoldierModels.LeftMuzzle);
        c.posBullet_2_1 = Muzzle(scene, c.player_2, "posBullet_2_1", SoldierModels.RightMuzzle);

        c.bullet_0 = templates.PlayerBullets[0];
        c.firtbullet_0 = templates.PlayerFlashes[0];
        c.bullet_1 = templates.PlayerBullets[1];
        c.firtbullet_1 = templates.PlayerFlashes[1];
        c.bullet_2_0 = templates.PlayerBullets[2];
        c.firtbullet_2_0 = templates.PlayerFlashes[2];
        c.bullet_2_1 = templates.PlayerBullets[2];
        c.firtbullet_2_1 = templates.PlayerFlashes[2];

        CreateHealthBar(scene, root, c);
        return c;
    }

    static SceneObject CreateModel(Scene scene, SceneObject aim, int soldier, Rgba rim)
    {
        var o = scene.Create($"player_{soldier}", aim);
        SoldierModels.Build(o, soldier);
        o.AddComponent<Player>();
        // Seen from the battle camera's height the soldier is small: a ring in its accent marks it on any ground.
        TeamRing.Create(scene, o, SoldierModels.Accents[soldier], rim);
        o.SetActive(false);
        return o;
    }

    static SceneObject Muzzle(Scene scene, SceneObject model, string name, Vector3 at)
    {
        var o = scene.Create(name, model);
        o.Transform.LocalPosition = at;
        // Flashes ride on the muzzle while they last.
        o.Transform.ReserveChildren(4);
        return o;
    }

    static void CreateHealthBar(Scene scene, SceneObject root, ControllPlayer c)
    {
        var bar = scene.Create("CanvasBar", root);
        bar.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
        // Mirrored, as the opponents' bars are: turned to face the camera, a canvas would show its left edge on the
        // screen's right, and the bar would drain the wrong way.
        bar.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        bar.AddComponent(new Canvas { WorldSpace = true, WorldSize = new Vector2(180, 30), WorldUnitsPerPixel = 0.02f });
        var back = scene.Create("Back", bar).AddComponent<Image>();
        back.Stretch = true;
        back.Color = new Rgba(16, 18, 22, 210);
        back.Roundness = 0.5f;
        var fill = scene.Create("heathBar", back.Owner).AddComponent<Image>();
        fill.Size = new Vector2(170, 20);
        fill.Color = Life;
        fill.Fill = FillMethod.Horizontal;
        fill.Roundness = 0.5f;
        c.CanvasBar = bar;
        c.heathBar = fill;
    }
}
