using Fireline.Game.Battle;
using Fireline.Game.Menu;
using Fireline.Game.Progress;
using Fireline.Game.Shop;

namespace Fireline.Game;

/// <summary>
/// The registered instances: the static fields through which scripts reach one another. A registered object whose
/// scene was unloaded counts as absent wherever that matters, and the store's accessors keep working through one,
/// so nothing is cleared when a scene changes; a new run starts with none.
/// </summary>
public static class Registrations
{
    /// <summary>Forgets every registered instance, as a fresh start of the game would. A new class that registers itself is added here.</summary>
    public static void Clear()
    {
        ControllerScore.scorecontroll = null;
        GameProgress.Unregister();
        ControllPlayer.coltrplayer = null;
        Player._player = null;
        Select_Controller.select_Controller = null;
        AnimCam.animCam = null;
        Select_Level.select_Level = null;
        Battle.Effects.EffectVariety.Reset();
    }
}
