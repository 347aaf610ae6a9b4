using Fireline.Engine.Store;

namespace Fireline.Game.Progress;

/// <summary>
/// The progress store's front door: every key the game keeps, read and written by meaning. Every read passes the
/// default 0, so first-run values come only from <see cref="WriteFirstRunValues"/>. It holds nothing but the store,
/// so any instance over the same store serves; scripts keep the one they make rather than make one a frame.
/// </summary>
public sealed class GameProgress
{
    static GameProgress? registered;

    readonly ProgressStore store;

    public GameProgress(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    /// <summary>
    /// The front door of the registered progress controller, or null before one has registered in this run. Most
    /// keys are reached through it, so a scene without a registered controller reads and writes none of them.
    /// </summary>
    public static GameProgress? Registered => registered;

    /// <summary>Makes <paramref name="progress"/> the registered front door; the menu's progress controller calls this when it registers.</summary>
    public static void Register(GameProgress progress) => registered = progress;

    /// <summary>Forgets the registered front door; <see cref="Registrations.Clear"/> calls it when a run starts.</summary>
    internal static void Unregister() => registered = null;

    /// <summary>Coins.</summary>
    public int Coins
    {
        get => store.Get(StoreKeys.TotalCent);
        set => store.Set(StoreKeys.TotalCent, value);
    }

    /// <summary>Levels cleared for the first time.</summary>
    public int FirstClears
    {
        get => store.Get(StoreKeys.TotalBattle);
        set => store.Set(StoreKeys.TotalBattle, value);
    }

    /// <summary>Deaths of the player's soldier.</summary>
    public int Deaths
    {
        get => store.Get(StoreKeys.TotalSacrifies);
        set => store.Set(StoreKeys.TotalSacrifies, value);
    }

    /// <summary>Opponents killed.</summary>
    public int Kills
    {
        get => store.Get(StoreKeys.TotalEnemy);
        set => store.Set(StoreKeys.TotalEnemy, value);
    }

    /// <summary>The sound switch: 1 on, 0 off; also the volume the scenes play at.</summary>
    public int Sound
    {
        get => store.Get(StoreKeys.TurnSound);
        set => store.Set(StoreKeys.TurnSound, value);
    }

    /// <summary>The selected soldier; meant to be 0 to 2, but whatever is stored comes back.</summary>
    public int SelectedSoldier
    {
        get => store.Get(StoreKeys.SelectSolider);
        set => store.Set(StoreKeys.SelectSolider, value);
    }

    /// <summary>The ownership value of soldier 0, 1 or 2: owned when it is exactly 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="soldier"/> is not 0, 1 or 2.</exception>
    public int GetOwned(int soldier) => store.Get(OwnedKey(soldier));

    /// <summary>Writes the ownership value of soldier 0, 1 or 2.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="soldier"/> is not 0, 1 or 2.</exception>
    public void SetOwned(int soldier, int value) => store.Set(OwnedKey(soldier), value);

    /// <summary>The highest unlocked map.</summary>
    public int UnlockedLevel
    {
        get => store.Get(StoreKeys.Level);
        set => store.Set(StoreKeys.Level, value);
    }

    /// <summary>The map chosen to play next, as stored (it may lie outside the maps).</summary>
    public int ChosenLevel
    {
        get => store.Get(StoreKeys.LevelPlay);
        set => store.Set(StoreKeys.LevelPlay, value);
    }

    /// <summary>The control mode: 0 joystick, any other value tap.</summary>
    public int ControlMode
    {
        get => store.Get(StoreKeys.Controll, 0);
        set => store.Set(StoreKeys.Controll, value);
    }

    /// <summary>Rewarded ads completed towards soldier 1.</summary>
    public int SoldierOneAds
    {
        get => store.Get(StoreKeys.PlayerOne, 0);
        set => store.Set(StoreKeys.PlayerOne, value);
    }

    /// <summary>True once the first-run values are in the store.</summary>
    public bool HasFirstRunValues => store.HasKey(StoreKeys.IsGameStart);

    /// <summary>True once <paramref name="level"/> has been cleared; only the marker's presence counts.</summary>
    public bool IsCleared(int level) => store.HasKey(StoreKeys.LevelCleared(level));

    /// <summary>Marks <paramref name="level"/> as cleared; the marker's value is always 0.</summary>
    public void MarkCleared(int level) => store.Set(StoreKeys.LevelCleared(level), 0);

    /// <summary>
    /// Groups the sets of one game event: they reach the disk together, in one commit, when the returned batch is
    /// disposed, so a crash leaves the whole event or none of it. Reads see the sets at once.
    /// </summary>
    public Batch Batch() => store.Batch();

    /// <summary>
    /// Writes the first-run values once per installation, in one commit with the marker. The program runs it before
    /// applying --set, so that those land on top.
    /// </summary>
    /// <returns>True if the values were written (the store was fresh).</returns>
    public bool WriteFirstRunValues()
    {
        if (HasFirstRunValues) return false;
        using var batch = store.Batch();
        Coins = 20000;
        FirstClears = 0;
        Deaths = 0;
        Kills = 0;
        Sound = 1;
        SelectedSoldier = 0;
        SetOwned(0, 1);
        SetOwned(1, 0);
        SetOwned(2, 0);
        UnlockedLevel = 0;
        ChosenLevel = 0;
        store.Set(StoreKeys.IsGameStart, 0);
        return true;
    }

    static string OwnedKey(int soldier) => soldier switch
    {
        0 => StoreKeys.Player0,
        1 => StoreKeys.Player1,
        2 => StoreKeys.Player2,
        _ => throw new ArgumentOutOfRangeException(nameof(soldier), soldier, "a soldier is 0, 1 or 2"),
    };
}
