/*
 * Checks which soldier the shop shows after swipes, key presses and taps. The three soldiers form
 * a ring: a swipe right or D goes to the previous one, a swipe left or A to the next, wrapping at
 * both ends. A test opens the shop on a stored selection, feeds input through the harness, runs
 * frames, and then reads back the soldier on show.
 */
using System.Numerics;
using Fireline.Engine.Input;
using Fireline.Tests.Menu;

namespace Fireline.Tests.Shop;

public class CarouselTests
{
    /// <summary>The shop open on <paramref name="shown"/>, on a screen <paramref name="width"/> pixels wide.</summary>
    static MenuHarness ShopOn(int shown, int width = 1920, params (string, int)[] stored)
    {
        var values = stored.Append(("SELECT SOLIDER", shown)).ToArray();
        // The height follows at 16:9 in whole pixels: 1920 gives 1080, and 1080 gives 607.
        var m = MenuHarness.Start(MenuHarness.Stored(values), screenWidth: width, screenHeight: width * 9 / 16);
        m.OpenShop();
        Assert.Equal(shown, m.SoldierOnShow());
        return m;
    }

    /// <summary>
    /// The drag is only scripted by the first call; the seven frames after it let the shop see the
    /// release before the caller asserts.
    /// </summary>
    static void Swipe(MenuHarness m, Vector2 from, Vector2 to)
    {
        m.Input.Drag(from, to, 4);
        m.Steps(6);
        m.Steps(1);
    }

    /// <summary>
    /// A fifth of 1080 is 216, and exactly that is not enough. From soldier 0, 217 to the right
    /// wraps back to 2, and 217 to the left goes on to 1.
    /// </summary>
    [Theory]
    [InlineData(216f, 0)]
    [InlineData(217f, 2)]
    [InlineData(-216f, 0)]
    [InlineData(-217f, 1)]
    public void OnAScreen1080Wide_ASwipeMustCoverMoreThanAFifth(float dx, int shownAfter)
    {
        var m = ShopOn(0, width: 1080);
        var from = new Vector2(500, 300);
        Swipe(m, from, from + new Vector2(dx, 0));
        Assert.Equal(shownAfter, m.SoldierOnShow());
    }

    [Theory]
    [InlineData(0, 400f, 2)]
    [InlineData(1, 400f, 0)]
    [InlineData(2, 400f, 1)]
    [InlineData(0, -400f, 1)]
    [InlineData(1, -400f, 2)]
    [InlineData(2, -400f, 0)]
    public void ASwipeRightShowsThePreviousSoldier_LeftTheNext_RoundTheRing(int from, float dx, int to)
    {
        var m = ShopOn(from);
        Swipe(m, new Vector2(900, 400), new Vector2(900 + dx, 400));
        Assert.Equal(to, m.SoldierOnShow());
        Assert.Equal([to == 0, to == 1, to == 2], new[] { m.Score.Player_0!.ActiveSelf, m.Score.Player_1!.ActiveSelf, m.Score.Player_2!.ActiveSelf });
        var c = m.Shop(to);
        Assert.Equal([to == 0, to == 1, to == 2], new[] { c.profile_0!.ActiveSelf, c.profile_1!.ActiveSelf, c.profile_2!.ActiveSelf });
    }

    [Fact]
    public void AMostlyVerticalDrag_StillMoves_WhenItsHorizontalPartIsOverTheThreshold()
    {
        var m = ShopOn(1);
        // The drag goes 900 down but also 400 left, and 400 is more than 1920 / 5 = 384, so it
        // counts as a swipe to the next soldier.
        Swipe(m, new Vector2(900, 100), new Vector2(500, 1000));
        Assert.Equal(2, m.SoldierOnShow());
    }

    [Theory]
    [InlineData(0, Keys.D, 2)]
    [InlineData(1, Keys.D, 0)]
    [InlineData(2, Keys.D, 1)]
    [InlineData(0, Keys.A, 1)]
    [InlineData(1, Keys.A, 2)]
    [InlineData(2, Keys.A, 0)]
    public void DShowsThePreviousSoldier_AShowsTheNext_OneStepPerPress(int from, Keys key, int to)
    {
        var m = ShopOn(from);
        m.Key(key);
        Assert.Equal(to, m.SoldierOnShow());
        // Ten idle frames would show a press that went on acting.
        m.Steps(10);
        Assert.Equal(to, m.SoldierOnShow());
    }

    [Fact]
    public void DAndAInTheSameFrame_OnlyDActs()
    {
        var m = ShopOn(1);
        // From soldier 1, D alone gives 0, A alone would give 2, and both in turn would end on 1
        // again, so the result tells the three apart.
        m.Input.KeyDown(Keys.D | Keys.A).KeyUp(Keys.D | Keys.A);
        m.Steps(2);
        Assert.Equal(0, m.SoldierOnShow());
    }

    [Fact]
    public void ThreePressesOfA_GoRoundTheRingOneSoldierEach_ThoughTheShownControllerRunsLaterInThatFrame()
    {
        var m = ShopOn(2);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The press wakes the next soldier's controller in the same frame. If that one acted
            // on the press too, a soldier would be skipped and the list would not read 0, 1, 2.
            m.Key(Keys.A);
            seen.Add(m.SoldierOnShow());
        }
        Assert.Equal([0, 1, 2], seen);
    }

    [Fact]
    public void ATap_MovesNothing()
    {
        var m = ShopOn(0);
        m.Input.Tap(new Vector2(900, 400));
        m.Steps(3);
        Assert.Equal(0, m.SoldierOnShow());
    }

    [Fact]
    public void AMove_LeavesTheThirdSoldiersObjectsAsTheyAre()
    {
        var m = ShopOn(0);
        // Switched on by hand: D goes from 0 to 2, so a move that reset the whole ring would
        // switch soldier 1 off again.
        m.Score.Player_1!.SetActive(true);
        m.Key(Keys.D);
        Assert.True(m.Score.Player_1.ActiveSelf);
        Assert.True(m.Score.Player_2!.ActiveSelf);
        Assert.False(m.Score.Player_0!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheShownSoldiersControllerRuns()
    {
        var m = ShopOn(0);
        m.Key(Keys.A);
        Assert.True(m.Shop(1).IsActive);
        Assert.False(m.Shop(0).IsActive);
        Assert.False(m.Shop(2).IsActive);
    }
}
