/*
 * Builds the loading screen as one canvas object holding a veil, a bar on a track and a caption,
 * and hands back the canvas and the caption so that the caller can show them. Both come back
 * switched off, and the caption is a child of the canvas, so it shows only when both are on.
 * Turning the canvas on lets loadbarscript run, and its first update starts the battle's load.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Startup;

/// <summary>The menu's loading screen, whose <see cref="loadbarscript"/> loads the battle.</summary>
static class LoadingScreenBuilder
{
    /// <summary>The loading screen over the menu: a dark veil, a caption and the bar that loads the battle.</summary>
    internal static (SceneObject Screen, SceneObject Caption) LoadingScreen(Scene scene)
    {
        var canvasObject = scene.Create("loading");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var veil = scene.Create("Veil", canvasObject).AddComponent<Image>();
        veil.Stretch = true;
        veil.Color = new Rgba(12, 16, 20, 235);
        veil.RaycastTarget = true;
        var track = PanelAt(scene, canvasObject, "Track", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 44), new Vector2(0.5f, 0.5f));
        track.GetComponent<Image>()!.Color = new Rgba(50, 58, 66);
        // Stretched over the track, which gives it its size; loadbarscript then changes only
        // FillAmount.
        var bar = scene.Create("slider", track).AddComponent<Image>();
        bar.Stretch = true;
        bar.Color = new Rgba(255, 205, 70);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.Roundness = 0.25f;
        var loader = canvasObject.AddComponent<loadbarscript>();
        loader.Num_Scenes = SceneIds.Count;
        loader.slider = bar;
        canvasObject.SetActive(false);

        var caption = Label(scene, canvasObject, "LOADING THE BATTLE", 56, Pale, new Vector2(0.5f, 0.5f), new Vector2(1000, 80));
        caption.Owner.Name = "Ob_loading";
        caption.Owner.SetActive(false);
        return (canvasObject, caption.Owner);
    }
}
