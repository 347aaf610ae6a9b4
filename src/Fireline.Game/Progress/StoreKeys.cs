namespace Fireline.Game.Progress;

/// <summary>
/// Every key of the progress store, exactly as it is stored. Saved progress depends on these texts, so they never
/// change; the names here are ours, the values are the file format. <see cref="GameProgress"/> is the one reader
/// and writer.
/// </summary>
public static class StoreKeys
{
    /// <summary>The player's coins.</summary>
    public const string TotalCent = "TOTAL CENT";

    /// <summary>Levels cleared for the first time (not matches played).</summary>
    public const string TotalBattle = "TOTAL BATTLE";

    /// <summary>Times the player's soldier has died.</summary>
    public const string TotalSacrifies = "TOTAL SACRIFIES";

    /// <summary>Opponents killed.</summary>
    public const string TotalEnemy = "TOTAL ENEMY";

    /// <summary>The sound switch: 1 on, 0 off.</summary>
    public const string TurnSound = "TURN SOUND";

    /// <summary>The selected soldier, 0 to 2.</summary>
    public const string SelectSolider = "SELECT SOLIDER";

    /// <summary>Soldier 0 is owned when this is exactly 1.</summary>
    public const string Player0 = "PLAYER 0";

    /// <summary>Soldier 1 is owned when this is exactly 1.</summary>
    public const string Player1 = "PLAYER 1";

    /// <summary>Soldier 2 is owned when this is exactly 1.</summary>
    public const string Player2 = "PLAYER 2";

    /// <summary>The highest unlocked map.</summary>
    public const string Level = "LEVEL";

    /// <summary>The map chosen to play next.</summary>
    public const string LevelPlay = "LEVEL_PLAY";

    /// <summary>First-run marker: present once the first-run values are written; its value is never read.</summary>
    public const string IsGameStart = "ISGAMESTART";

    /// <summary>The control mode: 0 joystick, any other value tap.</summary>
    public const string Controll = "Controll";

    /// <summary>Rewarded ads completed towards soldier 1.</summary>
    public const string PlayerOne = "PLAYERONE";

    /// <summary>The start of a level's first-clear marker; <see cref="LevelCleared"/> forms the whole key.</summary>
    public const string LevelClearedPrefix = "Level_";

    /// <summary>The first-clear marker of <paramref name="level"/>: the prefix and the number in plain decimal, "Level_7".</summary>
    public static string LevelCleared(int level) => LevelClearedPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
