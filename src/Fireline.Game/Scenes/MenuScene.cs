using Fireline.Engine.Core;
using Fireline.Game.Menu;
using Fireline.Game.Shop;
using Fireline.Game.Startup;

namespace Fireline.Game.Scenes;

/// <summary>
/// The menu scene: the store's controller and, around it, the main menu (coins, record, play, the buttons to the
/// shop, the maps, the settings and the about panel), the video offer, the map screen, the soldier shop with its
/// three soldiers on a stage, the loading screen and the house ad's screen. The camera swings between the main
/// menu's scenery and the shop's stage. Initial flags: main menu shown; shop, panels and map screen hidden.
/// Each part is built by the builder beside its scripts; this puts them together in the order the scene needs.
/// </summary>
public static class MenuScene
{

    public static void Build(Scene scene)
    {
        scene.Lighting.Background = new Rgba(44, 58, 66);
        scene.Lighting.Ambient = new Rgba(92, 98, 110);

        scene.MainCamera = MenuSceneryBuilder.MenuCamera(scene);
        MenuSceneryBuilder.SharedScenery(scene);
        var mainStart = MenuSceneryBuilder.MainScenery(scene);
        var buyStart = MenuSceneryBuilder.ShopScenery(scene);

        var controller = scene.Create("ControllerScore").AddComponent<ControllerScore>();
        controller.Main_Start = mainStart;
        controller.Buy_Start = buyStart;

        var (quit, controls) = MainMenuBuilder.MainCanvas(scene, controller);
        MapScreenBuilder.MapScreen(scene, controller);
        ShopBuilder.Shop(scene, controller, buyStart);

        var (loading, loadingText) = LoadingScreenBuilder.LoadingScreen(scene);
        controller.loading = loading;
        controller.Ob_loading = loadingText;

        var adScreen = MenuPanelsBuilder.HouseAdScreen(scene);
        var back = scene.Create("MenuBackKey").AddComponent<MenuBackKey>();
        back.score = controller;
        back.adScreen = adScreen;
        back.quit = quit;
        back.controls = controls;
    }
}
