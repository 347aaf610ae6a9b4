using System.Numerics;
using Fireline.Engine.Input;
using Fireline.Game.Autoplay;
using Fireline.Tests.Opponents;

namespace Fireline.Tests.Autoplay;

/// <summary>The demo bot: it plays through the input a person would give, and it can win.</summary>
public sealed class AutoplayTests
{
    /// <summary>An open field with the player's start in the middle and one enemy soldier 24 units north.</summary>
    static string OneSoldier() => new OpponentMaps(20).Player(0, 0).Soldier('A', 0, -12).ToString();

    [Fact]
    public void TapMode_TapsTheOpponentItSees_APressThenAReleaseOnTheNextFrame()
    {
        using var h = OpponentHarness.Start(OneSoldier(), controll: 1, autoplay: true);
        // Kept from before the fight, so that the target of the burst can be compared with this
        // very object.
        var enemy = h.Soldiers()[0];
        var input = h.Runtime.Input;
        bool pressedLastFrame = false;
        int taps = 0;
        for (int f = 0; f < 240 && !h.Controller.clickenemy; f++)
        {
            h.Step();
            // Looks at the press of the frame before, so it must come before pressedLastFrame is
            // updated at the end of the loop.
            if (pressedLastFrame)
            {
                Assert.True(input.PointerUp);
                Assert.False(input.PointerDown);
            }
            if (input.PointerDown)
            {
                Assert.False(input.PointerUp);
                taps++;
            }
            pressedLastFrame = input.PointerDown;
        }

        Assert.True(h.Controller.clickenemy, "the bot never started a burst");
        Assert.Same(enemy.Owner, h.Controller.enemy);
        Assert.True(taps >= 1);
    }

