/*
 * Covers the map screen: which of the 20 maps are locked, open or chosen, how a choice is stored,
 * and how the list scrolls. The first tests run the whole menu through MenuHarness, with LEVEL as
 * the highest open map and LEVEL_PLAY as the chosen one. The later ones build a bare Swipe_Map
 * with five items, where positions are easy to work out by hand. Scroll positions run from 0 to 1,
 * so map n of 20 stands at n / 19 and item n of five at n / 4. Moving the list does not choose a
 * map; only a card's button writes LEVEL_PLAY.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game.Menu;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

public class MapScreenTests
{
    /// <summary>
    /// Letters for the three states a map can be in, so a whole row of maps compares as one string.
    /// </summary>
    const char Locked = 'L', Open = 'O', Chosen = 'C';

    /// <summary>Each map's state as a letter, map 0 first.</summary>
    static string States(ControllerScore s)
    {
        var chars = new char[s.LOCKS!.Length];
        for (int i = 0; i < chars.Length; i++)
        {
            bool locked = s.LOCKS[i]!.ActiveSelf, open = s.UNLOCKS![i]!.ActiveSelf, chosen = s.LEVELS_PLAY![i]!.ActiveSelf;
            // Exactly one of the three objects may be active for a map. None or several gives '?',
            // which matches no expected string and shows the position of the broken map.
            chars[i] = (locked, open, chosen) switch
            {
                (true, false, false) => Locked,
                (false, true, false) => Open,
                (false, false, true) => Chosen,
                _ => '?',
            };
        }
        return new string(chars);
    }

    /// <summary>
    /// Maps 0 to LEVEL are open and the rest locked, with the chosen map marked in place of open:
    /// level 3 with map 1 chosen gives O, C, O, O and then 16 times L.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "CLLLLLLLLLLLLLLLLLLL")]
    [InlineData(3, 1, "OCOOLLLLLLLLLLLLLLLL")]
    [InlineData(19, 19, "OOOOOOOOOOOOOOOOOOOC")]
    [InlineData(5, 2, "OOCOOOLLLLLLLLLLLLLL")]
    public void MapStates_FollowLevelAndLevelPlay(int level, int levelPlay, string states)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", level), ("LEVEL_PLAY", levelPlay)));
        Assert.Equal(states, States(m.Score));
    }

    /// <summary>
    /// Level 40 opens all 20 maps and level -4 opens none. A chosen map of 25 or -1 marks no map
    /// and leaves the label empty.
    /// </summary>
    [Theory]
    [InlineData(40, 0, "COOOOOOOOOOOOOOOOOOO", "MAP 1  ·  DESERT YARD")]
    [InlineData(2, 25, "OOOLLLLLLLLLLLLLLLLL", "")]
    [InlineData(-4, -1, "LLLLLLLLLLLLLLLLLLLL", "")]
    public void StoredValuesBeyondTheMaps_SetWhatExists_AndDoNotStopTheMenu(int level, int levelPlay, string states, string label)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", level), ("LEVEL_PLAY", levelPlay)));
        Assert.Equal(states, States(m.Score));
        m.Score.MapSelect();
        m.Steps(2);
        Assert.Equal(label, m.Find("ChosenMap").GetComponent<Text>()!.Value);
        // run_btn() is called directly because map 1 is still locked in the last row and could not
        // be tapped. The choice must work even when no earlier mark exists to be cleared.
        m.Find("Map 1").FindChild("Choose")!.GetComponent<Select_Level>()!.run_btn();
        Assert.Equal(1, m.Store.Get("LEVEL_PLAY"));
        Assert.True(m.Score.LEVELS_PLAY![1]!.ActiveSelf);
    }

    [Fact]
    public void ChoosingAMap_MovesTheMark_AndStoresIt()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 3), ("LEVEL_PLAY", 1)));
        var button = m.Find("Map 2").FindChild("Choose")!.GetComponent<Select_Level>()!;
        button.run_btn();
        Assert.Equal("OOCOLLLLLLLLLLLLLLLL", States(m.Score));
        Assert.Equal(2, m.Store.Get("LEVEL_PLAY"));

        // Choosing the map that is already chosen must leave its mark on and the store unchanged.
        button.run_btn();
        Assert.Equal("OOCOLLLLLLLLLLLLLLLL", States(m.Score));
        Assert.Equal(2, m.Store.Get("LEVEL_PLAY"));
    }

    [Fact]
    public void MapScreen_OpensWithAnAttempt_OverTheClosedOffer_AndBackCloses()
    {
        var m = MenuHarness.Start();
        m.Tap(m.Find("Maps"));
        // Interstitials are off in this harness, so the counter shows the attempt although no ad
        // covers the screen. Opening adds one each time, and going back adds none.
        Assert.Equal(1, m.Ads.InterstitialsShown);
        m.Score.BackMapSelect();
        m.Score.ads_video();
        m.Score.MapSelect();
        Assert.Equal(2, m.Ads.InterstitialsShown);
        Assert.True(m.Score.select_map!.ActiveSelf);
        Assert.False(m.Score.video_ads!.ActiveSelf);
        m.Tap(m.Find("MapBack"));
        Assert.False(m.Score.select_map.ActiveSelf);
        Assert.Equal(2, m.Ads.InterstitialsShown);
    }

    [Fact]
    public void Tapping_AnOpenCardChoosesIt_ALockedOneCannotBeChosen()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 1), ("LEVEL_PLAY", 0)));
        m.Score.MapSelect();
        // A second for the list to settle, so that the tap is aimed at a card at rest.
        m.Steps(60);
        var card1 = m.Find("Map 1");
        var card2 = m.Find("Map 2");
        m.Tap(card2);
        Assert.Equal(0, m.Store.Get("LEVEL_PLAY"));
        m.Steps(60);
        m.Tap(card1);
        Assert.Equal(1, m.Store.Get("LEVEL_PLAY"));
        Assert.Equal("OCLLLLLLLLLLLLLLLLLL", States(m.Score));
    }

    [Fact]
    public void TheList_OpensAtTheChosenMap_EachTimeTheScreenOpens()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 9), ("LEVEL_PLAY", 7)));
        m.Score.MapSelect();
        m.Steps(30);
        var swipe = m.Find("Content").GetComponent<Swipe_Map>()!;
        // With 20 maps there are 19 steps between the ends, so map 7 stands at 7 / 19, about
        // 0.368.
        Assert.Equal(7f / 19f, swipe.ScrollPosition, 5);
        Assert.Equal(7f / 19f, m.Find("MapScrollbar").GetComponent<Scrollbar>()!.Value, 3);
        Assert.True(m.Find("text_Map 7").ActiveSelf);
        Assert.False(m.Find("text_Map 0").ActiveSelf);

        m.Score.BackMapSelect();
        // The store is changed behind the menu's back while the screen is closed. Landing on map 3
        // shows that the position is read anew at each opening and not kept from the last one.
        m.Store.Set("LEVEL_PLAY", 3);
        m.Score.MapSelect();
        m.Steps(2);
        Assert.Equal(3f / 19f, swipe.ScrollPosition, 5);
        Assert.True(m.Find("text_Map 3").ActiveSelf);
        Assert.False(m.Find("text_Map 7").ActiveSelf);
    }

    /// <summary>
    /// Each row starts at map 7 and moves one step, to 8 or 6. A wheel step of -1 goes to the next
    /// map and +1 to the one before.
    /// </summary>
    [Theory]
    [InlineData("right", 8)]
    [InlineData("left", 6)]
    [InlineData("d-pad right", 8)]
    [InlineData("d-pad left", 6)]
    [InlineData("wheel towards", 8)]
    [InlineData("wheel away", 6)]
    public void KeysPadAndWheel_MoveOneMap_AndTheListGlidesThere(string how, int expected)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 9), ("LEVEL_PLAY", 7)));
        m.Score.MapSelect();
        m.Steps(2);
        switch (how)
        {
            case "right": m.Key(Keys.Right); break;
            case "left": m.Key(Keys.Left); break;
            case "d-pad right": m.Input.Pad(PadButtons.DPadRight); m.Steps(2); break;
            case "d-pad left": m.Input.Pad(PadButtons.DPadLeft); m.Steps(2); break;
            case "wheel towards": m.Input.Wheel(-1); m.Steps(1); break;
            case "wheel away": m.Input.Wheel(1); m.Steps(1); break;
        }
        // 90 frames let the bar come close to its goal. ScrollPosition holds the goal itself, so
        // it is checked to five places and the gliding bar to two.
        m.Steps(90);
        var swipe = m.Find("Content").GetComponent<Swipe_Map>()!;
        Assert.Equal(expected / 19f, swipe.ScrollPosition, 5);
        Assert.Equal(expected / 19f, m.Find("MapScrollbar").GetComponent<Scrollbar>()!.Value, 2);
        Assert.True(m.Find("text_Map " + expected).ActiveSelf);
        // Scrolling only looks at another map; the choice stays at 7.
        Assert.Equal(7, m.Store.Get("LEVEL_PLAY"));
    }

    [Fact]
    public void TheFocusFollowsTheKeysOntoAnOpenMap_SoEnterChoosesIt_AndALockedOneSendsItToPlay()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 3), ("LEVEL_PLAY", 1)));
        m.Score.MapSelect();
        m.Steps(2);
        // From map 1 the key goes to map 2, which is open, so the focus lands on its Choose button
        // and Enter stores 2.
        m.Key(Keys.Right);
        Assert.Equal("Choose", m.Scene.Ui.Focus.Focused?.Owner.Name);
        m.Steps(60);
        m.Key(Keys.Enter);
        Assert.Equal(2, m.Store.Get("LEVEL_PLAY"));
        // Two more steps pass map 3, the last open one, and reach map 4, where there is nothing to
        // choose.
        m.Key(Keys.Right);
        m.Key(Keys.Right);
        // Map 4 is locked.
        Assert.Equal("MapPlay", m.Scene.Ui.Focus.Focused?.Owner.Name);
    }

    [Fact]
    public void WhileAnInterstitialCoversTheMapScreen_TheKeysLeaveTheListAlone()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 9), ("LEVEL_PLAY", 7)));
        m.Ads.ShowsInterstitials = true;
        m.Score.MapSelect();
        m.Steps(2);
        Assert.True(m.Ads.IsShowingInterstitial);
        m.Key(Keys.Right);
        // The same 90 frames in which an accepted key would have moved the list to map 8.
        m.Steps(90);
        Assert.Equal(7 / 19f, m.Find("Content").GetComponent<Swipe_Map>()!.ScrollPosition, 5);
    }

    [Fact]
    public void AtTheEndsOfTheList_AStepFurtherStaysOnTheEnd()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 19), ("LEVEL_PLAY", 19)));
        m.Score.MapSelect();
        m.Steps(2);
        // Map 19 is already at 1, so a step further must neither run past the end nor wrap round
        // to the first map.
        m.Key(Keys.Right);
        m.Steps(30);
        Assert.Equal(1f, m.Find("Content").GetComponent<Swipe_Map>()!.ScrollPosition, 5);
    }

    [Fact]
    public void ALockedCard_NamesTheMapToClear()
    {
        var m = MenuHarness.Start(MenuHarness.Stored(("LEVEL", 2)));
        // Objects are counted from 0 and the names on screen from 1, so the lock at index 4 is on
        // the fifth map and asks for the one before it, shown as map 4.
        var lockOf4 = m.Score.LOCKS![4]!;
        Assert.True(lockOf4.ActiveSelf);
        Assert.Contains("CLEAR MAP 4", TextsUnder(lockOf4));
    }

    static List<string> TextsUnder(SceneObject o)
    {
        // Collects an object's own text first and then goes down through its children, so a test
        // need not know how deep a label sits.
        var found = new List<string>();
        if (o.GetComponent<Text>() is { } t) found.Add(t.Value);
        foreach (var child in o.Transform.Children) found.AddRange(TextsUnder(child.Owner));
        return found;
    }

    [Fact]
    public void ADragOfMostOfACard_GlidesOnToTheNextMap()
    {
        var m = MenuHarness.Start();
        m.Score.MapSelect();
        m.Steps(2);
        var viewport = m.Find("MapScroll");
        var from = m.CentreOf(viewport);
        // A pull of 300 pixels to the left moves the list towards the next map.
        m.Input.Drag(from, from - new Vector2(300, 0), 10);
        // The first 12 frames play the scripted drag, and the other 120 leave time to glide on to
        // 1 / 19.
        m.Steps(12 + 120);
        // Dragging to another map does not choose it.
        Assert.Equal(0, m.Store.Get("LEVEL_PLAY"));
        var bar = m.Find("MapScrollbar").GetComponent<Scrollbar>()!;
        Assert.Equal(1f / 19f, bar.Value, 3);
        Assert.True(m.Find("text_Map 1").ActiveSelf);
        Assert.False(m.Find("text_Map 0").ActiveSelf);
        Assert.Equal(1f / 19f, viewport.GetComponent<ScrollView>()!.NormalizedPosition, 3);
    }

    // ---- the scroller on its own: five items ----

    static (Runtime Rt, ScriptedInput Input, Swipe_Map Swipe, Scrollbar Bar, SceneObject[] Items, SceneObject[] Labels) Scroller(int count = 5)
    {
        // Builds the smallest scene a Swipe_Map needs: a canvas, a scrollbar, the items as
        // children of its own object, and one label for each item. No menu is involved, and the
        // store is empty.
        var input = new ScriptedInput();
        Swipe_Map? swipe = null;
        Scrollbar? bar = null;
        var items = new SceneObject[count];
        var labels = new SceneObject[count];
        var rt = Worlds.Create(input, ProgressStore.InMemory(), scene =>
        {
            scene.Create("canvas").AddComponent<Canvas>();
            bar = scene.Create("bar").AddComponent<Scrollbar>();
            var content = scene.Create("content");
            for (int i = 0; i < count; i++)
            {
                items[i] = scene.Create("item" + i, content);
                labels[i] = scene.Create("label" + i);
                // Labels start hidden, so one found active was shown by the scroller.
                labels[i].SetActive(false);
            }
            // The component is added after its children exist and gets its references inside the
            // scene's setup, before the step below runs its first frame.
            swipe = content.AddComponent<Swipe_Map>();
            swipe.scrollbar = bar;
            swipe.text_Map = labels;
        });
        rt.Step(Worlds.Dt);
        return (rt, input, swipe!, bar!, items, labels);
    }

    /// <summary>Holds the pointer while the scrollbar is moved to <paramref name="value"/>, then lets go.</summary>
    static void DragTo(Runtime rt, ScriptedInput input, Scrollbar bar, float value)
    {
        // The press only marks the pointer as held; where it lands does not matter, since the bar
        // is moved by code. A frame after each change lets the scroller see the hold, the new
        // value and the release in that order.
        input.Press(new Vector2(10, 10));
        rt.Step(Worlds.Dt);
        bar.Value = value;
        rt.Step(Worlds.Dt);
        input.Release();
        rt.Step(Worlds.Dt);
    }

    [Fact]
    public void Scroller_FirstFrame_ShowsTheFirstLabel_AndCentresTheFirstItem()
    {
        // No map chosen in the store: the list stands on the first one, already at its centred size.
        var (_, _, swipe, _, items, labels) = Scroller();
        Assert.Equal(0f, swipe.ScrollPosition);
        Assert.Equal([true, false, false, false, false], labels.Select(l => l.ActiveSelf));
        // The first item has its centred size after one frame, without growing into it. Depth is
        // scaled to 0 for items here, so only X and Y carry the size.
        Assert.Equal(Swipe_Map.CentredScale, items[0].Transform.LocalScale.X, 5);
        Assert.Equal(Swipe_Map.SideScale, items[1].Transform.LocalScale.Y, 5);
        Assert.Equal(0f, items[1].Transform.LocalScale.Z);
    }

    /// <summary>
    /// Items stand 0.25 apart, and each owns the 0.125 to either side of it. So 0.3 lies between
    /// 0.125 and 0.375 and goes to item 1 at 0.25, while 0.9 is past 0.875 and goes to item 4 at 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1, 0.25f)]
    [InlineData(0.1f, 0, 0f)]
    [InlineData(0.9f, 4, 1f)]
    [InlineData(0.6f, 2, 0.5f)]
    public void Scroller_AfterRelease_GlidesATenthAFrameToTheItemWhoseWindowHoldsThePosition(float released, int item, float snap)
    {
        var (rt, input, swipe, bar, items, labels) = Scroller();
        DragTo(rt, input, bar, released);
        Assert.Equal(released, swipe.ScrollPosition);
        // Bar and scale are read after the release and not assumed, so that the checks below
        // measure exactly one frame of the glide.
        float before = bar.Value;
        var scale = items[item].Transform.LocalScale;
        rt.Step(Worlds.Dt);
        // Each frame covers a tenth of what is left: from 0.3 towards 0.25 one step gives 0.295.
        // The size approaches 0.8 in the same way.
        Assert.Equal(before + (snap - before) * 0.1f, bar.Value, 5);
        Assert.Equal(scale.X + (0.8f - scale.X) * 0.1f, items[item].Transform.LocalScale.X, 5);
        for (int i = 0; i < items.Length; i++)
        {
            Assert.Equal(i == item, labels[i].ActiveSelf);
            Assert.Equal(0f, items[i].Transform.LocalScale.Z);
        }

        rt.Steps(200);
        Assert.Equal(snap, bar.Value, 4);
        // Only the bar glides. The position stays where it was let go, so the item it selects
        // cannot change on the way.
        Assert.Equal(released, swipe.ScrollPosition);
        for (int i = 0; i < items.Length; i++) Assert.Equal(i == item ? 0.8f : 0.4f, items[i].Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// 0.375 lies midway between items 1 and 2, and 0.125 between items 0 and 1. A window does not
    /// include its edges, so neither neighbour claims the position, and bar, sizes and labels all
    /// stay still. Both values are exact as floats, which lets the test hit the edge precisely.
    /// </summary>
    [Theory]
    [InlineData(0.375f)]
    [InlineData(0.125f)]
    public void Scroller_ReleasedOnAWindowBoundary_SnapsNothing(float boundary)
    {
        var (rt, input, _, bar, items, labels) = Scroller();
        DragTo(rt, input, bar, boundary);
        var scales = items.Select(i => i.Transform.LocalScale).ToArray();
        var shown = labels.Select(l => l.ActiveSelf).ToArray();
        rt.Steps(30);
        Assert.Equal(boundary, bar.Value);
        Assert.Equal(scales, items.Select(i => i.Transform.LocalScale));
        Assert.Equal(shown, labels.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Scroller_WhileHeld_FollowsTheScrollbar_AndGrowsTheItemUnderIt()
    {
        var (rt, input, swipe, bar, items, labels) = Scroller();
        input.Press(new Vector2(10, 10));
        rt.Step(Worlds.Dt);
        // 0.74 is in the window of item 3, which runs from 0.625 to 0.875. Once released the bar
        // would glide to 0.75, so a value still at exactly 0.74 after three frames shows that
        // nothing snaps during a hold.
        bar.Value = 0.74f;
        rt.Steps(3);
        Assert.Equal(0.74f, swipe.ScrollPosition);
        Assert.Equal(0.74f, bar.Value);
        Assert.True(labels[3].ActiveSelf);
        Assert.True(items[3].Transform.LocalScale.X > items[2].Transform.LocalScale.X);
    }
}
