using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Content.Levels;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

// The map screen: a scroll view of twenty map cards, each with the map's plan, its lock and its marks.
static class MapScreenBuilder
{
    /// <summary>A map card at scale 1; the scroller shows it at 0.8 when centred and 0.4 beside.</summary>
    static readonly Vector2 CardSize = new(520, 600);

    const float CardSpacing = 380f;

    /// <summary>Largest side of a map's plan on its card.</summary>
    const float PlanSide = 440f;

    static readonly Rgba CardBase = new(28, 34, 42);
    static readonly Rgba OpenMark = new(56, 150, 84);
    static readonly Rgba ChosenMark = new(236, 184, 52);

    internal static void MapScreen(Scene scene, ControllerScore controller)
    {
        var screen = scene.Create("select_map");
        screen.AddComponent<Canvas>().SortOrder = 5;
        // Left and Right move one map here, so only Up, Down and Tab move the focus.
        var focus = screen.AddComponent<FocusScope>();
        focus.LeftRightMoveFocus = false;
        controller.select_map = screen;
        Veil(scene, screen, "MapBackdrop", new Rgba(16, 20, 26));
        Label(scene, screen, "CHOOSE A MAP", 72, Rgba.White, new Vector2(0.5f, 0.08f), new Vector2(900, 90));
        Label(scene, screen, "swipe, scroll or Left / Right to browse  ·  choose an open map", 30, Pale, new Vector2(0.5f, 0.15f), new Vector2(1000, 44));
        ButtonAt(scene, screen, "MapBack", "BACK", new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 90), Grey, 40, new Vector2(0, 0))
            .AddListener(controller.BackMapSelect);
        var play = ButtonAt(scene, screen, "MapPlay", "PLAY", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(340, 110), Red, 56, new Vector2(1, 1));
        play.Owner.GetComponent<Image>()!.Roundness = 0.5f;
        var player = play.Owner.AddComponent<MapPlayButton>();
        play.AddListener(player.Play);
        focus.Default = play;
        var notice = Label(scene, screen, "", 34, Gold, new Vector2(1, 1), new Vector2(520, 48), "MapPlayNotice");
        notice.Pivot = new Vector2(1, 1);
        notice.Position = new Vector2(-40, -160);
        notice.Align = TextAlign.Right;
        notice.Owner.SetActive(false);
        player.notice = notice;

