using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

/// <summary>
/// The rows of the player's own settings, the same in the menu's settings panel and the battle's: master and
/// effects volume, vsync and the house's interstitials. A panel holding them lets Left and Right work the sliders
/// (its focus scope moves the focus by Up, Down and Tab).
/// </summary>
public static class PlayerSettingsRows
{
    /// <summary>Four rows in <paramref name="box"/>, the first at anchor height <paramref name="top"/>, each <paramref name="step"/> below the last.</summary>
    public static void Build(Scene scene, SceneObject box, float top, float step)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Slider(scene, box, "MasterVolume", "MASTER VOLUME", top, VolumeKind.Master);
        Slider(scene, box, "EffectsVolume", "EFFECTS", top + step, VolumeKind.Effects);
        Toggle(scene, box, "VSync", "VSYNC", top + 2 * step, ToggleKind.VSync);
        Toggle(scene, box, "HouseAds", "HOUSE ADS", top + 3 * step, ToggleKind.InterstitialAds);
    }

    static void RowLabel(Scene scene, SceneObject box, string text, float y)
    {
        var label = Label(scene, box, text, 38, Pale, new Vector2(0.07f, y), new Vector2(360, 56));
        label.Pivot = new Vector2(0, 0.5f);
        label.Align = TextAlign.Left;
    }

    static void Slider(Scene scene, SceneObject box, string name, string text, float y, VolumeKind kind)
    {
        RowLabel(scene, box, text, y);
        var track = PlainButton(scene, box, name, new Vector2(0.93f, y), new Vector2(-110, 0), new Vector2(300, 44), new Rgba(50, 58, 66), new Vector2(1, 0.5f));
        track.Owner.GetComponent<Image>()!.Roundness = 1f;
        var fill = scene.Create("Fill", track.Owner).AddComponent<Image>();
        fill.Stretch = true;
        fill.Color = Gold;
        fill.Fill = FillMethod.Horizontal;
        fill.Roundness = 1f;
        var percent = Label(scene, box, "", 34, Rgba.White, new Vector2(0.93f, y), new Vector2(100, 50), name + "Percent");
        percent.Pivot = new Vector2(1, 0.5f);
        percent.Align = TextAlign.Right;
        var slider = track.Owner.AddComponent<SettingsSlider>();
        slider.button = track;
        slider.fill = fill;
        slider.percent = percent;
        slider.kind = kind;
    }

    static void Toggle(Scene scene, SceneObject box, string name, string text, float y, ToggleKind kind)
    {
        RowLabel(scene, box, text, y);
        var button = ButtonAt(scene, box, name, "", new Vector2(0.93f, y), Vector2.Zero, new Vector2(220, 72), SettingsToggle.OnColour, 38, new Vector2(1, 0.5f));
        var toggle = button.Owner.AddComponent<SettingsToggle>();
        toggle.face = button.Owner.GetComponent<Image>();
        toggle.caption = button.Owner.GetComponentInChildren<Text>();
        toggle.kind = kind;
        button.AddListener(toggle.Flip);
    }
}
