using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Controls;
using Fireline.Game.Progress;

namespace Fireline.Game.Shop;

/// <summary>
/// One soldier's controller in the shop; the shop holds three, <see cref="num"/> 0, 1 and 2. Each sits on its
/// soldier's display, which is shown only while that soldier is on show, so only the shown soldier's controller
/// runs: a swipe or the A and D keys show a neighbour in the ring 0, 1, 2 (whose controller takes over from the
/// next frame), and every frame the controller shows the select button, the selected mark or the buy panel.
/// Purchases are in the partial file beside this one.
/// </summary>
public sealed partial class Select_Controller : Behaviour
{
    /// <summary>The registered instance: the first controller to set itself up.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static Select_Controller? select_Controller;
#pragma warning restore CA2211

    public int num;
    public int monney;
    bool wait;
    Vector2 startpos;
    Vector2 endpos;
    public SceneObject? _select;
    public SceneObject? _selected;
    public SceneObject? _buy;
    public SceneObject? Player_0, Player_1, Player_2;
    public SceneObject? Select_0, Select_1, Select_2;
    public SceneObject? warning;
    public SceneObject? success;
    public SceneObject? profile_0, profile_1, profile_2;
    public Text? txtAdsNum;
    /// <summary>Scene: the shop's coin count, redrawn after a purchase.</summary>
    internal Text? coinsText;
    /// <summary>The line under the ad counter: how many more completed ads unlock soldier 1.</summary>
    public Text? txtAdsLeft;
    /// <summary>The shop's focus scope: its default becomes this soldier's select or buy button while it is on show.</summary>
    public FocusScope? shopFocus;
    // -1 from creation, not only from set-up, so an ad completed before the first frame is not taken for a request.
    int indexRewardPlayer = -1;
    long shownFrame = -1;
    GameProgress? store;

    /// <summary>A popup is up and the carousel holds still.</summary>
    internal bool IsWaiting => wait;

    protected override void OnEnable()
    {
        shownFrame = Runtime.FrameCount;
        Runtime.Ads.RewardedVideoCompleted += RewardedAdCompletedHandler;
    }

    protected override void OnDisable()
    {
        Runtime.Ads.RewardedVideoCompleted -= RewardedAdCompletedHandler;
        // A popup's sequence ends with this object; without this the popup would stay up and the carousel stay held.
        if (!wait) return;
        Hide(warning);
        Hide(success);
        wait = false;
    }

    protected override void Start()
    {
        wait = false;
        indexRewardPlayer = -1;
        makecontrplay();
        selected_Player();
        OfferFocus();
        Show_Profile(num);
    }

