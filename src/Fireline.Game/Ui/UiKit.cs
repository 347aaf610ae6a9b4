using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Ui;

/// <summary>
/// The interface kit every scene builder uses: one palette, and the panel, button and label builders. Sizes and
/// positions are reference pixels (1920x1080); anchors are fractions of the parent.
/// </summary>
static class UiKit
{
    /// <summary>Dark glass behind panels and badges.</summary>
    public static readonly Rgba Panel = new(22, 28, 36, 215);

    /// <summary>The rim of the battle's panels, which stand over a busy map.</summary>
    public static readonly Rgba PanelEdge = new(90, 110, 130);

    public static readonly Rgba Gold = new(255, 205, 70);
    public static readonly Rgba Pale = new(215, 222, 230);
    public static readonly Rgba Blue = new(58, 112, 170);
    public static readonly Rgba Green = new(56, 150, 84);
    public static readonly Rgba Red = new(214, 64, 52);
    public static readonly Rgba Grey = new(72, 80, 92);

    /// <summary>A veil that dims what lies under a screen or a popup.</summary>
    public static readonly Rgba Shade = new(0, 0, 0, 150);

    /// <summary>The restore panel's opener and cross.</summary>
    public static readonly Rgba Medic = new(200, 46, 52);

    /// <summary>The restore panel's buy button.</summary>
    public static readonly Rgba Buy = new(58, 168, 92);

    /// <summary>The fill of a health bar.</summary>
    public static readonly Rgba Life = new(96, 222, 112);

    /// <summary>Dark and soft text on the logo's light background.</summary>
    public static readonly Rgba Ink = new(40, 36, 34);
    public static readonly Rgba InkSoft = new(110, 100, 92);

    const float PanelRoundness = 0.25f;
    const float ButtonRoundness = 0.35f;

    /// <summary>A centred line of text in a box at an anchor point of its parent.</summary>
    public static Text Label(Scene scene, SceneObject parent, string value, float fontSize, Rgba colour, Vector2 anchor, Vector2 box, string name = "Text")
    {
        var t = scene.Create(name, parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Anchor = anchor;
        t.Size = box;
        return t;
    }

    /// <summary>A plain rectangle (rounded by <paramref name="roundness"/>, 0 to 1).</summary>
    public static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Rgba color, float roundness)
    {
        var o = scene.Create(name, parent);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Anchor = anchor;
        image.Pivot = pivot;
        image.Position = position;
        image.Size = size;
        image.Roundness = roundness;
        return o;
    }

    /// <summary>A panel in the palette's dark glass, with a rim when <paramref name="outline"/> is given.</summary>
    public static SceneObject PanelAt(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Rgba? outline = null)
    {
        var o = Box(scene, parent, name, anchor, position, size, pivot, Panel, PanelRoundness);
        if (outline is { } edge) o.GetComponent<Image>()!.Outline = edge;
        return o;
    }

    /// <summary>A full-size image over its parent that takes the pointer, so nothing beneath it can be pressed.</summary>
    public static SceneObject Veil(Scene scene, SceneObject parent, string name, Rgba color)
    {
        var o = scene.Create(name, parent);
        var image = o.AddComponent<Image>();
        image.Stretch = true;
        image.Color = color;
        image.RaycastTarget = true;
        return o;
    }

    /// <summary>A button without a caption (its parts are the caller's), calling <paramref name="onClick"/> when given.</summary>
    public static Button PlainButton(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Vector2? pivot = null, Action? onClick = null)
    {
        var o = Box(scene, parent, name, anchor, position, size, pivot ?? new Vector2(0.5f, 0.5f), color, ButtonRoundness);
        var button = o.AddComponent<Button>();
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    /// <summary>A button with a white caption across it.</summary>
    public static Button ButtonAt(Scene scene, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float fontSize, Vector2? pivot = null)
    {
        var button = PlainButton(scene, parent, name, anchor, position, size, color, pivot);
        Label(scene, button.Owner, label, fontSize, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(size.X - 20, size.Y - 10));
        return button;
    }

    /// <summary>Left-aligned lines of text, one under the other, from <paramref name="top"/> down (anchor heights).</summary>
    public static void Lines(Scene scene, SceneObject parent, float top, float step, float fontSize, Rgba color, params string[] lines)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(lines);
        var box = new Vector2(parent.GetComponent<UiElement>()!.Size.X * 0.86f, fontSize * 1.4f);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var t = Label(scene, parent, lines[i], fontSize, color, new Vector2(0.07f, top + i * step), box);
            t.Pivot = new Vector2(0, 0.5f);
            t.Align = TextAlign.Left;
        }
    }
}
