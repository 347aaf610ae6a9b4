using Fireline.Engine.Ads;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Menu;

/// <summary>
/// The menu scene's controller and the one that registers the progress store's front door. Its store accessors
/// forward to <see cref="GameProgress"/> and touch no field of the instance, so any instance serves, even one whose
/// scene has been unloaded; other folders go through <see cref="GameProgress.Registered"/>. The menu's handlers
/// live beside this file: the screens and panels, the map screen, and the video offer.
/// </summary>
public sealed partial class ControllerScore : Behaviour
{
    public const string TOTAL_CENT = StoreKeys.TotalCent;
    public const string TOTAL_BATTLE = StoreKeys.TotalBattle;
    public const string TOTAL_SACRIFIES = StoreKeys.TotalSacrifies;
    public const string TOTAL_ENEMY = StoreKeys.TotalEnemy;
    public const string TURN_SOUND = StoreKeys.TurnSound;
    public const string SELECT_SOLIDER = StoreKeys.SelectSolider;
    public const string PLAYER_ONE = StoreKeys.Player0;
    public const string PLAYER_TWO = StoreKeys.Player1;
    public const string PLAYER_THREE = StoreKeys.Player2;
    public const string LEVEL = StoreKeys.Level;
    public const string LEVEL_PLAY = StoreKeys.LevelPlay;

    /// <summary>The registered instance.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static ControllerScore? scorecontroll;
#pragma warning restore CA2211

    public Text? cent;
    public Text? cent1;
    public Text? totalbattle;
    public Text? totalsacrifies;
    public Text? totalenemy;
    public SceneObject? About;
    public SceneObject? About_Back;
    public SceneObject? About_Out;
    public SceneObject? listen_au;
    public SceneObject? mute_au;
    public SceneObject? pannel_setting;
    public SceneObject? video_ads;
    public SceneObject? loading;
    public SceneObject? Ob_loading;
    public SceneObject? Main_Start;
    public SceneObject? Main_Canvas;
    public SceneObject? Buy_Canvas;
    public SceneObject? Buy_Start;
    public SceneObject? Player_0, Player_1, Player_2;
    public SceneObject? Select_0, Select_1, Select_2;
    public SceneObject? select_map;
    public Animator? anim0;
    public SceneObject?[]? LEVELS_PLAY;
    public SceneObject?[]? LOCKS;
    public SceneObject?[]? UNLOCKS;
    internal Button? BtnReward;
    internal SceneObject? Error_Internet;
    internal int indexReward;
    GameProgress? progress;

    // ---- store accessors ----

    public int gettotal() => Progress.Coins;
    public void Settotal(int score) => Progress.Coins = score;
    public int gettotalBATTLE() => Progress.FirstClears;
    public void SettotalBATTLE(int num) => Progress.FirstClears = num;
    public int gettotalSACRIFIES() => Progress.Deaths;
    public void SettotalSACRIFIESE(int num) => Progress.Deaths = num;
    public int gettotalENEMY() => Progress.Kills;
    public void SettotalENEMY(int num) => Progress.Kills = num;
    public int getturnSound() => Progress.Sound;
    public void SetturnSound(int num) => Progress.Sound = num;
    public int getSolider() => Progress.SelectedSoldier;
    public void SetSOLIDER(int num) => Progress.SelectedSoldier = num;
    public int getplayer_0() => Progress.GetOwned(0);
    public void SetPlayer_0(int num) => Progress.SetOwned(0, num);
    public int getplayer_1() => Progress.GetOwned(1);
    public void SetPlayer_1(int num) => Progress.SetOwned(1, num);
    public int getplayer_2() => Progress.GetOwned(2);
    public void SetPlayer_2(int num) => Progress.SetOwned(2, num);
    public int getLevel() => Progress.UnlockedLevel;
    public void SetLevel(int num) => Progress.UnlockedLevel = num;
    public int getLevelPLAY() => Progress.ChosenLevel;
    public void SetLevelPLAY(int num) => Progress.ChosenLevel = num;

    GameProgress Progress => progress ??= new GameProgress(Runtime.Store);

    // ---- life cycle ----

    protected override void Awake()
    {
        var ads = Runtime.Ads;
        if (!ads.IsInitialized) ads.Initialize();
    }

    protected override void Start()
    {
        makecontrplay();
        ISGAMESTART();
        showcen();
        showtotal();
        showmaplevel();
        indexReward = -1;
    }

    /// <summary>Registers this instance unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (scorecontroll != null && scorecontroll.Owner.Exists) return;
        scorecontroll = this;
        GameProgress.Register(Progress);
    }

    /// <summary>Writes the first-run values once per installation; the marker is written last.</summary>
    public void ISGAMESTART() => Progress.WriteFirstRunValues();

    // ---- scene changes ----

    /// <summary>Back to the menu: an interstitial if one is ready, then the menu scene replaces the running scene.</summary>
    public void Home()
    {
        showInterstitialAd();
        Runtime.LoadScene(SceneIds.MenuName);
    }

    /// <summary>Towards a battle: an interstitial if one is ready, then the loading screen, whose bar loads the battle.</summary>
    public void StartPlay()
    {
        showInterstitialAd();
        loading?.SetActive(true);
        Ob_loading?.SetActive(true);
    }

    /// <summary>Shows an interstitial ad if the service has one ready; otherwise nothing.</summary>
    public void showInterstitialAd()
    {
        var ads = Runtime.Ads;
        // The player's choice: the attempt is counted either way, only its coming up is turned off.
        if (ads is IOnScreenAds onScreen) onScreen.InterstitialsTurnedOff = !Runtime.Settings.InterstitialAds;
        if (ads.IsInterstitialReady()) ads.ShowInterstitial();
    }

    // ---- displays ----

    /// <summary>The main menu's coin count.</summary>
    public void showcen()
    {
        if (cent == null) return;
        cent.Value = GroupedCoins(gettotal());
    }

    /// <summary>The shop's coin count.</summary>
    public void showcen1()
    {
        if (cent1 == null) return;
        cent1.Value = GroupedCoins(gettotal());
    }

    /// <summary>The lifetime totals, plain decimal.</summary>
    public void showtotal()
    {
        if (totalbattle == null) return;
        totalbattle.Value = gettotalBATTLE().ToString();
        if (totalsacrifies != null) totalsacrifies.Value = gettotalSACRIFIES().ToString();
        if (totalenemy != null) totalenemy.Value = gettotalENEMY().ToString();
    }

    /// <summary>Coins with "." between groups of three digits counted from the right: 20000 reads 20.000.</summary>
    public static string GroupedCoins(int coins) => CoinText.Grouped(coins);
}