    /// <summary>Registers this controller unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (select_Controller == null || !select_Controller.Owner.Exists) select_Controller = this;
    }

    protected override void Update()
    {
        if (wait) return;
        // A rewarded ad on screen holds the carousel too: the ad's end is counted by this soldier's controller,
        // which must still be the one shown (and subscribed) when it completes.
        if (Runtime.Ads.IsShowingAd)
        {
            if (Runtime.Input.TouchBegan) touchUnderAd = true;
            return;
        }
        // Shown by a neighbour's move during this frame's ticks: the swipe or key that moved was that neighbour's.
        if (Runtime.FrameCount != shownFrame) next_player();
        selected_Player();
        OfferFocus();
    }

    /// <summary>The keyboard's focus lands on this soldier's select or buy button when it comes to the shop.</summary>
    void OfferFocus()
    {
        if (shopFocus != null) shopFocus.Default = FirstButton(_select) ?? FirstButton(_buy);
    }

    static Button? FirstButton(SceneObject? o) => o is { ActiveSelf: true } ? o.GetComponentInChildren<Button>() : null;

    /// <summary>Makes this soldier the one the battle uses. Ownership is the button refresh's to check.</summary>
    public void Select_Player()
    {
        if (Progress is { } progress) progress.SelectedSoldier = num;
        Hide(_select);
        Show(_selected);
        if (num is 1 or 2) Hide(_buy);
    }

    /// <summary>Shows soldier <paramref name="a"/>'s profile and hides the other two.</summary>
    public void Show_Profile(int a)
    {
        if (a is < 0 or > 2) return;
        for (int k = 0; k < 3; k++) SetShown(ProfileOf(k), k == a);
    }

    /// <summary>Hides this soldier's profile and shows the other two, as the shop closes.</summary>
    public void Hide_Profile()
    {
        for (int k = 0; k < 3; k++) SetShown(ProfileOf(k), k != num);
    }

    /// <summary>The button refresh: select button, selected mark or buy panel, from the store.</summary>
    void selected_Player()
    {
        if (Progress is not { } progress) return;
        if (num == progress.SelectedSoldier)
        {
            Hide(_select);
            Show(_selected);
            Hide(_buy);
            return;
        }
        switch (num)
        {
            case 0:
                if (progress.GetOwned(0) != 1) return;
                Show(_select);
                Hide(_selected);
                return;
            case 1 when progress.GetOwned(1) == 1:
            case 2 when progress.GetOwned(2) == 1:
                Show(_select);
                Hide(_selected);
                Hide(_buy);
                return;
            case 1:
                Hide(_select);
                Hide(_selected);
                Show(_buy);
                int ads = Store.SoldierOneAds;
                if (txtAdsNum != null) txtAdsNum.Value = AdCount(ads);
                if (txtAdsLeft != null) txtAdsLeft.Value = AdsLeft(ads);
                return;
            case 2:
                Hide(_select);
                Hide(_selected);
                Show(_buy);
                return;
        }
    }

    /// <summary>
    /// Swipes of the first touch by more than a fifth of the screen's width, then the keys: D (and Right, the
    /// d-pad's right) the previous soldier, A (and Left, the d-pad's left) the next.
    /// </summary>
    // The touch began under an ad: its end is no swipe. (The click that closes the shop's entry ad would otherwise
    // be measured from a start left from long before, and turn the carousel.)
    bool touchUnderAd;

    void next_player()
    {
        var input = Runtime.Input;
        if (input.TouchBegan)
        {
            startpos = input.TouchPosition;
            touchUnderAd = false;
        }
        if (input.TouchEnded && touchUnderAd) touchUnderAd = false;
        else if (input.TouchEnded)
        {
            endpos = input.TouchPosition;
            float w = input.ScreenWidth / 5f;
            if (endpos.X > startpos.X && endpos.X - startpos.X > w) MoveTo(Previous(num));
            else if (startpos.X > endpos.X && startpos.X - endpos.X > w) MoveTo(Next(num));
        }
        if (input.WasPressed(GameKeys.ShopPrevious) || input.WasPressed(GameKeys.PadShopPrevious)) MoveTo(Previous(num));
        else if (input.WasPressed(GameKeys.ShopNext) || input.WasPressed(GameKeys.PadShopNext)) MoveTo(Next(num));
    }

    static int Previous(int n) => n == 0 ? 2 : n - 1;

    static int Next(int n) => n == 2 ? 0 : n + 1;

    /// <summary>Puts soldier <paramref name="target"/> on show in place of this one; the third is left alone.</summary>
    void MoveTo(int target)
    {
        if (num is < 0 or > 2) return;
        Show(PlayerOf(target));
        Show(SelectOf(target));
        Show(ProfileOf(target));
        Hide(PlayerOf(num));
        Hide(SelectOf(num));
        for (int k = 0; k < 3; k++)
            if (k != target) Hide(ProfileOf(k));
    }

    SceneObject? PlayerOf(int n) => n switch { 0 => Player_0, 1 => Player_1, 2 => Player_2, _ => null };

    SceneObject? SelectOf(int n) => n switch { 0 => Select_0, 1 => Select_1, 2 => Select_2, _ => null };

    SceneObject? ProfileOf(int n) => n switch { 0 => profile_0, 1 => profile_1, 2 => profile_2, _ => null };

    /// <summary>The registered front door of the progress store, or null before one has registered.</summary>
    static GameProgress? Progress => GameProgress.Registered;

    /// <summary>The store itself, for the ad counter, which is read and written there directly.</summary>
    GameProgress Store => store ??= new GameProgress(Runtime.Store);

    /// <summary>
    /// The ad counter as shown: the count out of the ads it takes. The ad that finds the counter at
    /// <see cref="AdsCounted"/> unlocks the soldier, so the counter reads out of <see cref="AdsToUnlock"/> and is
    /// never full while the soldier is still locked. A stored count outside 0 to <see cref="AdsCounted"/> is shown clamped.
    /// </summary>
    internal static string AdCount(int count) => Math.Clamp(count, 0, AdsCounted) + "/" + AdsToUnlock;

    /// <summary>The line under the counter: how many more completed ads unlock the soldier.</summary>
    internal static string AdsLeft(int count)
    {
        int left = AdsToUnlock - Math.Clamp(count, 0, AdsCounted);
        return left == 1 ? "1 more ad unlocks this soldier" : $"{left} more ads unlock this soldier";
    }

    static void Show(SceneObject? o) => o?.SetActive(true);

    static void Hide(SceneObject? o) => o?.SetActive(false);

    static void SetShown(SceneObject? o, bool shown) => o?.SetActive(shown);
}
