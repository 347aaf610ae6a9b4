using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Menu;
using Fireline.Game.Progress;

namespace Fireline.Game.Scenes;

/// <summary>
/// The battle scene (<see cref="SceneIds.BattleIndex"/>): the store's controller (no menu interface, so a battle can start on a fresh
/// store), the player's soldier with its three models, the camera, one map root per level index, the floating
/// health bar, the kill counter, the joystick and fire button, the restore panel, the win and loss screens, and
/// every template the scripts copy. The map being played is built when its root is first shown; the one the store
/// points at is built ahead, inactive, as if every map stood in the scene. The soldier, the templates and the
/// screens are built by the builders in Battle/; this puts them together in the order the scene needs.
/// </summary>
public static class BattleScene
{
    /// <summary>The battle as the scene list builds it, with the built-in maps.</summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>
    /// The battle; with <paramref name="mapOverride"/> that level is played in place of the chosen built-in map,
    /// and with <paramref name="ownLevel"/> it is the player's own, which pays nothing and marks no map.
    /// </summary>
    public static void Build(Scene scene, LevelData? mapOverride, bool ownLevel = false)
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

        var templates = BattleTemplatesBuilder.CreateTemplates(scene);
        var controller = SoldierBuilder.CreateSoldier(scene, expectedLevel.PlayerStart, templates, expectedLevel.Settings.Ground);
        controller.cam = camera;
        controller.OwnLevel = ownLevel && mapOverride != null;

        var maps = scene.Create("MAP");
        controller.MAP = new SceneObject?[SceneIds.MapCount];
        for (int i = 0; i < SceneIds.MapCount; i++)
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

        var pause = HudBuilder.CreateHud(scene, controller, score);
        var keys = scene.Create("RestorePanelKey").AddComponent<RestorePanelKey>();
        keys.controller = controller;
        keys.pause = pause;
    }

    /// <summary>
    /// The map the battle will show: <see cref="StoreKeys.LevelPlay"/> as it will read once the first-run values are in place. A wrong
    /// guess costs nothing but time: the shown root builds its own map when it is first shown.
    /// </summary>
    static int ExpectedLevel(ProgressStore store)
    {
        var progress = new GameProgress(store);
        if (!progress.HasFirstRunValues) return 0;
        return Math.Clamp(progress.ChosenLevel, 0, SceneIds.MapCount - 1);
    }
}
