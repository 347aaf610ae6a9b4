using Fireline.Engine.Core;

namespace Fireline.Game.Menu;

/// <summary>
/// The button of one map on the map screen: pressing it makes <see cref="level"/> the map the next battle plays.
/// It makes no lock test; a locked map's lock covers its button.
/// </summary>
public sealed class Select_Level : Behaviour
{
    /// <summary>The registered instance; nothing reads it.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static Select_Level? select_Level;
#pragma warning restore CA2211

    /// <summary>Index of this button's map, 0 to 19.</summary>
    public int level;

    protected override void Start() => makecontrplay();

    /// <summary>Registers this button unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (select_Level == null || !select_Level.Owner.Exists) select_Level = this;
    }

    public void run_btn()
    {
        var score = ControllerScore.scorecontroll;
        if (score == null) return;
        score.re_level(level);
        score.SetLevelPLAY(level);
        // The chosen map comes to the middle of the list: PLAY plays the map on show.
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Swipe_Map>() is not { } swipe) continue;
            swipe.GlideTo(level);
            break;
        }
    }
}
