/*
 * Plays a battle to its victory or defeat screen with ownLevel set, and compares the store's
 * progress keys before and after. Progress turns those keys into text for the comparison, and
 * Subtitle reads the line under the screen's title. The last test plays the same map without
 * ownLevel, which shows that the unchanged store comes from that flag and not from the map.
 */
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Tests.Battle;

/// <summary>A level of one's own (--map) plays on its own terms: its screens come up, and the store keeps nothing of it.</summary>
public class OwnLevelTests
{
    /// <summary>
    /// The progress keys compared; Level_3 is the level played in the winning test, Level_0 another
    /// level's key.
    /// </summary>
    static readonly string[] Kept = ["TOTAL CENT", "LEVEL", "TOTAL BATTLE", "TOTAL ENEMY", "TOTAL SACRIFIES", "Level_0", "Level_3"];

    /// <summary>
    /// A missing key reads as "-", so a key newly written with 0 counts as a change too.
    /// </summary>
    static string[] Progress(BattleHarness h) =>
        Kept.Select(k => $"{k}={(h.Store.HasKey(k) ? h.Store.Get(k).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}").ToArray();

    /// <summary>
    /// Takes the Panel's second child, so the order of the children matters; a child without a Text
    /// gives null.
    /// </summary>
    static string Subtitle(SceneObject screen) =>
        screen.FindChild("Panel")!.Transform.Children.Select(t => t.Owner.GetComponent<Text>()?.Value).ElementAt(1)!;

    [Fact]
    public void AWin_ShowsTheVictoryScreen_CountsTheKills_AndChangesNoProgress()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), coins: 5000, levelPlay: 3, prepare: s => s.Set("LEVEL", 3), ownLevel: true);
        var before = Progress(h);
        var c = h.Controller;
        foreach (var o in h.Opponents()) h.Kill(o);
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 400);
        // A further second, so that a payout made after the screen appears is caught as well.
        h.Step(60);
        Assert.Equal(before, Progress(h));
        Assert.Equal("2", c._Uimian!.Value);
        // Two kills are counted, yet the total paid is 0.
        Assert.Equal("0", c._Uitotal!.Value);
        Assert.Contains("own level", Subtitle(c.canvaswin!));
    }

    [Fact]
    public void ALoss_ShowsTheDefeatScreen_AndChangesNoProgress()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), coins: 5000, ownLevel: true);
        var before = Progress(h);
        var c = h.Controller;
        h.Kill(h.Opponents()[0]);
        c.live = 0;
        h.StepUntil(() => c.canvaswon!.ActiveSelf, 400);
        h.Step(60);
        Assert.Equal(before, Progress(h));
        Assert.Equal("1", c.Uimian!.Value);
        Assert.Contains("own level", Subtitle(c.canvaswon!));
    }

    [Fact]
    public void TheSameLevelInTheBuiltInMapsPlace_StillPays()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), coins: 5000);
        var c = h.Controller;
        foreach (var o in h.Opponents()) h.Kill(o);
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 400);
        Assert.True(h.Store.Get("TOTAL CENT") > 5000);
        Assert.DoesNotContain("own level", Subtitle(c.canvaswin!));
    }
}