        // Wider than any window: the cards run out under the screen's edges.
        var viewport = Box(scene, screen, "MapScroll", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(4000, 640), new Vector2(0.5f, 0.5f), Rgba.Clear, 0);
        var view = viewport.AddComponent<ScrollView>();
        var content = Box(scene, viewport, "Content", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 640), new Vector2(0, 0.5f), Rgba.Clear, 0);

        var maps = MapCatalog.Maps;
        int count = maps.Length;
        controller.LOCKS = new SceneObject?[count];
        controller.UNLOCKS = new SceneObject?[count];
        controller.LEVELS_PLAY = new SceneObject?[count];
        var labels = new SceneObject?[count];
        for (int i = 0; i < count; i++)
        {
            MapCard(scene, content, i, maps[i], controller);
            labels[i] = MapLabel(scene, screen, i);
        }

        var track = Box(scene, screen, "MapScrollbar", new Vector2(0.5f, 0.915f), Vector2.Zero, new Vector2(480, 22), new Vector2(0.5f, 0.5f), new Rgba(50, 58, 66), 1f);
        var handle = Box(scene, track, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 22), new Vector2(0, 0.5f), Gold, 1f);
        var scrollbar = track.AddComponent<Scrollbar>();
        scrollbar.Handle = handle.GetComponent<Image>();
        scrollbar.HandleSize = 0.1f;

        view.ItemSpacing = CardSpacing;
        view.Content = content.GetComponent<UiElement>();
        view.Scrollbar = scrollbar;

        var swipe = content.AddComponent<Swipe_Map>();
        player.swipe = swipe;
        swipe.scrollbar = scrollbar;
        swipe.text_Map = labels;
        screen.SetActive(false);
    }

    /// <summary>One map's card: its plan, the choose button over it, the open and chosen marks, and the lock on top.</summary>
    static void MapCard(Scene scene, SceneObject content, int index, LevelData level, ControllerScore controller)
    {
        var card = Box(scene, content, "Map " + index, new Vector2(0, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f), CardBase, 0.06f);
        float start = index == 0 ? Swipe_Map.CentredScale : Swipe_Map.SideScale;
        card.Transform.LocalScale = new Vector3(start, start, 0f);
        Plan(scene, card, level);

        var choose = Box(scene, card, "Choose", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f), Rgba.Clear, 0);
        var button = choose.AddComponent<Button>();
        var select = choose.AddComponent<Select_Level>();
        select.level = index;
        button.AddListener(select.run_btn);

        var open = Band(scene, card, "Open", OpenMark, "OPEN", Rgba.White);
        open.SetActive(false);
        controller.UNLOCKS![index] = open;

        var chosen = scene.Create("Chosen", card);
        chosen.AddComponent<Image>().Stretch = true;
        chosen.GetComponent<Image>()!.Color = Rgba.Clear;
        Band(scene, chosen, "ChosenBand", ChosenMark, "CHOSEN", new Rgba(40, 30, 10));
        Frame(scene, chosen, ChosenMark, 10f);
        chosen.SetActive(false);
        controller.LEVELS_PLAY![index] = chosen;

        var lockCover = Veil(scene, card, "Lock", new Rgba(8, 10, 14, 215));
        LockIcon(scene, lockCover);
        // Under the padlock, what opens it: each first clear opens the next map, so the map before this one. One short
        // line, as a card beside the centred one is drawn small and its text is not.
        Label(scene, lockCover, index > 0 ? $"CLEAR MAP {index}" : "LOCKED", 26, Gold, new Vector2(0.5f, 0.72f), new Vector2(480, 44));
        controller.LOCKS![index] = lockCover;
    }

    /// <summary>The map seen from above, as the battle camera sees it: +z up the card, walls, the start and the opponents.</summary>
    static void Plan(Scene scene, SceneObject card, LevelData level)
    {
        float k = PlanSide / MathF.Max(level.Width, level.Depth);
        var min = level.Min;
        var max = level.Max;
        var plan = Box(scene, card, "Plan", new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(level.Width * k, level.Depth * k), new Vector2(0.5f, 0.5f), level.Settings.Ground, 0);
        Vector2 At(Vector3 world) => new((world.X - min.X) * k, (max.Z - world.Z) * k);
        foreach (var wall in level.Walls)
        {
            var size = new Vector2(MathF.Max(2f, wall.Size.X * k), MathF.Max(2f, wall.Size.Z * k));
            var centre = At(wall.Center);
            Box(scene, plan, "PlanWall", Vector2.Zero, centre - size / 2, size, Vector2.Zero, level.Settings.Wall.Scale(0.8f), 0);
        }
        foreach (var soldier in level.Soldiers) Dot(scene, plan, At(soldier.Position), 14f, new Rgba(226, 60, 48));
        foreach (var zombie in level.Zombies) Dot(scene, plan, At(zombie.Position), 14f, new Rgba(126, 224, 92));
        Dot(scene, plan, At(level.PlayerStart), 20f, Gold);
    }

    static void Dot(Scene scene, SceneObject plan, Vector2 at, float size, Rgba color) =>
        Box(scene, plan, "Dot", Vector2.Zero, at, new Vector2(size, size), new Vector2(0.5f, 0.5f), color, 1f);

    /// <summary>A coloured strip with a word along the card's foot.</summary>
    static SceneObject Band(Scene scene, SceneObject parent, string name, Rgba color, string word, Rgba ink)
    {
        var band = Box(scene, parent, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CardSize.X, 72), new Vector2(0.5f, 1f), color, 0.2f);
        Label(scene, band, word, 34, ink, new Vector2(0.5f, 0.5f), new Vector2(CardSize.X - 40, 60));
        return band;
    }

    /// <summary>Four bars round the inside of the card.</summary>
    static void Frame(Scene scene, SceneObject parent, Rgba color, float width)
    {
        Box(scene, parent, "Top", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CardSize.X, width), new Vector2(0.5f, 0), color, 0);
        Box(scene, parent, "Left", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, CardSize.Y), new Vector2(0, 0.5f), color, 0);
        Box(scene, parent, "Right", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width, CardSize.Y), new Vector2(1, 0.5f), color, 0);
    }

    /// <summary>A padlock: a shackle of three bars over a body.</summary>
    static void LockIcon(Scene scene, SceneObject parent)
    {
        var metal = new Rgba(150, 156, 168);
        Box(scene, parent, "ShackleLeft", new Vector2(0.5f, 0.45f), new Vector2(-44, -70), new Vector2(18, 70), new Vector2(0.5f, 0.5f), metal, 0);
        Box(scene, parent, "ShackleRight", new Vector2(0.5f, 0.45f), new Vector2(44, -70), new Vector2(18, 70), new Vector2(0.5f, 0.5f), metal, 0);
        Box(scene, parent, "ShackleTop", new Vector2(0.5f, 0.45f), new Vector2(0, -104), new Vector2(106, 18), new Vector2(0.5f, 0.5f), metal, 0.5f);
        Box(scene, parent, "Body", new Vector2(0.5f, 0.45f), new Vector2(0, 0), new Vector2(150, 120), new Vector2(0.5f, 0.5f), metal, 0.2f);
        Box(scene, parent, "Keyhole", new Vector2(0.5f, 0.45f), new Vector2(0, -6), new Vector2(20, 44), new Vector2(0.5f, 0.5f), new Rgba(40, 44, 52), 1f);
    }

    /// <summary>A map's label under the list: its title and what waits on it. Only the centred map's is shown.</summary>
    static SceneObject MapLabel(Scene scene, SceneObject screen, int index)
    {
        var label = Box(scene, screen, "text_Map " + index, new Vector2(0.5f, 0.815f), Vector2.Zero, new Vector2(1000, 110), new Vector2(0.5f, 0.5f), Rgba.Clear, 0);
        Label(scene, label, MapCatalog.Title(index), 46, Rgba.White, new Vector2(0.5f, 0.28f), new Vector2(1000, 60));
        Label(scene, label, MapCatalog.Opponents(index), 32, Pale, new Vector2(0.5f, 0.8f), new Vector2(1000, 44));
        label.SetActive(false);
        return label;
    }
}
