using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Content;
using Fireline.Game.Controls;
using Fireline.Game.Menu;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Battle;

/// <summary>The battle's screen: rank badge with the life, kill counter, HEAL, the edge markers, the joystick and FIRE, the key hints.</summary>
static class HudBuilder
{
    /// <summary>Gap between the screen's edges and the HUD, in reference pixels.</summary>
    const float Margin = 24f;

    /// <summary>
    /// The HUD keeps to the top edge and the bottom corners, so the middle of the screen, where the soldier and its
    /// opponents meet, stays clear: the soldier's badge top left, the kill counter top centre, HEAL top right, and
    /// in joystick mode the joystick and FIRE in the bottom corners; key hints sit beside FIRE and HEAL. The
    /// restore panel and the notices come last, so they are drawn over everything else.
    /// </summary>
    internal static PauseMenu CreateHud(Scene scene, ControllPlayer c, ControllerScore score)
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
        scene.Create("TargetMarker").AddComponent<TargetMarker>().controller = c;

        var markers = scene.Create("EdgeMarkers");
        markers.AddComponent(new Canvas { SortOrder = 10, ReceivesPointer = false });
        markers.AddComponent<EdgeMarkers>().controller = c;

        CreateJoystick(scene, hud, c, hints);
        CreateTapModeHints(scene, hud, hints);
        WatchControls(hud.AddComponent<ControlFade>(), c, hints, counter, opener);
        RestorePanelBuilder.CreateRestorePanel(scene, hud, c);
        RestorePanelBuilder.CreateWarning(scene, hud, c);
        var pause = PauseMenu.Build(scene, hud, c);

        // A level of one's own pays nothing and marks no map: its screens say so.
        const string own = "Your own level: nothing is paid or kept";
        c.canvaswin = ResultScreenBuilder.CreateResultScreen(scene, "canvaswin", "VICTORY", c.OwnLevel ? own : "Map cleared", Gold, score, c,
            out c._Uimian, out c._Uiob, out c._Uitotal);
        c.canvaswon = ResultScreenBuilder.CreateResultScreen(scene, "canvaswon", "DEFEATED", c.OwnLevel ? own : "Your soldier has fallen", new Rgba(235, 80, 70), score, c,
            out c.Uimian, out c.Uiob, out c.Uitotal);
        return pause;
    }

    /// <summary>The fight's own controls, which go see-through over a fighter (the panels over the fight do not).</summary>
    static void WatchControls(ControlFade fade, ControllPlayer c, KeyHints hints, SceneObject counter, Button heal)
    {
        fade.controller = c;
        foreach (var badge in new[] { c.Rank_0, c.Rank_1, c.Rank_2, counter, heal.Owner, hints.tapPanel })
            if (badge?.GetComponent<Image>() is { } image) fade.controls.Add(image);
        if (c.joystick != null) fade.controls.Add(c.joystick);
        if (c.Buller?.Owner.GetComponent<Image>() is { } fire) fade.controls.Add(fire);
        foreach (var cap in new[] { hints.fire, hints.target, hints.heal })
            if (cap?.Owner.Transform.Parent?.Owner.GetComponent<Image>() is { } image) fade.controls.Add(image);
    }

    /// <summary>A key's name on a small key cap, placed at an anchor of its parent; its text is set by <see cref="KeyHints"/>.</summary>
    static Text KeyCap(Scene scene, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, float width = 124)
    {
        var cap = scene.Create("KeyHint", parent).AddComponent<Image>();
        cap.Anchor = anchor;
        cap.Pivot = pivot;
        cap.Position = position;
        cap.Size = new Vector2(width, 48);
        cap.Color = new Rgba(14, 18, 24, 200);
        cap.Outline = new Rgba(200, 210, 222);
        cap.Roundness = 0.35f;
        return Label(scene, cap.Owner, "", 26, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(width - 8, 40));
    }

    /// <summary>
    /// Tap mode shows no joystick and no fire button, but the keys and the gamepad still move and fire: a small
    /// panel in the bottom right corner says how.
    /// </summary>
    static void CreateTapModeHints(Scene scene, SceneObject hud, KeyHints hints)
    {
        var panel = PanelAt(scene, hud, "TapModeHints", new Vector2(1, 1), new Vector2(-Margin, -Margin), new Vector2(420, 210), new Vector2(1, 1), PanelEdge);
        hints.tapFire = HintRow(scene, panel, 0.2f, "FIRE AT NEAREST");
        hints.tapTarget = HintRow(scene, panel, 0.5f, "NEXT TARGET");
        hints.tapMove = HintRow(scene, panel, 0.8f, "MOVE");
        hints.tapPanel = panel;
    }

    /// <summary>One row of the tap-mode panel: a key cap and what the key does.</summary>
    static Text HintRow(Scene scene, SceneObject panel, float y, string what)
    {
        var cap = KeyCap(scene, panel, new Vector2(0, y), new Vector2(0, 0.5f), new Vector2(18, 0));
        var label = Label(scene, panel, what, 26, Pale, new Vector2(0, y), new Vector2(250, 40));
        label.Pivot = new Vector2(0, 0.5f);
        label.Position = new Vector2(156, 0);
        label.Align = TextAlign.Left;
        return cap;
    }

    /// <summary>
    /// The badge of each soldier: its rank as a numeral in a ring (a bar there was taken for the life), its rank
    /// and name, and under them the soldier's life; only the selected one shows.
    /// </summary>
    static void CreateRankBadges(Scene scene, SceneObject hud, ControllPlayer c)
    {
        var badges = new SceneObject[3];
        string[] numerals = ["I", "II", "III"];
        for (int s = 0; s < 3; s++)
        {
            var accent = SoldierModels.Accents[s];
            var badge = PanelAt(scene, hud, $"Rank_{s}", new Vector2(0, 0), new Vector2(Margin, Margin), new Vector2(400, 150), new Vector2(0, 0), PanelEdge);
            var emblem = scene.Create("emblem", badge).AddComponent<Image>();
            emblem.Anchor = new Vector2(0, 0.33f);
            emblem.Pivot = new Vector2(0, 0.5f);
            emblem.Position = new Vector2(22, 0);
            emblem.Size = new Vector2(64, 64);
            emblem.Color = new Rgba(14, 18, 24);
            emblem.Outline = accent;
            emblem.Roundness = 1f;
            Label(scene, emblem.Owner, numerals[s], 30, accent, new Vector2(0.5f, 0.5f), new Vector2(56, 40));
            var rank = Label(scene, badge, SoldierModels.Ranks[s], 34, accent, new Vector2(0, 0.22f), new Vector2(280, 44));
            rank.Pivot = new Vector2(0, 0.5f);
            rank.Position = new Vector2(104, 0);
            rank.Align = TextAlign.Left;
            var name = Label(scene, badge, SoldierModels.Names[s], 28, Pale, new Vector2(0, 0.45f), new Vector2(280, 36));
            name.Pivot = new Vector2(0, 0.5f);
            name.Position = new Vector2(104, 0);
            name.Align = TextAlign.Left;
            LifeHud.Build(scene, badge, c, 0.79f, 22f);
            badge.SetActive(false);
            badges[s] = badge;
        }
        c.Rank_0 = badges[0];
        c.Rank_1 = badges[1];
        c.Rank_2 = badges[2];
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
        // Under it, the key that moves the fire to the next opponent.
        hints.target = KeyCap(scene, group, new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-356, -170), width: 200);
        c.Buller = fire;
        c.CanvasJoystick = group;
    }

    internal static void MedicCross(Scene scene, SceneObject parent, Vector2 anchor, float size)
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
