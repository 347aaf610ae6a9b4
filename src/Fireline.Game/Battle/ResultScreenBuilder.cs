using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Menu;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Battle;

/// <summary>The win and loss screens the soldier's controller shows at the end of a match.</summary>
static class ResultScreenBuilder
{
    /// <summary>A win or loss screen: title, the three count-up rows (kills, bonus, coins), the same map again and the way home.</summary>
    internal static SceneObject CreateResultScreen(Scene scene, string name, string title, string subtitle, Rgba titleColour, ControllerScore score,
        ControllPlayer controller, out Text kills, out Text bonus, out Text coins)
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

        var restart = PlainButton(scene, panel, "Restart", new Vector2(0.28f, 0.85f), Vector2.Zero, new Vector2(320, 96), Grey, new Vector2(0.5f, 0.5f), controller.RestartBattle);
        Label(scene, restart.Owner, "RESTART", 42, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(300, 70));
        var home = PlainButton(scene, panel, "Home", new Vector2(0.72f, 0.85f), Vector2.Zero, new Vector2(320, 96), Blue, new Vector2(0.5f, 0.5f), score.Home);
        Label(scene, home.Owner, "HOME", 46, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(300, 70));
        var focus = screen.AddComponent<FocusScope>();
        focus.Default = home;
        // Space is the fire key: a player still firing when the fight ends must not leave the screen by it.
        focus.SpaceActivates = false;
        screen.AddComponent<ResultScreenGuard>().buttons = [restart, home];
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
}
