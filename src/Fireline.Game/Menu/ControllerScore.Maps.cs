using Fireline.Engine.Core;
using Fireline.Game.Progress;

namespace Fireline.Game.Menu;

/// <summary>
/// The map screen: each map item is locked, unlocked or chosen by the active flags of its entries in
/// <see cref="LOCKS"/>, <see cref="UNLOCKS"/> and <see cref="LEVELS_PLAY"/>. Maps 0 to <see cref="StoreKeys.Level"/> are unlocked and
/// <see cref="StoreKeys.LevelPlay"/> is the chosen one.
/// </summary>
public sealed partial class ControllerScore
{
    /// <summary>Opens the map screen, with an interstitial attempt.</summary>
    public void MapSelect()
    {
        showInterstitialAd();
        Hide(video_ads);
        Show(select_map);
    }

    public void BackMapSelect() => Hide(select_map);

    /// <summary>Unlocks maps 0 to <see cref="StoreKeys.Level"/> on the map screen and marks the chosen one; run once per menu scene.</summary>
    public void showmaplevel()
    {
        if (select_map == null) return;
        // Stored values can lie outside the lists; such entries are skipped rather than crash the menu.
        for (int i = 0; i <= getLevel(); i++)
        {
            if (!InRange(LOCKS, i) && !InRange(UNLOCKS, i)) break;
            SetShown(LOCKS, i, false);
            SetShown(UNLOCKS, i, true);
        }
        int p = getLevelPLAY();
        SetShown(UNLOCKS, p, false);
        SetShown(LEVELS_PLAY, p, true);
    }

    /// <summary>Moves the chosen mark from the map of <see cref="StoreKeys.LevelPlay"/> to map <paramref name="num"/>; the store is the caller's.</summary>
    public void re_level(int num)
    {
        int p = getLevelPLAY();
        SetShown(LEVELS_PLAY, p, false);
        SetShown(UNLOCKS, p, true);
        SetShown(UNLOCKS, num, false);
        SetShown(LEVELS_PLAY, num, true);
    }

    static bool InRange(SceneObject?[]? list, int i) => list != null && i >= 0 && i < list.Length;

    static void SetShown(SceneObject?[]? list, int i, bool shown)
    {
        if (InRange(list, i)) list![i]?.SetActive(shown);
    }
}
