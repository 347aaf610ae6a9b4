using Fireline.Engine.Core;
using Fireline.Game.Menu;
using Fireline.Game.Startup;

namespace Fireline.Game.Scenes;

/// <summary>The first scene: the game's mosquito, swatted by a shot.</summary>
public static class LogoScene
{
    public static void Build(Scene scene)
    {
        scene.Lighting.Background = new Rgba(238, 232, 220);
        scene.Lighting.Ambient = new Rgba(120, 118, 112);

        // The store's controller comes first so that it registers before the logo reads the sound switch.
        scene.Create("ControllerScore").AddComponent<ControllerScore>();

        scene.MainCamera = LogoBuilder.LogoCamera(scene);
        LogoBuilder.Mosquito(scene);
        LogoBuilder.Titles(scene);
    }
}
