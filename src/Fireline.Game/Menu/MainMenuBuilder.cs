/*
 * Builds the menu's objects in code and wires them both ways: buttons call the controller's
 * handlers, and the created objects go into the controller's fields for those handlers to show,
 * hide or fill. The controller skips null fields silently, so a forgotten assignment gives a dead
 * display rather than an error. MainCanvas runs the whole build; CoinPanel and StatRow return
 * empty texts that the controller fills later from the store.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

// The main menu's canvas: title, coins, the column of buttons, the record, the chosen map and PLAY, with the panels over it.
static class MainMenuBuilder
{
    /// <summary>The main menu's interface and the panels over it; returns the quit and controls panels, which have canvases of their own.</summary>
    internal static (MenuPanel Quit, MenuPanel Controls) MainCanvas(Scene scene, ControllerScore controller)
    {
        var canvasObject = scene.Create("Main_Canvas");
        canvasObject.AddComponent<Canvas>();
        var focus = canvasObject.AddComponent<FocusScope>();
        // The change to the shop hides this object and the return shows it again; unassigned, the
        // menu would stay up over the shop.
        controller.Main_Canvas = canvasObject;

        // Sized so that, centred on the narrowest canvas (1280), the title clears the coin corner at its right.
        var title = Label(scene, canvasObject, "FIRELINE", 100, Rgba.White, new Vector2(0.5f, 0.1f), new Vector2(600, 120));
        title.Owner.Name = "Title";
        Label(scene, canvasObject, "CLEAR THE MAP  ·  HOLD THE LINE", 28, Pale, new Vector2(0.5f, 0.19f), new Vector2(600, 40));

        controller.cent = CoinPanel(scene, canvasObject, "cent");
        // Sits just below the coin panel: that one starts at 40 and is 84 high, so it ends at 124,
        // and 138 leaves a gap of 14.
        ButtonAt(scene, canvasObject, "FreeCoins", "FREE COINS", new Vector2(1, 0), new Vector2(-40, 138), new Vector2(CoinPanelSize.X, 76), new Rgba(196, 142, 34), 36, new Vector2(1, 0))
            .AddListener(controller.ads_video);

        // Created before the column because its Open method is the handler of the QUIT entry.
        var quit = MenuPanelsBuilder.QuitPanel(scene);
        var column = new (string Name, string Label, Action Handler)[]
        {
            ("Shop", "SOLDIERS", controller.Cl_Buy),
            ("Maps", "MAPS", controller.MapSelect),
            ("Settings", "SETTINGS", controller.cl_setting),
            ("About_Out", "ABOUT", controller.cl_out),
            ("Quit", "QUIT", quit.Open),
        };
        for (int i = 0; i < column.Length; i++)
        {
            var (name, label, handler) = column[i];
            // The 2 is the middle index of five entries, which centres the column: offsets run
            // -224, -112, 0, 112, 224, and 92-high buttons leave gaps of 20. Another entry needs a
            // new middle.
            var b = ButtonAt(scene, canvasObject, name, label, new Vector2(0, 0.5f), new Vector2(40, (i - 2f) * 112f), new Vector2(360, 92), name == "Quit" ? Grey : Blue, 42, new Vector2(0, 0.5f));
            b.AddListener(handler);
            // Matched by the entry's name, so rename both together; cl_out hides this button while
            // the about panel is out and cl_back brings it back.
            if (name == "About_Out") controller.About_Out = b.Owner;
        }

        var stats = PanelAt(scene, canvasObject, "Statistics", new Vector2(1, 0.56f), new Vector2(-40, 0), new Vector2(560, 330), new Vector2(1, 0.5f));
        Label(scene, stats, "RECORD", 46, Gold, new Vector2(0.5f, 0.15f), new Vector2(500, 60));
        // showtotal returns at once when this field is null, so the other two totals depend on it
        // as well.
        controller.totalbattle = StatRow(scene, stats, "Maps cleared", 0.38f);
        controller.totalsacrifies = StatRow(scene, stats, "Soldiers lost", 0.6f);
        controller.totalenemy = StatRow(scene, stats, "Opponents down", 0.82f);

        var chosen = Label(scene, canvasObject, "", 34, Pale, new Vector2(0.5f, 0.75f), new Vector2(900, 48));
        chosen.Owner.Name = "ChosenMap";
        chosen.Owner.AddComponent<ChosenMapLabel>().label = chosen;

        var play = ButtonAt(scene, canvasObject, "Play", "PLAY", new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(460, 130), Red, 64);
        play.Owner.GetComponent<Image>()!.Roundness = 0.5f;
        play.AddListener(controller.StartPlay);
        focus.Default = play;

        // Must exist before the about and settings panels, which both receive it.
        var controls = MenuPanelsBuilder.ControlsPanel(scene);
        MenuPanelsBuilder.AboutPanel(scene, canvasObject, controller, controls);
        MenuPanelsBuilder.SettingsPanel(scene, canvasObject, controller, controls);
        MenuPanelsBuilder.VideoOffer(scene, canvasObject, controller);
        MenuPanelsBuilder.NoInternetNotice(scene, canvasObject, controller);
        return (quit, controls);
    }

    static readonly Vector2 CoinPanelSize = new(340, 84);

    /// <summary>A coin count in the top right corner: the word at the left, the count at the right.</summary>
    internal static Text CoinPanel(Scene scene, SceneObject canvas, string textName)
    {
        var coins = PanelAt(scene, canvas, "CoinPanel", new Vector2(1, 0), new Vector2(-40, 40), CoinPanelSize, new Vector2(1, 0));
        var word = Label(scene, coins, "COINS", 28, Pale, new Vector2(0, 0.5f), new Vector2(110, 50));
        word.Pivot = new Vector2(0, 0.5f);
        word.Position = new Vector2(22, 0);
        word.Align = TextAlign.Left;
        var cent = Label(scene, coins, "", 44, Gold, new Vector2(1, 0.5f), new Vector2(190, 60));
        cent.Pivot = new Vector2(1, 0.5f);
        cent.Position = new Vector2(-22, 0);
        cent.Align = TextAlign.Right;
        cent.Owner.Name = textName;
        return cent;
    }

    /// <summary>
    /// The y is a fraction of the parent's height: 0.38 of the 330-high record panel puts a row's
    /// centre near 125.
    /// </summary>
    static Text StatRow(Scene scene, SceneObject parent, string label, float y)
    {
        var name = Label(scene, parent, label, 38, Pale, new Vector2(0.07f, y), new Vector2(340, 54));
        name.Pivot = new Vector2(0, 0.5f);
        name.Align = TextAlign.Left;
        var value = Label(scene, parent, "", 42, Rgba.White, new Vector2(0.93f, y), new Vector2(160, 54));
        value.Pivot = new Vector2(1, 0.5f);
        value.Align = TextAlign.Right;
        return value;
    }
}
