using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Content;
using Fireline.Game.Menu;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Shop;

// The soldier shop: the three soldiers on the stage, their profiles, and each one's controls under the stage.
static class ShopBuilder
{
    /// <summary>Price of each soldier in coins; soldier 0 is everyone's from the start.</summary>
    static readonly int[] Prices = [0, 12000, 30000];

    /// <summary>Life at the start of a battle and guns in hand, as the battle gives them.</summary>
    static readonly (int Life, int Guns)[] Stats = [(16, 1), (20, 1), (24, 2)];

    static readonly string[][] Descriptions =
    [
        ["Olive fatigues, a helmet", "and a trusty rifle.", "Every recruit starts here."],
        ["Desert tan with a vest", "and a pack for long patrols.", "Takes more hits than a rookie."],
        ["Night blue and a red beret,", "a gun in each hand: two", "shots in every cycle."],
    ];

    const int MaxLife = 24;

    /// <summary>Where the shop's title sits, as a part of the window's height.</summary>
    const float TitleHeight = 0.085f;

    internal static void Shop(Scene scene, ControllerScore controller, SceneObject buyStart)
    {
        var canvasObject = scene.Create("Buy_Canvas");
        canvasObject.AddComponent<Canvas>();
        // Left and Right turn the carousel here, so only Up, Down and Tab move the focus.
        var focus = canvasObject.AddComponent<FocusScope>();
        focus.LeftRightMoveFocus = false;
        controller.Buy_Canvas = canvasObject;

        ButtonAt(scene, canvasObject, "ShopBack", "BACK", new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 90), Grey, 40, new Vector2(0, 0))
            .AddListener(controller.Cl_Return);
        Label(scene, canvasObject, "SOLDIERS", 80, Rgba.White, new Vector2(0.5f, TitleHeight), new Vector2(800, 100));
        controller.cent1 = MainMenuBuilder.CoinPanel(scene, canvasObject, "cent1");
        // Bottom left, clear of the soldier's controls and the ad count's line.
        var hint = Label(scene, canvasObject, "swipe, A / D or Left / Right: other soldiers", 28, Pale, new Vector2(0, 0.965f), new Vector2(700, 40));
        hint.Pivot = new Vector2(0, 0.5f);
        hint.Position = new Vector2(40, 0);
        hint.Align = TextAlign.Left;

        var models = new SceneObject[3];
        var groups = new SceneObject[3];
        var profiles = new SceneObject[3];
        for (int n = 0; n < 3; n++)
        {
            models[n] = Soldier(scene, buyStart, n);
            profiles[n] = Profile(scene, canvasObject, n);
            groups[n] = Box(scene, canvasObject, "Select_" + n, new Vector2(0.6f, 0.84f), Vector2.Zero, new Vector2(760, 200), new Vector2(0.5f, 0.5f), Rgba.Clear, 0);
        }
        var warning = Popup(scene, canvasObject, "warning", "NOT ENOUGH COINS", "Win battles or watch a video for more.", new Rgba(140, 40, 36, 240));
        var success = Popup(scene, canvasObject, "success", "NEW SOLDIER", "Press SELECT to take them into battle.", new Rgba(40, 120, 66, 240));

