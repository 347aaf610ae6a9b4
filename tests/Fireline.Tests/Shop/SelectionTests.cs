/*
 * Checks which control a soldier's shop controller shows: the select button, the selected mark or
 * the buy panel. Being selected comes first and gives the mark even without ownership; otherwise
 * an owned soldier gets the button, and soldiers 1 and 2 get the buy panel while not owned. ShopOn
 * stores the values and opens the shop, a key press moves to the soldier in question, and Controls
 * reads the three states as one tuple.
 */
using Fireline.Engine.Input;
using Fireline.Game.Shop;
using Fireline.Tests.Menu;

namespace Fireline.Tests.Shop;

public class SelectionTests
{
    /// <summary>(select button, selected mark, buy panel) of a controller; null for a missing buy panel.</summary>
    static (bool, bool, bool?) Controls(Select_Controller c) => (c._select!.ActiveSelf, c._selected!.ActiveSelf, c._buy?.ActiveSelf);

    static MenuHarness ShopOn(int shown, params (string, int)[] stored)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(stored.Append(("SELECT SOLIDER", shown)).ToArray()));
        m.OpenShop();
        return m;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    public void TheSelectedSoldier_ShowsTheSelectedMarkOnly_EvenWhenNotOwned(int soldier, int owns1, int owns2)
    {
        var m = ShopOn(soldier, ("PLAYER 1", owns1), ("PLAYER 2", owns2));
        var c = m.Shop(soldier);
        var (select, selected, buy) = Controls(c);
        Assert.False(select);
        Assert.True(selected);
        // Soldier 0 has no buy panel and yields null here; comparing with true lets both null and
        // false pass.
        Assert.NotEqual(true, buy);
    }

    [Fact]
    public void Soldier1NotOwned_ShowsTheBuyPanelAndTheAdCounter()
    {
        var m = ShopOn(0, ("PLAYERONE", 4));
        m.Key(Keys.A);
        var c = m.Shop(1);
        Assert.Equal((false, false, (bool?)true), Controls(c));
        Assert.Equal("4/11", c.txtAdsNum!.Value);
    }

    [Fact]
    public void Soldier2NotOwned_ShowsTheBuyPanelOnly()
    {
        var m = ShopOn(0);
        m.Key(Keys.D);
        var c = m.Shop(2);
        Assert.Equal((false, false, (bool?)true), Controls(c));
        Assert.Null(c.txtAdsNum);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AnOwnedSoldierNotSelected_ShowsTheSelectButton(int soldier)
    {
        var m = ShopOn(0, ("PLAYER 1", 1), ("PLAYER 2", 1));
        m.Key(soldier == 1 ? Keys.A : Keys.D);
        Assert.Equal((true, false, (bool?)false), Controls(m.Shop(soldier)));
    }

    [Fact]
    public void Soldier0NotOwned_AndNotSelected_LeavesItsControlsAsTheyAre()
    {
        var m = ShopOn(1, ("PLAYER 0", 0), ("PLAYER 1", 1));
        var c0 = m.Shop(0);
        // Set by hand to a state that does not fit an unselected soldier, so any refresh by the
        // controller would show as a change.
        c0._select!.SetActive(false);
        c0._selected!.SetActive(true);
        m.Key(Keys.D);
        m.Steps(5);
        Assert.Equal((false, true, (bool?)null), Controls(c0));
    }

    [Fact]
    public void SelectingAnOwnedSoldier_StoresIt_AndSwapsTheButtonForTheMark()
    {
        var m = ShopOn(0, ("PLAYER 2", 1));
        m.Key(Keys.D);
        var c = m.Shop(2);
        m.Tap(c._select!);
        Assert.Equal(2, m.Store.Get("SELECT SOLIDER"));
        Assert.Equal((false, true, (bool?)false), Controls(c));

        // From 2, D goes to 1, which is not owned and shows the buy panel, and then to 0, which
        // has lost the mark and shows the select button.
        m.Key(Keys.D);
        Assert.Equal((false, false, (bool?)true), Controls(m.Shop(1)));
        m.Key(Keys.D);
        Assert.Equal((true, false, (bool?)null), Controls(m.Shop(0)));
    }

    [Fact]
    public void AChangeOfSelectionShowsOnTheNextFrame()
    {
        var m = ShopOn(0, ("PLAYER 1", 1));
        m.Key(Keys.A);
        var c = m.Shop(1);
        // Written straight to the store with no call to the controller, so the mark can appear
        // only if the controller reads the selection again in the next frame.
        m.Store.Set("SELECT SOLIDER", 1);
        m.Steps(1);
        Assert.Equal((false, true, (bool?)false), Controls(c));
    }

    [Fact]
    public void ShowProfile_OutsideTheRing_DoesNothing()
    {
        var m = ShopOn(1);
        var c = m.Shop(1);
        // The ring has soldiers 0 to 2; an index beyond it must leave the current profile showing
        // rather than clear all three.
        c.Show_Profile(5);
        Assert.Equal([false, true, false], new[] { c.profile_0!.ActiveSelf, c.profile_1!.ActiveSelf, c.profile_2!.ActiveSelf });
    }
}
