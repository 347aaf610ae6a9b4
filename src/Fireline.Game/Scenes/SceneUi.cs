using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Scenes;

/// <summary>Small builders the scene builders share for their interfaces.</summary>
static class SceneUi
{
    /// <summary>A centred line of text in a box at an anchor point of its parent (reference pixels).</summary>
    public static Text Label(Scene scene, SceneObject parent, string value, float fontSize, Rgba colour, Vector2 anchor, Vector2 box)
    {
        var t = scene.Create("Text", parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Anchor = anchor;
        t.Size = box;
        return t;
    }
}