        (controller.Player_0, controller.Player_1, controller.Player_2) = (models[0], models[1], models[2]);
        (controller.Select_0, controller.Select_1, controller.Select_2) = (groups[0], groups[1], groups[2]);
        for (int n = 0; n < 3; n++)
        {
            var c = groups[n].AddComponent<Select_Controller>();
            c.num = n;
            c.monney = Prices[n];
            c.coinsText = controller.cent1;
            (c.Player_0, c.Player_1, c.Player_2) = (models[0], models[1], models[2]);
            (c.Select_0, c.Select_1, c.Select_2) = (groups[0], groups[1], groups[2]);
            (c.profile_0, c.profile_1, c.profile_2) = (profiles[0], profiles[1], profiles[2]);
            c.warning = warning;
            c.success = success;
            c.shopFocus = focus;
            SoldierControls(scene, groups[n], c);
            groups[n].SetActive(false);
        }
        canvasObject.SetActive(false);
    }

    /// <summary>Soldier <paramref name="n"/> on the stage, turning slowly to show off its gear.</summary>
    static SceneObject Soldier(Scene scene, SceneObject buyStart, int n)
    {
        var o = scene.Create("Player_" + n, buyStart);
        o.Transform.Position = MenuSceneryBuilder.StagePosition + new Vector3(0, MenuSceneryBuilder.StageHeight, 0);
        var model = SoldierModels.Build(o, n);
        model.ShadowRadius = 0;
        var turn = o.AddComponent<ShowcaseTurn>();
        turn.facing = 192f;
        o.SetActive(false);
        return o;
    }

    /// <summary>The select button, the selected mark and the buy panel of one soldier, with the ring's position.</summary>
    static void SoldierControls(Scene scene, SceneObject group, Select_Controller c)
    {
        int n = c.num;
        // Where this soldier sits in the ring of three. The next soldier (A, Left, a swipe to the left) sits to the
        // left, so the highlight moves the way of the key.
        for (int k = 0; k < 3; k++)
            Box(scene, group, "Dot", new Vector2(0.5f, 0.1f), new Vector2((1 - k) * 40f, 0), new Vector2(20, 20), new Vector2(0.5f, 0.5f),
                k == n ? Gold : new Rgba(120, 128, 140, 200), 1f);

        var select = ButtonAt(scene, group, "_select", "SELECT", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(360, 110), Blue, 48);
        select.AddListener(c.Select_Player);
        c._select = select.Owner;
        // The refresh on the controller's first frame shows the right one; until then none shows.
        select.Owner.SetActive(false);

        var selected = Box(scene, group, "_selected", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(360, 110), new Vector2(0.5f, 0.5f), new Rgba(24, 70, 40, 235), 0.35f);
        selected.GetComponent<Image>()!.Outline = new Rgba(96, 222, 112);
        Label(scene, selected, "SELECTED", 48, new Rgba(150, 240, 160), new Vector2(0.5f, 0.5f), new Vector2(340, 100));
        c._selected = selected;
        selected.SetActive(false);

        if (n == 0) return;
        var buy = scene.Create("_buy", group);
        buy.AddComponent<Image>().Stretch = true;
        buy.GetComponent<Image>()!.Color = Rgba.Clear;
        c._buy = buy;
        buy.SetActive(false);
        float coinX = n == 1 ? 0.27f : 0.5f;
        var coins = TwoLineButton(scene, buy, "BuyCoins", "BUY", ControllerScore.GroupedCoins(c.monney), new Vector2(coinX, 0.62f), new Rgba(176, 124, 28));
        coins.Button.AddListener(() => c.Buy_Palyer(1));
        if (n != 1) return;
        var ads = TwoLineButton(scene, buy, "WatchAds", "WATCH AD", Select_Controller.AdCount(0), new Vector2(0.73f, 0.62f), Green);
        ads.Button.AddListener(() => c.Buy_Palyer(0));
        c.txtAdsNum = ads.Second;
        // On a dark strip under the counter, readable over the bright stage.
        var strip = Box(scene, buy, "AdsLeftStrip", new Vector2(0.73f, 1.07f), Vector2.Zero, new Vector2(460, 42), new Vector2(0.5f, 0.5f), Panel, 0.5f);
        var left = Label(scene, strip, Select_Controller.AdsLeft(0), 26, Pale, new Vector2(0.5f, 0.5f), new Vector2(440, 40));
        left.Owner.Name = "AdsLeft";
        c.txtAdsLeft = left;
    }

    static (Button Button, Text Second) TwoLineButton(Scene scene, SceneObject parent, string name, string first, string second, Vector2 anchor, Rgba color)
    {
        var o = Box(scene, parent, name, anchor, Vector2.Zero, new Vector2(340, 110), new Vector2(0.5f, 0.5f), color, 0.35f);
        var button = o.AddComponent<Button>();
        Label(scene, o, first, 36, Rgba.White, new Vector2(0.5f, 0.32f), new Vector2(320, 46));
        var value = Label(scene, o, second, 36, Gold, new Vector2(0.5f, 0.72f), new Vector2(320, 46));
        value.Color = new Rgba(255, 232, 160);
        return (button, value);
    }

    /// <summary>A soldier's profile on the left: name, rank, a few words and what it takes into battle.</summary>
    static SceneObject Profile(Scene scene, SceneObject canvas, int n)
    {
        // Hung under the title (anchored at the same height): in a tall window the stage sits lower and reaches
        // further left, and a panel centred on the height would lie over it.
        var panel = Box(scene, canvas, "profile_" + n, new Vector2(0, TitleHeight), new Vector2(40, 72), new Vector2(560, 600), new Vector2(0, 0), new Rgba(18, 24, 32, 225), 0.08f);
        Label(scene, panel, SoldierModels.Names[n].ToUpperInvariant(), 70, SoldierModels.Accents[n], new Vector2(0.5f, 0.11f), new Vector2(520, 84));
        Label(scene, panel, SoldierModels.Ranks[n], 32, Pale, new Vector2(0.5f, 0.21f), new Vector2(520, 44));
        Lines(scene, panel, 0.33f, 0.065f, 30, Pale, Descriptions[n]);
        var (life, guns) = Stats[n];
        StatBar(scene, panel, "LIFE", life.ToString(), life / (float)MaxLife, 0.65f, SoldierModels.Accents[n]);
        StatBar(scene, panel, "GUNS", guns.ToString(), guns / 2f, 0.8f, SoldierModels.Accents[n]);
        panel.SetActive(false);
        return panel;
    }

    static void StatBar(Scene scene, SceneObject panel, string name, string value, float fill, float y, Rgba color)
    {
        var label = Label(scene, panel, name, 32, Pale, new Vector2(0.07f, y), new Vector2(140, 44));
        label.Pivot = new Vector2(0, 0.5f);
        label.Align = TextAlign.Left;
        var track = Box(scene, panel, name + "Track", new Vector2(0.33f, y), Vector2.Zero, new Vector2(260, 22), new Vector2(0, 0.5f), new Rgba(50, 58, 66), 1f);
        var bar = Box(scene, track, name + "Bar", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(260, 22), new Vector2(0, 0.5f), color, 1f).GetComponent<Image>()!;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = fill;
        var number = Label(scene, panel, value, 36, Rgba.White, new Vector2(0.93f, y), new Vector2(60, 44));
        number.Pivot = new Vector2(1, 0.5f);
        number.Align = TextAlign.Right;
    }

    /// <summary>A message over the shop for the two seconds a purchase popup stays up.</summary>
    static SceneObject Popup(Scene scene, SceneObject canvas, string name, string title, string line, Rgba color)
    {
        var popup = Box(scene, canvas, name, new Vector2(0.6f, 0.2f), Vector2.Zero, new Vector2(760, 140), new Vector2(0.5f, 0.5f), color, 0.2f);
        Label(scene, popup, title, 48, Rgba.White, new Vector2(0.5f, 0.36f), new Vector2(720, 60));
        Label(scene, popup, line, 30, Pale, new Vector2(0.5f, 0.74f), new Vector2(720, 44));
        popup.SetActive(false);
        return popup;
    }
}
