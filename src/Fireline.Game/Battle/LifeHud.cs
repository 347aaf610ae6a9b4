using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Battle;

/// <summary>
/// The soldier's life, always on the HUD: a medic's cross, a bar that drains from the right and turns amber then red
/// as the life runs low, and the life left as a number. The bar over the soldier's head still shows after each hit.
/// </summary>
public sealed class LifeHud : Behaviour
{
    /// <summary>Width and height of the bar, in reference pixels.</summary>
    public const float BarWidth = 210f, BarHeight = 26f;

    public ControllPlayer? controller;
    public Image? fill;
    public Text? number;

    int shownLife = int.MinValue, shownFull = int.MinValue;
    string[] texts = [];

    /// <summary>
    /// Builds the row under <paramref name="parent"/>, its middle at <paramref name="anchorY"/> of the parent's
    /// height, from <paramref name="left"/> reference pixels in, and returns its script.
    /// </summary>
    public static LifeHud Build(Scene scene, SceneObject parent, ControllPlayer controller, float anchorY, float left)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var row = scene.Create("Life", parent);
        var hud = row.AddComponent<LifeHud>();
        hud.controller = controller;

        var h = Piece(scene, row, "crossH", new Vector2(left, 0f), new Vector2(30, 10), BattlePalette.LifeFull, anchorY);
        h.Roundness = 0.2f;
        var v = Piece(scene, row, "crossV", new Vector2(left + 10, 0f), new Vector2(10, 30), BattlePalette.LifeFull, anchorY);
        v.Roundness = 0.2f;

        var back = Piece(scene, row, "lifeBack", new Vector2(left + 44, 0f), new Vector2(BarWidth, BarHeight), BattlePalette.LifeBack, anchorY);
        back.Outline = BattlePalette.LifeEdge;
        back.Roundness = 0.3f;
        var bar = scene.Create("lifeFill", back.Owner).AddComponent<Image>();
        bar.Anchor = new Vector2(0f, 0.5f);
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.Position = new Vector2(3f, 0f);
        bar.Size = new Vector2(BarWidth - 6f, BarHeight - 6f);
        bar.Color = BattlePalette.LifeFull;
        bar.Fill = FillMethod.Horizontal;
        bar.Roundness = 0.3f;
        hud.fill = bar;

        var text = scene.Create("lifeNumber", row).AddComponent<Text>();
        text.Anchor = new Vector2(0f, anchorY);
        text.Pivot = new Vector2(0f, 0.5f);
        text.Position = new Vector2(left + 44 + BarWidth + 10, 0f);
        text.Size = new Vector2(86, 40);
        text.FontSize = 32;
        text.Align = TextAlign.Left;
        text.Color = Rgba.White;
        hud.number = text;
        return hud;
    }

    static Image Piece(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size, Rgba colour, float anchorY)
    {
        var image = scene.Create(name, parent).AddComponent<Image>();
        image.Anchor = new Vector2(0f, anchorY);
        image.Pivot = new Vector2(0f, 0.5f);
        image.Position = position;
        image.Size = size;
        image.Color = colour;
        return image;
    }

    protected override void Update()
    {
        var c = controller;
        if (c == null) return;
        int full = Math.Max(c.templive, 1);
        int life = Math.Clamp(c.live, 0, full);
        if (life == shownLife && full == shownFull) return;
        if (texts.Length != full + 1)
        {
            // Every life the bar can show, written once, so that a hit builds no string.
            texts = new string[full + 1];
            for (int k = 0; k <= full; k++) texts[k] = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        shownLife = life;
        shownFull = full;
        float share = life / (float)full;
        if (fill != null)
        {
            fill.FillAmount = share;
            // The colour of the life, at the opacity the HUD gives the bar now.
            fill.Color = BattlePalette.LifeColour(share) with { A = fill.Color.A };
        }
        if (number != null) number.Value = texts[life];
    }
}
