using Fireline.Game.Menu;
using Fireline.Game.Progress;

namespace Fireline.Game.Battle;

// Leaving a match before its end, and playing its map again.
public sealed partial class ControllPlayer
{
    /// <summary>
    /// Pays a match left before its end as a loss of the kills made so far (100 coins each), once per battle like
    /// any reward. It marks no clear, opens no map and counts no soldier lost: the soldier walked away.
    /// </summary>
    public void PayLeftMatch()
    {
        if (centx) return;
        centx = true;
        if (OwnLevel || GameProgress.Registered is not { } progress) return;
        progress.Coins = SaturatedSum(progress.Coins, (long)Kills() * LossCoinsPerKill);
    }

    /// <summary>The same map again, from a fresh battle scene; a match not yet decided is paid as left.</summary>
    public void RestartBattle()
    {
        PayLeftMatch();
        Runtime.LoadScene(SceneIds.BattleName);
    }

    /// <summary>Leaves the match for the menu, paid as a loss of the kills made.</summary>
    public void LeaveBattle()
    {
        PayLeftMatch();
        ControllerScore.scorecontroll?.Home();
    }
}