    [Fact]
    public void JoystickMode_SteersWithTheKeysAndFiresWithSpace()
    {
        using var h = OpponentHarness.Start(OneSoldier(), controll: 0, autoplay: true);
        var input = h.Runtime.Input;
        const Keys moves = Keys.W | Keys.A | Keys.S | Keys.D;
        bool steered = false, fired = false, spaceLastFrame = false;
        for (int f = 0; f < 300; f++)
        {
            h.Step();
            // Any one of the four keys in any frame is enough; which way the bot goes is left
            // open.
            steered |= (input.KeysHeld & moves) != 0;
            // A press of the fire button is a press and a release, as a finger gives it.
            if (spaceLastFrame) Assert.False(input.WasPressed(Keys.Space));
            if (input.WasPressed(Keys.Space)) fired = true;
            spaceLastFrame = input.WasPressed(Keys.Space);
            Assert.False(input.PointerDown);
        }

        Assert.True(steered);
        Assert.True(fired);
        // A soldier no longer in the list counts as hit; one still there must have less than 9
        // life.
        Assert.True(h.Soldiers().Count == 0 || h.Soldiers()[0].live < 9, "the bot's bursts never hit");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void WinsAnOpenFieldAgainstOneSoldier(int controll, int soldier)
    {
        using var h = OpponentHarness.Start(OneSoldier(), soldier: soldier, controll: controll, autoplay: true);
        // The limit is 3600 frames, a minute of play at 60 frames a second.
        h.StepUntil(() => h.Controller.countDeath == 1, 60 * 60);
        Assert.True(h.Controller.live > 0);
        // The win panel does not come up with the last kill, so the match runs on for 150 frames,
        // 2.5 s, before it is checked.
        h.Step(150);
        Assert.True(h.Controller.canvaswin!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void KeepsAwayFromAZombie_AndKillsIt(int controll)
    {
        using var h = OpponentHarness.Start(new OpponentMaps(20).Player(0, 0).Zombie(0, -12).ToString(), controll: controll, autoplay: true);
        var zombie = h.Zombies()[0];
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 90 && zombie.live > 0; f++)
        {
            h.Step();
            // Distances are left out while start_anim is set, so the nearest approach covers only
            // the other frames.
            if (!zombie.start_anim)
            {
                var a = zombie.Transform.Position;
                var b = h.Soldier.Transform.Position;
                // Measured on the ground plane; a difference in height must not make the zombie
                // seem farther away.
                nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
            }
        }

        Assert.True(zombie.live <= 0, "the zombie survived");
        Assert.True(nearest > zombie.mindis, $"the zombie came within {nearest} units");
        Assert.Equal(16, h.Controller.live);
    }

    /// <summary>Takes life from the soldier as a zombie's blow does: the health bar shows what is left.</summary>
    static void Wound(OpponentHarness h, int lifeLeft)
    {
        // The life is set first because _setcanvas takes no argument and can only show what the
        // controller holds.
        h.Controller.live = lifeLeft;
        h.Controller.CanvasBar!.SetActive(true);
        h.Controller._setcanvas();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BuysTheRestore_WhenLifeRunsLow_ThroughHealAndBuy(int controll)
    {
        using var h = OpponentHarness.Start(OneSoldier(), controll: controll, autoplay: true);
        h.Step(5);
        // 12 is not low enough to buy: a second later the coins must be untouched. The 4 set below
        // is.
        Wound(h, 12);
        h.Step(60);
        Assert.Equal(20000, h.Store.Get("TOTAL CENT"));

        Wound(h, 4);
        bool paused = false;
        // Ends in the frame the coins change, or after 2 s without a purchase, which then fails
        // the checks below.
        for (int f = 0; f < 120 && h.Store.Get("TOTAL CENT") == 20000; f++)
        {
            h.Step();
            // Latched, because the panel has to be seen open at some time but may be closed again
            // when the loop ends.
            paused |= h.Controller.clbtn;
        }

        Assert.True(paused, "the restore panel never opened");
        Assert.Equal(18000, h.Store.Get("TOTAL CENT"));
        // The life is checked one frame after the payment, and by then the pause must be over as
        // well.
        h.Step();
        Assert.True(h.Controller.live >= 15, $"life {h.Controller.live} after the restore");
        Assert.False(h.Controller.clbtn);
    }

    [Fact]
    public void WithoutTheCoins_SeesTheNotice_ClosesThePanel_AndPlaysOn()
    {
        using var h = OpponentHarness.Start(OneSoldier(), controll: 1, autoplay: true);
        // Less than the 2000 a restore costs, so the purchase cannot go through.
        h.Store.Set("TOTAL CENT", 1500);
        h.Step(5);
        Wound(h, 3);
        h.StepUntil(() => h.Controller.warning!.ActiveSelf, 120);
        // The bot has 4 s to close the panel by itself after the notice.
        h.StepUntil(() => !h.Controller.clbtn, 60 * 4);

        // Once told, it does not ask again: the match stays unpaused while it fights on.
        for (int f = 0; f < 60 * 5 && h.Controller.live > 0 && h.Scene.CountWithTag("Enemy") > 0; f++)
        {
            h.Step();
            Assert.False(h.Controller.clbtn);
        }
        Assert.Equal(1500, h.Store.Get("TOTAL CENT"));
    }

    /// <summary>
    /// A small walled room with the soldier in a corner pocket and three zombies waking at once: the flight often
    /// meets a wall. Being struck and standing still for two seconds is the fault this guards against.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 11)]
    [InlineData(0, 12)]
    [InlineData(1, 12)]
    [InlineData(0, 13)]
    [InlineData(1, 13)]
    public void NeverStandsStillWhileStruck(int controll, int seed)
    {
        var map = new OpponentMaps(8).Player(-6, 6);
        // These two runs of wall close off the player's corner except for the cell (-3, 4) between
        // them, so the way out is narrow.
        for (int k = -7; k <= -3; k++) map.Wall(k, 3);
        for (int k = 5; k <= 7; k++) map.Wall(-3, k);
        map.Wall(2, 2).Wall(2, 1).Wall(2, 0).Wall(3, 0);
        map.Zombie(5, 5).Zombie(5, -5).Zombie(-5, -5);
        using var h = OpponentHarness.Start(map.ToString(), seed: seed, controll: controll, autoplay: true);
        // Halved so that f - lastHit cannot overflow: with int.MinValue itself, 0 - lastHit would
        // wrap to a negative number and pass as a recent blow.
        int lastLife = h.Controller.live, lastHit = int.MinValue / 2, still = 0, hits = 0;
        var last = h.Soldier.Transform.Position;
        for (int f = 0; f < 60 * 60 && h.Controller.live > 0 && h.Scene.CountWithTag("Enemy") > 0; f++)
        {
            h.Step();
            var at = h.Soldier.Transform.Position;
            // Only a fall counts as a blow. A restore raises the life, and lastLife follows it up,
            // so the next blow is still noticed.
            if (h.Controller.live < lastLife)
            {
                lastHit = f;
                hits++;
            }
            lastLife = h.Controller.live;
            // Up to 0.01 units in a frame counts as standing still.
            bool moved = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(last.X, last.Z)) > 0.01f;
            last = at;
            // Paused for the restore, nothing moves; otherwise a soldier struck within the last zombie beat must move.
            still = !moved && !h.Controller.clbtn && f - lastHit <= 70 ? still + 1 : 0;
            // The count returns to 0 on a move, on a pause, or more than 70 frames after the last
            // blow. A single blow can therefore account for 71 frames at most, and reaching 120
            // takes repeated blows.
            Assert.True(still < 120, $"stood still for 2 s while struck, at frame {f}");
        }
        // Without a blow the loop above would pass having checked nothing.
        Assert.True(hits > 0, $"the zombies never reached the soldier: the room tests nothing (frame {h.Frame}, life {h.Controller.live}, standing {h.Scene.CountWithTag("Enemy")})");
    }

    /// <summary>
    /// Bursts at a soldier whose health bar shows no loss mean the bullets stop on something: after a few, the bot
    /// walks to another place to fight from, well away from this one. Bursts that do show a loss keep it where it is.
    /// </summary>
    [Theory]
    [InlineData(false, 5, true)]
    [InlineData(true, 8, false)]
    [InlineData(false, 3, false)]
    public void BurstsThatShowNoLoss_SendTheBotToAnotherSpot(bool hitEachTime, int presses, bool movesOn)
    {
        using var h = OpponentHarness.Start(new OpponentMaps(20).Player(0, 0).Soldier('A', 0, -12).Wall(3, -6).ToString(), controll: 0);
        var enemy = h.Soldiers()[0];
        var view = new BattleView(h.Scene);
        var tactics = new BotTactics();
        var paths = BotPaths.For(h.Scene)!;
        var screen = h.Runtime.Input.ScreenSize;
        long now = 0;
        for (int k = 0; k < presses; k++)
        {
            now += 90;
            if (hitEachTime)
            {
                // A hit shows the bar with the life it left.
                enemy.live -= 1;
                enemy.setheathbar();
                enemy.setcanvas(true);
            }
            Assert.True(view.Look(now));
            tactics.NoteFired(view, 0, now);
        }

        Assert.Equal(movesOn, tactics.Stuck);
        tactics.Decide(view, paths, screen, now);
        if (movesOn)
        {
            Assert.Equal(BotMode.Approach, tactics.Mode);
            var goal = tactics.Goal!.Value;
            var here = view.SoldierPosition;
            Assert.True(Vector2.Distance(new Vector2(goal.X, goal.Z), new Vector2(here.X, here.Z)) > 6f, $"the new place {goal} is still by the old one, {here}");
        }
    }

    [Fact]
    public void DuringAFight_ThePersonAtTheWindowKeepsTheWindowKeys_AndNothingElse()
    {
        using var h = OpponentHarness.Start(OneSoldier(), controll: 0, autoplay: true);
        // Stands for the person: a window key, a game key and a tap together, of which only F3 may
        // reach the game.
        h.Input.KeyDown(Keys.F3 | Keys.Escape).Tap(new Vector2(960, 540));
        var input = h.Runtime.Input;

        h.Step();
        Assert.True(input.WasPressed(Keys.F3));
        Assert.True(input.IsHeld(Keys.F3));
        Assert.False(input.WasPressed(Keys.Escape));
        Assert.False(input.IsHeld(Keys.Escape));
        // A scripted tap arrives one poll after the keys queued with it, so the pointer is checked
        // on the second step.
        h.Step();
        Assert.False(input.PointerDown);
        Assert.False(input.PointerHeld);
        Assert.False(h.Controller.clbtn);
    }

    [Fact]
    public void OutsideAFight_ThePersonPlaysOnTheirOwn()
    {
        var person = new ScriptedInput { ScreenWidth = 1600, ScreenHeight = 900 };
        person.KeyDown(Keys.Escape | Keys.W).Tap(new Vector2(800, 450));
        // Attached to no match, so the bot has nothing to play and has to pass the person's input
        // through.
        var bot = new AutoplayInput(person);
        var input = new FrameInput();

        bot.Poll(input);
        // The screen size comes through from the person's input as well, so pointer positions keep
        // their meaning.
        Assert.Equal(1600, input.ScreenWidth);
        Assert.True(input.WasPressed(Keys.Escape));
        Assert.True(input.IsHeld(Keys.W));

        bot.Poll(input);
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(800, 450), input.PointerPosition);
    }
}
