using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Battle;

// The money side of a match: the reward and its count-up displays, and the paid restore of full life.
public sealed partial class ControllPlayer
{
    /// <summary>Price of a full life during a match.</summary>
    public const int RestorePrice = 2000;

    const int WinCoinsPerKill = 500;
    /// <summary>Coins a kill pays after a loss, and when a match is left before its end.</summary>
    public const int LossCoinsPerKill = 100;
    const int BonusPerOpponent = 1500;

    // The count-ups' waits are shorter than any frame, so each display advances one step per frame.
    const float KillsStepWait = 0.00001f;
    const float CoinsStepWait = 0.000001f;

    readonly StepLabels killLabels = new();
    readonly StepLabels bonusLabels = new();
    readonly StepLabels coinLabels = new();

    RoutinePool temp0Routines = null!;
    RoutinePool temp1Routines = null!;
    RoutinePool temp2WinRoutines = null!;
    RoutinePool temp2WonRoutines = null!;
    RoutinePool exitWarningRoutines = null!;

    void CreateRewardRoutines()
    {
        // Each count-up step starts the next before the engine has taken it back: two copies apiece.
        temp0Routines = new RoutinePool(StepKills, KillsStepWait, RestartKills, copies: 2);
        temp1Routines = new RoutinePool(StepBonus, CoinsStepWait, RestartBonus, copies: 2);
        temp2WinRoutines = new RoutinePool(StepWinCoins, CoinsStepWait, RestartWinCoins, copies: 2);
        temp2WonRoutines = new RoutinePool(StepLossCoins, CoinsStepWait, RestartLossCoins, copies: 2);
        exitWarningRoutines = new RoutinePool(null, 2f, EndWarning);
    }

    /// <summary>Opponents of the match that no longer count as <see cref="Tags.Enemy"/>, worked out afresh each time.</summary>
    int Kills() => numenemy - Scene.CountWithTag(Tags.Enemy);

    bool ShowsLoss => canvaswon != null && canvaswon.ActiveSelf;

    // What the reward paid, fixed when it is paid: the count-ups show these and write only the paid screen's texts,
    // even if an opponent dies after the result (a bullet still in flight).
    bool paidLoss;
    int paidKills;

    // ---- the reward ----

    /// <summary>
    /// Pays the match once per battle scene: 500 coins a kill after a win, 100 after a loss, plus 1500 per opponent
    /// of the level at its first clear, which also unlocks the next map and counts the battle. Then starts the count-ups.
    /// </summary>
    public void setcent()
    {
        if (centx) return;
        centx = true;
        if (OwnLevel)
        {
            ShowUnpaid();
            return;
        }
        if (GameProgress.Registered is not { } progress) return;
        // Marker, "LEVEL", "TOTAL BATTLE" and coins are one event: a crash leaves all of it or none.
        using var batch = progress.Batch();

        int played = PlayedLevel(progress);
        if (!progress.IsCleared(played) && Scene.CountWithTag(Tags.Enemy) == 0)
        {
            progress.MarkCleared(played);
            int level = progress.UnlockedLevel;
            if (level + 1 < SceneIds.MapCount) progress.UnlockedLevel = level + 1;
            bonus = numenemy * BonusPerOpponent;
            progress.FirstClears = Increment(progress.FirstClears);
        }

        bool lost = ShowsLoss;
        int coins = progress.Coins;
        int kills = Kills();
        paidLoss = lost;
        paidKills = kills;
        int perKill = lost ? LossCoinsPerKill : WinCoinsPerKill;
        progress.Coins = SaturatedSum(coins, (long)kills * perKill + bonus);

        killLabels.Prepare(1, kills);
        bonusLabels.Prepare(100, bonus);
        coinLabels.Prepare(lost ? 10 : 50, kills * perKill + bonus);
        StartSequence(_temp0cent());
        StartSequence(_temp1cent());
        StartSequence(lost ? _temp2cent_won() : _temp2cent_win());
    }

    /// <summary>A level of one's own: the kills are counted up on the screen, and nothing is paid or stored.</summary>
    void ShowUnpaid()
    {
        paidLoss = ShowsLoss;
        paidKills = Kills();
        killLabels.Prepare(1, paidKills);
        StartSequence(_temp0cent());
    }

    /// <summary>Coins after a reward, held within the store's range: a huge stored total must not wrap round.</summary>
    static int SaturatedSum(int coins, long reward) => (int)Math.Clamp(coins + reward, int.MinValue, int.MaxValue);

    // ---- count-ups: one step a frame until each display reaches its target ----

    IEnumerator<Wait> _temp0cent() => temp0Routines.Rent();

    IEnumerator<Wait> _temp1cent() => temp1Routines.Rent();

    IEnumerator<Wait> _temp2cent_win() => temp2WinRoutines.Rent();

    IEnumerator<Wait> _temp2cent_won() => temp2WonRoutines.Rent();

    bool StepKills() => CountStep(ref temp0cent, paidKills, 1, Uimian, _Uimian, killLabels);

    bool StepBonus() => CountStep(ref temp1cent, bonus, 100, Uiob, _Uiob, bonusLabels);

    bool StepWinCoins() => CountStep(ref temp2cent, paidKills * WinCoinsPerKill + bonus, 50, Uitotal, _Uitotal, coinLabels);

    bool StepLossCoins() => CountStep(ref temp2cent, paidKills * LossCoinsPerKill + bonus, 10, Uitotal, _Uitotal, coinLabels);

    void RestartKills() => StartSequence(_temp0cent());

    void RestartBonus() => StartSequence(_temp1cent());

    void RestartWinCoins() => StartSequence(_temp2cent_win());

    void RestartLossCoins() => StartSequence(_temp2cent_won());

    /// <summary>One step of a count-up; false once the counter has reached its target.</summary>
    bool CountStep(ref int counter, int target, int step, Text? lossText, Text? winText, StepLabels labels)
    {
        if (counter >= target) return false;
        counter += step;
        var text = paidLoss ? lossText : winText;
        if (text != null) text.Value = labels.Of(counter);
        return true;
    }

    // ---- the restore panel ----

    /// <summary>Opens the restore panel: the match pauses and the soldier stands idle.</summary>
    public void Up_Mau()
    {
        clbtn = true;
        Panel_medical?.SetActive(true);
        HoiMau?.SetActive(false);
        clickpos = Transform.Position;
        agent?.SetDestination(clickpos);
        Player._player?.idle();
    }

    /// <summary>Closes the restore panel: the match goes on from where its state stands.</summary>
    public void exit_hoimaubt()
    {
        clbtn = false;
        Panel_medical?.SetActive(false);
        HoiMau?.SetActive(true);
        agent?.SetDestination(Transform.Position);
        clickpos = Transform.Position;
        Player._player?.idle();
    }

    /// <summary>Buys full life for 2000 coins, or shows the not-enough-coins notice for 2 s.</summary>
    public void done_mau()
    {
        // With no opponent left the match is won: full life would buy nothing.
        if (GameProgress.Registered is not { } progress || NoOpponentLeft) return;
        if (progress.Coins < RestorePrice)
        {
            warning?.SetActive(true);
            Panel_medical?.SetActive(false);
            StartSequence(_exit_warning());
            return;
        }
        live = live_tmp;
        // One key, so one commit: the restore is on disk whole or not at all without a batch.
        progress.Coins -= RestorePrice;
        bar.Hit();
        exit_hoimaubt();
    }

    IEnumerator<Wait> _exit_warning() => exitWarningRoutines.Rent();

    void EndWarning()
    {
        warning?.SetActive(false);
        Panel_medical?.SetActive(true);
    }
}
