/*
 * Lays a veil with a box, two lines of text and two buttons over the ad screen, and passes each
 * answer straight to the player, so nothing is decided here.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Menu;

/// <summary>Builds the question over the rewarded video before it is closed early: keep watching (the default) or stop.</summary>
public static class StopVideoQuestion
{
    public static SceneObject Build(Scene scene, SceneObject adScreen, HouseAdScreen player)
    {
        var veil = Veil(scene, adScreen, "StopVideo", Shade);
        var focus = veil.AddComponent<FocusScope>();
        var box = Box(scene, veil, "StopVideoBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 420), new Vector2(0.5f, 0.5f), new Rgba(22, 28, 36, 250), 0.08f);
        Label(scene, box, "Stop the video?", 60, Gold, new Vector2(0.5f, 0.18f), new Vector2(760, 76));
        Label(scene, box, "Stopped early, it earns no reward.", 34, Pale, new Vector2(0.5f, 0.38f), new Vector2(760, 50));
        var keep = ButtonAt(scene, box, "KeepWatching", "KEEP WATCHING", new Vector2(0.28f, 0.7f), Vector2.Zero, new Vector2(340, 96), Green, 38);
        keep.AddListener(player.KeepWatching);
        ButtonAt(scene, box, "StopVideoYes", "STOP", new Vector2(0.74f, 0.7f), Vector2.Zero, new Vector2(300, 96), Grey, 40)
            .AddListener(player.StopVideo);
        // Set only now because the button has to exist first; confirming without moving the focus
        // then keeps the video running.
        focus.Default = keep;
        // Hidden once everything is in place; the caller activates the returned veil to ask the
        // question.
        veil.SetActive(false);
        return veil;
    }
}
