using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Menu;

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

        var controller = scene.Create("ControllerScore").AddComponent<ControllerScore>();
        controller.Main_Canvas = canvasObject;
        controller.cent = cent;
        controller.totalbattle = battle;
        controller.totalsacrifies = sacrifies;
        controller.totalenemy = enemy;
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
