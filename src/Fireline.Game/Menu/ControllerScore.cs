using System.Text;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Menu;

/// <summary>
/// The progress store's front door and the menu scene's controller. The accessors read and write the
/// persistent store and touch no field of the instance, so any instance serves, even one whose scene
/// has been unloaded; other classes reach them through <see cref="scorecontroll"/>. The menu's handlers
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
    public static ControllerScore? scorecontroll;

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

    // ---- store accessors ----

    public int gettotal() => Get(TOTAL_CENT);
    public void Settotal(int score) => Set(TOTAL_CENT, score);
    public int gettotalBATTLE() => Get(TOTAL_BATTLE);
    public void SettotalBATTLE(int num) => Set(TOTAL_BATTLE, num);
    public int gettotalSACRIFIES() => Get(TOTAL_SACRIFIES);
    public void SettotalSACRIFIESE(int num) => Set(TOTAL_SACRIFIES, num);
    public int gettotalENEMY() => Get(TOTAL_ENEMY);
    public void SettotalENEMY(int num) => Set(TOTAL_ENEMY, num);
    public int getturnSound() => Get(TURN_SOUND);
    public void SetturnSound(int num) => Set(TURN_SOUND, num);
    public int getSolider() => Get(SELECT_SOLIDER);
    public void SetSOLIDER(int num) => Set(SELECT_SOLIDER, num);
    public int getplayer_0() => Get(PLAYER_ONE);
    public void SetPlayer_0(int num) => Set(PLAYER_ONE, num);
    public int getplayer_1() => Get(PLAYER_TWO);
    public void SetPlayer_1(int num) => Set(PLAYER_TWO, num);
    public int getplayer_2() => Get(PLAYER_THREE);
    public void SetPlayer_2(int num) => Set(PLAYER_THREE, num);
    public int getLevel() => Get(LEVEL);
    public void SetLevel(int num) => Set(LEVEL, num);
    public int getLevelPLAY() => Get(LEVEL_PLAY);
    public void SetLevelPLAY(int num) => Set(LEVEL_PLAY, num);

    int Get(string key) => Runtime.Store.Get(key);

    void Set(string key, int value) => Runtime.Store.Set(key, value);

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
        if (scorecontroll == null || !scorecontroll.Owner.Exists) scorecontroll = this;
    }

    /// <summary>Writes the first-run values once per installation; the marker is written last.</summary>
    public void ISGAMESTART()
    {
        var store = Runtime.Store;
        if (store.HasKey(StoreKeys.IsGameStart)) return;
        store.Set(TOTAL_CENT, 20000);
        store.Set(TOTAL_BATTLE, 0);
        store.Set(TOTAL_SACRIFIES, 0);
        store.Set(TOTAL_ENEMY, 0);
        store.Set(TURN_SOUND, 1);
        store.Set(SELECT_SOLIDER, 0);
        store.Set(PLAYER_ONE, 1);
        store.Set(PLAYER_TWO, 0);
        store.Set(PLAYER_THREE, 0);
        store.Set(LEVEL, 0);
        store.Set(LEVEL_PLAY, 0);
        store.Set(StoreKeys.IsGameStart, 0);
    }

    // ---- scene changes ----

    /// <summary>Back to the menu: an interstitial if one is ready, then the menu scene replaces the running scene.</summary>
    public void Home()
    {
        showInterstitialAd();
        Runtime.LoadScene(Scenes.MenuScene.Name);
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
    public static string GroupedCoins(int coins)
    {
        string digits = coins.ToString();
        var grouped = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        int count = 0;
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            grouped.Append(digits[i]);
            if (++count == 3)
            {
                grouped.Append('.');
                count = 0;
            }
        }
        var chars = grouped.ToString().ToCharArray();
        Array.Reverse(chars);
        var text = new string(chars);
        return text.StartsWith('.') ? text[1..] : text;
    }
}
