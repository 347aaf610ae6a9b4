/*
 * Builds two pieces of the battle HUD ahead of time, both hidden, and stores them in the soldier
 * controller's fields so that later code only has to switch them on and off. The buttons are bound
 * here straight to the controller's own handlers, so no state is kept in this class. The back keys
 * test whether the stored panel is active to decide what they close, and call the same handler as
 * the X button.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Battle;

/// <summary>The restore panel HEAL opens, and the warning shown when the coins do not cover a restore.</summary>
static class RestorePanelBuilder
{
    /// <summary>The restore panel: a veil over the whole screen, which also pauses the look of the fight, with the panel on it.</summary>
    internal static void CreateRestorePanel(Scene scene, SceneObject hud, ControllPlayer c)
    {
        var veil = Veil(scene, hud, "Panel_medical", new Rgba(0, 0, 0, 110));
        var panel = PanelAt(scene, veil, "MedicBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 460), new Vector2(0.5f, 0.5f), PanelEdge);
        HudBuilder.MedicCross(scene, panel, new Vector2(0.5f, 0.15f), 56);
        Label(scene, panel, "FIELD MEDIC", 56, Rgba.White, new Vector2(0.5f, 0.32f), new Vector2(600, 64));
        Label(scene, panel, "Refill your soldier's life to full.", 32, Pale, new Vector2(0.5f, 0.45f), new Vector2(600, 44));
        Label(scene, panel, "The fight is paused.", 26, Pale.Scale(0.8f), new Vector2(0.5f, 0.54f), new Vector2(600, 36));

        var coin = scene.Create("coin", panel).AddComponent<Image>();
        // Fractions of the 660-wide panel: the coin centres near 257 and the price near 370, at
        // one height, so they read as a single row.
        coin.Anchor = new Vector2(0.39f, 0.66f);
        coin.Size = new Vector2(44, 44);
        coin.Color = Gold;
        coin.Roundness = 1f;
        coin.Outline = new Rgba(160, 110, 20);
        var price = Label(scene, panel, ControllPlayer.RestorePrice.ToString(), 50, Gold, new Vector2(0.56f, 0.66f), new Vector2(200, 60));
        price.Owner.Name = "price";

        var buy = PlainButton(scene, panel, "Buy", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(320, 92), Buy, new Vector2(0.5f, 0.5f), c.done_mau);
        panel.AddComponent<FocusScope>().Default = buy;
        Label(scene, buy.Owner, "BUY", 46, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(300, 70));

        // Anchor and pivot are both the top right corner, so the offset leaves a 16-pixel margin
        // inside the panel's edges.
        var close = PlainButton(scene, panel, "exit_hoimau", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(72, 72), Grey, new Vector2(1, 0), c.exit_hoimaubt);
        Label(scene, close.Owner, "X", 44, Rgba.White, new Vector2(0.5f, 0.5f), new Vector2(60, 60));

        veil.SetActive(false);
        // The veil is stored, not the box: switching it takes the dimming, the box and its focus
        // scope together.
        c.Panel_medical = veil;
        c.exit_hoimau = close.Owner;
    }

    internal static void CreateWarning(Scene scene, SceneObject hud, ControllPlayer c)
    {
        // A child of the HUD itself, so it can show whether or not the restore panel is up.
        var warning = PanelAt(scene, hud, "warning", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 190), new Vector2(0.5f, 0.5f), PanelEdge);
        var image = warning.GetComponent<Image>()!;
        image.Color = new Rgba(120, 24, 28, 235);
        image.Outline = new Rgba(255, 120, 110);
        // Takes the pointer over its own 700 by 190 area only, having no veil.
        image.RaycastTarget = true;
        Label(scene, warning, "Not enough coins", 58, Rgba.White, new Vector2(0.5f, 0.38f), new Vector2(660, 70));
        Label(scene, warning, $"A restore costs {ControllPlayer.RestorePrice} coins.", 30, Pale, new Vector2(0.5f, 0.72f), new Vector2(660, 44));
        warning.SetActive(false);
        c.warning = warning;
    }
}
