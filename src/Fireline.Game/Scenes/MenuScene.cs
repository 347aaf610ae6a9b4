using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Controls;
using Fireline.Game.Menu;
using Fireline.Game.Startup;

namespace Fireline.Game.Scenes;

/// <summary>The menu scene: the progress store's controller with its coin and statistics displays.</summary>
public static class MenuScene
{
    public const string Name = "MenuStart";

    static readonly Rgba Panel = new(22, 28, 36, 215);
    static readonly Rgba Gold = new(255, 205, 70);
    static readonly Rgba Pale = new(215, 222, 230);

    public static void Build(Scene scene)
    {
        scene.Lighting.Background = new Rgba(46, 62, 58);

        var camObject = scene.Create("Main Camera");
        camObject.Transform.Position = new Vector3(0, 4f, -10f);
        camObject.Transform.LookAt(new Vector3(0, 1f, 0));
        scene.MainCamera = camObject.AddComponent<Camera>();

        var canvasObject = scene.Create("Main_Canvas");
        canvasObject.AddComponent<Canvas>();

        var title = Label(scene, canvasObject, "FIRELINE", 130, Rgba.White, new Vector2(0.5f, 0.14f), new Vector2(1400, 150));
        title.Owner.Name = "Title";

        var coinsPanel = PanelAt(scene, canvasObject, "CoinPanel", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(420, 90), new Vector2(1, 0));
        Label(scene, coinsPanel, "COINS", 34, Pale, new Vector2(0.22f, 0.5f), new Vector2(160, 60));
        var cent = Label(scene, coinsPanel, "", 50, Gold, new Vector2(0.68f, 0.5f), new Vector2(240, 70));
        cent.Owner.Name = "cent";

        var stats = PanelAt(scene, canvasObject, "Statistics", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(760, 330), new Vector2(0.5f, 0.5f));
        Label(scene, stats, "RECORD", 46, Gold, new Vector2(0.5f, 0.15f), new Vector2(600, 60));
        var battle = StatRow(scene, stats, "Maps cleared", 0.38f);
        var sacrifies = StatRow(scene, stats, "Soldiers lost", 0.6f);
        var enemy = StatRow(scene, stats, "Opponents down", 0.82f);

        var play = PanelAt(scene, canvasObject, "Play", new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(460, 130), new Vector2(0.5f, 0.5f));
        var playImage = play.GetComponent<Image>()!;
        playImage.Color = new Rgba(214, 64, 52);
        playImage.Roundness = 0.5f;
        var playButton = play.AddComponent<Button>();
        Label(scene, play, "PLAY", 64, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(400, 110));

        ControlsPanel(scene, canvasObject);

        var (loading, loadingText) = LoadingScreen(scene);

        var controller = scene.Create("ControllerScore").AddComponent<ControllerScore>();
        playButton.AddListener(controller.StartPlay);
        controller.loading = loading;
        controller.Ob_loading = loadingText;
        controller.Main_Canvas = canvasObject;
        controller.cent = cent;
        controller.totalbattle = battle;
        controller.totalsacrifies = sacrifies;
        controller.totalenemy = enemy;
    }

    /// <summary>The control-mode choice: walk where you tap, or steer with the on-screen joystick.</summary>
    static void ControlsPanel(Scene scene, SceneObject canvas)
    {
        var panel = PanelAt(scene, canvas, "pannel_controll", new Vector2(0, 1), new Vector2(40, -40), new Vector2(420, 250), new Vector2(0, 1));
        Label(scene, panel, "CONTROLS", 36, Pale, new Vector2(0.5f, 0.17f), new Vector2(380, 50));
        var touch = ModeButton(scene, panel, "touch", "TAP TO MOVE", 0.47f);
        var joystick = ModeButton(scene, panel, "joystick", "JOYSTICK", 0.78f);
        var settings = panel.AddComponent<onseting>();
        settings.touch = touch;
        settings.joystick = joystick;
        touch.AddListener(settings.ontouch);
        joystick.AddListener(settings.onjoystick);
    }

    static Button ModeButton(Scene scene, SceneObject parent, string name, string label, float y)
    {
        var o = scene.Create(name, parent);
        var image = o.AddComponent<Image>();
        image.Color = new Rgba(58, 112, 170);
        image.Anchor = new Vector2(0.5f, y);
        image.Size = new Vector2(360, 64);
        image.Roundness = 0.4f;
        var button = o.AddComponent<Button>();
        Label(scene, o, label, 34, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(340, 56));
        return button;
    }

    /// <summary>The loading screen over the menu: a dark veil, a caption and the bar that loads the battle.</summary>
    static (SceneObject Screen, SceneObject Caption) LoadingScreen(Scene scene)
    {
        var canvasObject = scene.Create("loading");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var veil = scene.Create("Veil", canvasObject).AddComponent<Image>();
        veil.Stretch = true;
        veil.Color = new Rgba(12, 16, 20, 235);
        veil.RaycastTarget = true;
        var track = PanelAt(scene, canvasObject, "Track", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 44), new Vector2(0.5f, 0.5f));
        track.GetComponent<Image>()!.Color = new Rgba(50, 58, 66);
        var bar = scene.Create("slider", track).AddComponent<Image>();
        bar.Stretch = true;
        bar.Color = new Rgba(255, 205, 70);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.Roundness = 0.25f;
        var loader = canvasObject.AddComponent<loadbarscript>();
        loader.Num_Scenes = 3;
        loader.slider = bar;
        canvasObject.SetActive(false);

        var caption = Label(scene, canvasObject, "LOADING THE BATTLE", 56, Pale, new Vector2(0.5f, 0.5f), new Vector2(1000, 80));
        caption.Owner.Name = "Ob_loading";
        caption.Owner.SetActive(false);
        return (canvasObject, caption.Owner);
    }

    static Text StatRow(Scene scene, SceneObject parent, string label, float y)
    {
        var name = Label(scene, parent, label, 38, Pale, new Vector2(0.36f, y), new Vector2(420, 54));
        name.Align = TextAlign.Left;
        var value = Label(scene, parent, "", 42, Rgba.White, new Vector2(0.82f, y), new Vector2(180, 54));
        value.Align = TextAlign.Right;
        return value;
    }

    static SceneObject PanelAt(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = scene.Create(name, parent);
        var image = o.AddComponent<Image>();
        image.Color = Panel;
        image.Anchor = anchor;
        image.Pivot = pivot;
        image.Position = position;
        image.Size = size;
        image.Roundness = 0.25f;
        return o;
    }

    static Text Label(Scene scene, SceneObject parent, string value, float size, Rgba color, Vector2 anchor, Vector2 box)
    {
        var t = scene.Create("Text", parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Anchor = anchor;
        t.Size = box;
        return t;
    }
}
