/*
 * Drives the shop's carousel of soldiers by keys, gamepad and swipes through MenuHarness, which
 * runs the game's menu on a prepared store. ShopOn opens the shop on a chosen soldier and Press
 * turns a test's key name into input. The tests then read the soldier on show, the ad counter, the
 * keyboard focus and the stored values. Input takes effect over frames, so steps stand between an
 * input and its asserts wherever the harness call does not already make them.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Tests.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Shop;

public class ShopKeysTests
{
    /// <summary>
    /// The selected soldier is the one the shop opens on, so storing "SELECT SOLIDER" as the last
    /// entry decides what is shown first.
    /// </summary>
    static MenuHarness ShopOn(int shown, float videoSeconds = 0f, params (string, int)[] stored)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(stored.Append(("SELECT SOLIDER", shown)).ToArray()), videoSeconds);
        m.OpenShop();
        return m;
    }

    static void Press(MenuHarness m, string key)
    {
        switch (key)
        {
            case "A": m.Key(Keys.A); break;
            case "D": m.Key(Keys.D); break;
            case "Left": m.Key(Keys.Left); break;
            case "Right": m.Key(Keys.Right); break;
            case "d-pad left": m.Input.Pad(PadButtons.DPadLeft); m.Steps(2); break;
            // Any name not listed above lands here, so a misspelt key in a test acts as d-pad
            // right.
            default: m.Input.Pad(PadButtons.DPadRight); m.Steps(2); break;
        }
    }

    /// <summary>The x of the highlighted dot of the ring shown under the soldier on show (reference pixels).</summary>
    static float HighlightX(MenuHarness m)
    {
        // Each soldier has a ring of its own, so the group must be looked up again after the
        // carousel has moved.
        var group = m.SelectOf(m.SoldierOnShow());
        foreach (var child in group.Transform.Children)
        {
            var o = child.Owner;
            // The highlighted dot is told from the others by its exact colour; a change of that
            // colour in the game must be made here too.
            if (o.Name == "Dot" && o.GetComponent<Image>()!.Color == new Rgba(255, 205, 70)) return o.GetComponent<Image>()!.DisplayRect().Center.X;
        }
        throw new Xunit.Sdk.XunitException("no highlighted dot");
    }

    [Theory]
    [InlineData("A", 2)]
    [InlineData("Left", 2)]
    [InlineData("d-pad left", 2)]
    [InlineData("D", 0)]
    [InlineData("Right", 0)]
    [InlineData("d-pad right", 0)]
    public void LeftKeysShowTheNext_RightKeysThePrevious_AndTheHighlightMovesTheWayOfTheKey(string key, int expected)
    {
        // Soldier 1 has a neighbour on both sides: next is 2, previous is 0.
        var m = ShopOn(1);
        float before = HighlightX(m);
        Press(m, key);
        Assert.Equal(expected, m.SoldierOnShow());
        float after = HighlightX(m);
        if (key is "A" or "Left" or "d-pad left") Assert.True(after < before, $"{key}: highlight went from {before} to {after}");
        else Assert.True(after > before, $"{key}: highlight went from {before} to {after}");
    }

    [Fact]
    public void WhileARewardedAdPlays_KeysAndSwipesLeaveTheSoldier_AndTheAdCounts()
    {
        // Three ads are already counted for soldier 1, so the one watched below makes four.
        var m = ShopOn(0, videoSeconds: 5f, ("PLAYERONE", 3));
        m.Key(Keys.A);
        Assert.Equal(1, m.SoldierOnShow());
        var c = m.Shop(1);
        m.Tap(c._buy!.FindChild("WatchAds")!);
        Assert.True(m.Ads.IsPlayingRewarded);
        m.Key(Keys.A);
        m.Key(Keys.Right);
        // A long drag to the left, which must be ignored like the keys while the ad plays.
        m.Input.Drag(new Vector2(1500, 500), new Vector2(200, 500), 6);
        m.Steps(8);
        Assert.Equal(1, m.SoldierOnShow());
        m.Runtime.StepUntil(() => !m.Ads.IsPlayingRewarded, 400);
        m.Steps(2);
        Assert.Equal(4, m.Store.Get("PLAYERONE"));
        Assert.Equal("4/11", c.txtAdsNum!.Value);
        // Four of eleven are watched, and 11 - 4 leaves 7.
        Assert.Equal("7 more ads unlock this soldier", c.txtAdsLeft!.Value);
        // The same key that was ignored during the ad works again after it.
        m.Key(Keys.A);
        Assert.Equal(2, m.SoldierOnShow());
    }

    [Theory]
    [InlineData(0, "0/11", "11 more ads unlock this soldier")]
    [InlineData(9, "9/11", "2 more ads unlock this soldier")]
    [InlineData(10, "10/11", "1 more ad unlocks this soldier")]
    [InlineData(-4, "0/11", "11 more ads unlock this soldier")]
    [InlineData(25, "10/11", "1 more ad unlocks this soldier")]
    public void TheCounterReadsOutOfTheAdsItTakes_AndTheLineSaysHowManyAreLeft(int stored, string counter, string line)
    {
        // The shown count is held between 0 and 10: -4 reads as 0 with 11 left, and 25 reads as 10
        // with 1 left.
        var m = ShopOn(0, 0f, ("PLAYERONE", stored));
        m.Key(Keys.A);
        var c = m.Shop(1);
        m.Steps(1);
        Assert.Equal(counter, c.txtAdsNum!.Value);
        Assert.Equal(line, c.txtAdsLeft!.Value);
        // Showing the counter must not write the limited number back to the store.
        Assert.Equal(stored, m.Store.Get("PLAYERONE"));
    }

    [Fact]
    public void TheFocus_WalksDownToTheSoldiersButtons_AndFollowsTheCarouselToTheNextOnesButton()
    {
        // Soldier 2 is already owned, so it offers a select button where soldier 1 offers a
        // purchase.
        var m = MenuHarness.Start(MenuHarness.Stored(("PLAYER 2", 1)));
        m.Key(Keys.Tab);
        m.Score.Cl_Buy();
        m.Steps(MenuHarness.ScreenChangeFrames + 1);
        // Soldier 0 is the selected one: no button of its own, so the focus is on BACK.
        Assert.Equal("ShopBack", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.A);
        m.Key(Keys.Down);
        Assert.Equal("BuyCoins", m.Scene.Ui.Focus.Focused?.Owner.Name);
        // Its button goes with it; the focus lands on the next soldier's own.
        m.Key(Keys.A);
        m.Steps(1);
        Assert.Equal(2, m.SoldierOnShow());
        Assert.Equal("_select", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.Enter);
        Assert.Equal(2, m.Store.Get("SELECT SOLIDER"));
    }

    [Fact]
    public void AfterAPurchaseByKeys_TheFocusIsOnTheNewSelectButton_NotOnBack()
    {
        var m = ShopOn(0);
        m.Key(Keys.A);
        m.Steps(2);
        Assert.Equal(1, m.SoldierOnShow());
        // Tabbing goes on until BuyCoins has the focus, so the button must be in the tab order for
        // the loop to end.
        m.Key(Keys.Tab);
        while (m.Scene.Ui.Focus.Focused?.Owner.Name != "BuyCoins") m.Key(Keys.Tab);
        m.Key(Keys.Enter);
        // The purchase is stored at once, before the waiting state checked below is over.
        Assert.Equal(1, m.Store.Get("PLAYER 1"));
        m.Steps(200);
        Assert.False(m.Shop(1).IsWaiting);
        Assert.Equal("_select", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Key(Keys.Enter);
        Assert.Equal(1, m.Store.Get("SELECT SOLIDER"));
    }
}
