using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Audio;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game.Battle;
using Fireline.Game.Controls;
using Fireline.Game.Content;
using Fireline.Game.Content.Levels;
using Fireline.Game.Menu;
using Fireline.Game.Progress;

using static Fireline.Game.Scenes.UiKit;

namespace Fireline.Game.Scenes;

/// <summary>
/// The battle scene, build index 2: the store's controller (no menu interface, so a battle can start on a fresh
/// store), the player's soldier with its three models, the camera, one map root per level index, the floating
/// health bar, the kill counter, the joystick and fire button, the restore panel, the win and loss screens, and
/// every template the scripts copy. The map being played is built when its root is first shown; the one the store
/// points at is built ahead, inactive, as if every map stood in the scene.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";


    /// <summary>The battle as the scene list builds it, with the built-in maps.</summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The battle; with <paramref name="mapOverride"/> that level is played in place of the chosen built-in map.</summary>
    public static void Build(Scene scene, LevelData? mapOverride)
    {
        // The store's controller comes first: it registers and writes the first-run values before the battle reads them.
        var score = scene.Create("ControllerScore").AddComponent<ControllerScore>();

        int expected = ExpectedLevel(scene.Runtime.Store);
        var expectedLevel = mapOverride ?? LevelLoader.LoadBuiltIn(expected);
        scene.Lighting.Background = expectedLevel.Settings.Sky;

        var camObject = scene.Create("Main Camera");
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = ControllPlayer.CameraFieldOfView;
        camera.Far = 400f;
        scene.MainCamera = camera;
        MapRoot.PlaceCamera(camera, expectedLevel.PlayerStart);

        var templates = CreateTemplates(scene);
        var controller = CreateSoldier(scene, expectedLevel.PlayerStart, templates);
        controller.cam = camera;

        var maps = scene.Create("MAP");
        controller.MAP = new SceneObject?[ControllPlayer.MapCount];
        for (int i = 0; i < ControllPlayer.MapCount; i++)
        {
            var root = scene.Create($"Map {i:D2}", maps);
            root.SetActive(false);
            var map = root.AddComponent<MapRoot>();
            map.Index = i;
            map.Controller = controller;
            map.Templates = templates;
            map.Level = mapOverride;
            if (i == expected)
            {
                map.Level = expectedLevel;
                map.BuildContent();
            }
            controller.MAP[i] = root;
        }

        CreateHud(scene, controller, score);
        scene.Create("RestorePanelKey").AddComponent<RestorePanelKey>().controller = controller;
    }

    /// <summary>
    /// The map the battle will show: <see cref="StoreKeys.LevelPlay"/> as it will read once the first-run values are in place. A wrong
    /// guess costs nothing but time: the shown root builds its own map when it is first shown.
    /// </summary>
    static int ExpectedLevel(ProgressStore store)
    {
        var progress = new GameProgress(store);
        if (!progress.HasFirstRunValues) return 0;
        return Math.Clamp(progress.ChosenLevel, 0, ControllPlayer.MapCount - 1);
    }

    // ---- the soldier ----

    static ControllPlayer CreateSoldier(Scene scene, Vector3 start, BattleTemplates templates)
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

        c.player_0 = CreateModel(scene, aim, 0);
        c.posBullet_0 = Muzzle(scene, c.player_0, "posBullet_0", SoldierModels.RightMuzzle);
        c.player_1 = CreateModel(scene, aim, 1);
        c.posBullet_1 = Muzzle(scene, c.player_1, "posBullet_1", SoldierModels.RightMuzzle);
        c.player_2 = CreateModel(scene, aim, 2);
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

    static SceneObject CreateModel(Scene scene, SceneObject aim, int soldier)
    {
        var o = scene.Create($"player_{soldier}", aim);
        SoldierModels.Build(o, soldier);
        o.AddComponent<Player>();
        CreateGroundRing(scene, o, SoldierModels.Accents[soldier]);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A ring on the ground round the player's soldier in its accent colour: seen from the battle camera's height the
    /// soldier is small, and in its field colours it is easily lost against the ground.
    /// </summary>
    static void CreateGroundRing(Scene scene, SceneObject model, Rgba accent)
    {
        var ring = scene.Create("ring", model).AddComponent<Model>();
        ring.Add("disc", PartShape.Cylinder, new Vector3(2.6f, 0.02f, 2.6f), accent with { A = 70 }, new Vector3(0, 0.03f, 0));
        const int dashes = 12;
        for (int k = 0; k < dashes; k++)
        {
            float yaw = k * 360f / dashes;
            ring.Add(new ModelPart($"dash{k}", PartShape.Box, new Vector3(0.5f, 0.04f, 0.14f), accent)
            {
                Position = Vector3.Transform(new Vector3(0, 0.04f, 1.3f), Rotations.Yaw(yaw)),
                Rotation = Rotations.Yaw(yaw),
            });
        }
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

    // ---- templates ----

    static BattleTemplates CreateTemplates(Scene scene)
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

    // ---- the screen ----

    /// <summary>Gap between the screen's edges and the HUD, in reference pixels.</summary>
    const float Margin = 24f;

    /// <summary>
    /// The HUD keeps to the top edge and the bottom corners, so the middle of the screen, where the soldier and its
    /// opponents meet, stays clear: the soldier's badge top left, the kill counter top centre, HEAL top right, and
    /// in joystick mode the joystick and FIRE in the bottom corners; key hints sit beside FIRE and HEAL. The
    /// restore panel and the notices come last, so they are drawn over everything else.
    /// </summary>
    static void CreateHud(Scene scene, ControllPlayer c, ControllerScore score)
    {
        var hud = scene.Create("HUD");
        hud.AddComponent<Canvas>();
        var hints = hud.AddComponent<KeyHints>();
        hints.controller = c;

        CreateRankBadges(scene, hud, c);

        var counter = PanelAt(scene, hud, "count_ene", new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(330, 100), new Vector2(0.5f, 0), PanelEdge);
        Label(scene, counter, "KILLS", 26, Pale, new Vector2(0.5f, 0.26f), new Vector2(300, 34));
        c.counteneDeath = Label(scene, counter, "0 | 0", 54, Rgba.White, new Vector2(0.5f, 0.65f), new Vector2(300, 60));
        c.counteneDeath.Owner.Name = "counteneDeath";
        c.count_ene = counter;

        var opener = PlainButton(scene, hud, "HoiMau", new Vector2(1, 0), new Vector2(-Margin, Margin), new Vector2(230, 100), Medic, new Vector2(1, 0), c.Up_Mau);
        // The fight's own buttons have keys of their own; the focus is for the panels over the fight.
        opener.Focusable = false;
        MedicCross(scene, opener.Owner, new Vector2(0.24f, 0.5f), 46);
        Label(scene, opener.Owner, "HEAL", 40, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(120, 60)).Position = new Vector2(32, 0);
        // Beside HEAL, to its left; it goes with the button.
        hints.heal = KeyCap(scene, opener.Owner, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0));
        c.HoiMau = opener.Owner;

        scene.Create("CoverFade").AddComponent<CoverFade>().controller = c;

        var markers = scene.Create("EdgeMarkers");
        markers.AddComponent(new Canvas { SortOrder = 10, ReceivesPointer = false });
        markers.AddComponent<EdgeMarkers>().controller = c;

        CreateJoystick(scene, hud, c, hints);
        CreateTapModeHints(scene, hud, hints);
        CreateRestorePanel(scene, hud, c);
        CreateWarning(scene, hud, c);

        c.canvaswin = CreateResultScreen(scene, "canvaswin", "VICTORY", "Map cleared", Gold, score,
            out c._Uimian, out c._Uiob, out c._Uitotal);
        c.canvaswon = CreateResultScreen(scene, "canvaswon", "DEFEATED", "Your soldier has fallen", new Rgba(235, 80, 70), score,
            out c.Uimian, out c.Uiob, out c.Uitotal);
    }

    /// <summary>A key's name on a small key cap, placed at an anchor of its parent; its text is set by <see cref="KeyHints"/>.</summary>
    static Text KeyCap(Scene scene, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var cap = scene.Create("KeyHint", parent).AddComponent<Image>();
        cap.Anchor = anchor;
        cap.Pivot = pivot;
        cap.Position = position;
        cap.Size = new Vector2(124, 48);
        cap.Color = new Rgba(14, 18, 24, 200);
        cap.Outline = new Rgba(200, 210, 222);
        cap.Roundness = 0.35f;
        return Label(scene, cap.Owner, "", 26, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(116, 40));
    }

    /// <summary>
    /// Tap mode shows no joystick and no fire button, but the keys and the gamepad still move and fire: a small
    /// panel in the bottom right corner says how.
    /// </summary>
    static void CreateTapModeHints(Scene scene, SceneObject hud, KeyHints hints)
    {
        var panel = PanelAt(scene, hud, "TapModeHints", new Vector2(1, 1), new Vector2(-Margin, -Margin), new Vector2(420, 150), new Vector2(1, 1), PanelEdge);
        hints.tapFire = KeyCap(scene, panel, new Vector2(0, 0.3f), new Vector2(0, 0.5f), new Vector2(18, 0));
        var fire = Label(scene, panel, "FIRE AT NEAREST", 26, Pale, new Vector2(0, 0.3f), new Vector2(250, 40));
        fire.Pivot = new Vector2(0, 0.5f);
        fire.Position = new Vector2(156, 0);
        fire.Align = TextAlign.Left;
        hints.tapMove = KeyCap(scene, panel, new Vector2(0, 0.72f), new Vector2(0, 0.5f), new Vector2(18, 0));
        var move = Label(scene, panel, "MOVE", 26, Pale, new Vector2(0, 0.72f), new Vector2(250, 40));
        move.Pivot = new Vector2(0, 0.5f);
        move.Position = new Vector2(156, 0);
        move.Align = TextAlign.Left;
        hints.tapPanel = panel;
    }

    /// <summary>The badge of each soldier: its rank with chevrons and its name; only the selected one shows.</summary>
    static void CreateRankBadges(Scene scene, SceneObject hud, ControllPlayer c)
    {
        var badges = new SceneObject[3];
        for (int s = 0; s < 3; s++)
        {
            var accent = SoldierModels.Accents[s];
            var badge = PanelAt(scene, hud, $"Rank_{s}", new Vector2(0, 0), new Vector2(Margin, Margin), new Vector2(400, 100), new Vector2(0, 0), PanelEdge);
            for (int k = 0; k <= s; k++)
            {
                var chevron = scene.Create("chevron", badge).AddComponent<Image>();
                chevron.Anchor = new Vector2(0, 0.5f);
                chevron.Pivot = new Vector2(0, 0.5f);
                chevron.Position = new Vector2(24, (k - s / 2f) * 20f);
                chevron.Size = new Vector2(58, 12);
                chevron.Color = accent;
                chevron.Roundness = 0.6f;
            }
            var rank = Label(scene, badge, SoldierModels.Ranks[s], 34, accent, new Vector2(0, 0.32f), new Vector2(280, 44));
            rank.Pivot = new Vector2(0, 0.5f);
            rank.Position = new Vector2(104, 0);
            rank.Align = TextAlign.Left;
            var name = Label(scene, badge, SoldierModels.Names[s], 28, Pale, new Vector2(0, 0.7f), new Vector2(280, 36));
            name.Pivot = new Vector2(0, 0.5f);
            name.Position = new Vector2(104, 0);
            name.Align = TextAlign.Left;
            badge.SetActive(false);
            badges[s] = badge;
        }
        c.Rank_0 = badges[0];
        c.Rank_1 = badges[1];
        c.Rank_2 = badges[2];
    }

    /// <summary>The restore panel: a veil over the whole screen, which also pauses the look of the fight, with the panel on it.</summary>
    static void CreateRestorePanel(Scene scene, SceneObject hud, ControllPlayer c)
    {
        var veil = Veil(scene, hud, "Panel_medical", new Rgba(0, 0, 0, 110));
        var panel = PanelAt(scene, veil, "MedicBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 460), new Vector2(0.5f, 0.5f), PanelEdge);
        MedicCross(scene, panel, new Vector2(0.5f, 0.15f), 56);
        Label(scene, panel, "FIELD MEDIC", 56, Rgba.White, new Vector2(0.5f, 0.32f), new Vector2(600, 64));
        Label(scene, panel, "Refill your soldier's life to full.", 32, Pale, new Vector2(0.5f, 0.45f), new Vector2(600, 44));
        Label(scene, panel, "The fight is paused.", 26, Pale.Scale(0.8f), new Vector2(0.5f, 0.54f), new Vector2(600, 36));

        var coin = scene.Create("coin", panel).AddComponent<Image>();
        coin.Anchor = new Vector2(0.39f, 0.66f);
        coin.Size = new Vector2(44, 44);
        coin.Color = Gold;
        coin.Roundness = 1f;
        coin.Outline = new Rgba(160, 110, 20);
        var price = Label(scene, panel, ControllPlayer.RestorePrice.ToString(), 50, Gold, new Vector2(0.56f, 0.66f), new Vector2(200, 60));
        price.Owner.Name = "price";

        var buy = PlainButton(scene, panel, "Buy", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(320, 92), Buy, new Vector2(0.5f, 0.5f), c.done_mau);
        panel.AddComponent<FocusScope>().Default = buy;
        Label(scene, buy.Owner, "BUY", 46, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(300, 70));

        var close = PlainButton(scene, panel, "exit_hoimau", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(72, 72), Grey, new Vector2(1, 0), c.exit_hoimaubt);
        Label(scene, close.Owner, "X", 44, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(60, 60));

        veil.SetActive(false);
        c.Panel_medical = veil;
        c.exit_hoimau = close.Owner;
    }

    static void CreateWarning(Scene scene, SceneObject hud, ControllPlayer c)
    {
        var warning = PanelAt(scene, hud, "warning", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 190), new Vector2(0.5f, 0.5f), PanelEdge);
        var image = warning.GetComponent<Image>()!;
        image.Color = new Rgba(120, 24, 28, 235);
        image.Outline = new Rgba(255, 120, 110);
        image.RaycastTarget = true;
        Label(scene, warning, "Not enough coins", 58, Rgba.White, new Vector2(0.5f, 0.38f), new Vector2(660, 70));
        Label(scene, warning, $"A restore costs {ControllPlayer.RestorePrice} coins.", 30, Pale, new Vector2(0.5f, 0.72f), new Vector2(660, 44));
        warning.SetActive(false);
        c.warning = warning;
    }

    static void CreateJoystick(Scene scene, SceneObject hud, ControllPlayer c, KeyHints hints)
    {
        var group = scene.Create("CanvasJoystick", hud);

        var stick = scene.Create("Joystick", group).AddComponent(GameKeys.BindSteering(new Joystick { Radius = 110f }));
        stick.Anchor = new Vector2(0, 1);
        stick.Position = new Vector2(250, -250);
        stick.Size = new Vector2(300, 300);
        // The ring is laid out at twice its resting size and drawn at half scale, so the press feedback can grow it.
        var ring = scene.Create("Base", stick.Owner).AddComponent<Image>();
        ring.Size = new Vector2(600, 600);
        ring.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);
        ring.Color = new Rgba(20, 26, 34, 140);
        ring.Roundness = 1f;
        ring.Outline = new Rgba(200, 210, 220, 160);
        var knob = scene.Create("Knob", stick.Owner).AddComponent<Image>();
        knob.Size = new Vector2(130, 130);
        knob.Color = new Rgba(220, 228, 236, 210);
        knob.Roundness = 1f;
        stick.Knob = knob;
        stick.Owner.AddComponent<scalejoystick>().JoyMain = ring.Transform;
        c.joystick = stick;

        var fire = PlainButton(scene, group, "Buller", new Vector2(1, 1), new Vector2(-230, -230), new Vector2(220, 220), Red, new Vector2(0.5f, 0.5f), c.Btn_buller);
        fire.Owner.GetComponent<Image>()!.Roundness = 1f;
        fire.Owner.GetComponent<Image>()!.Outline = new Rgba(255, 190, 170);
        fire.Focusable = false;
        Label(scene, fire.Owner, "FIRE", 50, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(200, 70));
        // Beside FIRE, to its left, in the group so it shows only with the button.
        hints.fire = KeyCap(scene, group, new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-356, -230));
        c.Buller = fire;
        c.CanvasJoystick = group;
    }

    /// <summary>A win or loss screen: title, the three count-up rows (kills, bonus, coins) and the way home.</summary>
    static SceneObject CreateResultScreen(Scene scene, string name, string title, string subtitle, Rgba titleColour, ControllerScore score,
        out Text kills, out Text bonus, out Text coins)
    {
        var screen = scene.Create(name);
        screen.AddComponent(new Canvas { SortOrder = 20 });
        var dim = scene.Create("Dim", screen).AddComponent<Image>();
        dim.Stretch = true;
        dim.Color = Shade;
        dim.RaycastTarget = true;

        var panel = PanelAt(scene, screen, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 620), new Vector2(0.5f, 0.5f), PanelEdge);
        Label(scene, panel, title, 96, titleColour, new Vector2(0.5f, 0.13f), new Vector2(760, 110));
        Label(scene, panel, subtitle, 32, Pale, new Vector2(0.5f, 0.25f), new Vector2(760, 44));
        kills = ResultRow(scene, panel, "Enemies killed", 0.39f, Rgba.White);
        bonus = ResultRow(scene, panel, "First-clear bonus", 0.52f, Gold);
        coins = ResultRow(scene, panel, "Coins earned", 0.65f, Gold);

        var home = PlainButton(scene, panel, "Home", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(340, 96), Blue, new Vector2(0.5f, 0.5f), score.Home);
        screen.AddComponent<FocusScope>().Default = home;
        Label(scene, home.Owner, "HOME", 46, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(320, 70));
        screen.SetActive(false);
        return screen;
    }

    static Text ResultRow(Scene scene, SceneObject panel, string label, float y, Rgba valueColour)
    {
        var name = Label(scene, panel, label, 40, Pale, new Vector2(0.1f, y), new Vector2(420, 56));
        name.Pivot = new Vector2(0, 0.5f);
        name.Align = TextAlign.Left;
        var value = Label(scene, panel, "0", 52, valueColour, new Vector2(0.9f, y), new Vector2(260, 60));
        value.Pivot = new Vector2(1, 0.5f);
        value.Align = TextAlign.Right;
        value.Owner.Name = label;
        return value;
    }

    // ---- interface helpers ----

    static void MedicCross(Scene scene, SceneObject parent, Vector2 anchor, float size)
    {
        var bar = scene.Create("crossH", parent).AddComponent<Image>();
        bar.Anchor = anchor;
        bar.Size = new Vector2(size, size * 0.34f);
        bar.Color = Rgba.White;
        var post = scene.Create("crossV", parent).AddComponent<Image>();
        post.Anchor = anchor;
        post.Size = new Vector2(size * 0.34f, size);
        post.Color = Rgba.White;
    }
}
