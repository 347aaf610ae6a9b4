using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Content;
using Fireline.Game.Content.Levels;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Battle;

/// <summary>What makes a fight readable: team colours that stand out on every map, the life on the HUD, controls that fade over fighters.</summary>
public class ReadabilityTests
{
    public static TheoryData<int> Maps()
    {
        var maps = new TheoryData<int>();
        for (int m = 0; m < SceneIds.MapCount; m++) maps.Add(m);
        return maps;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TeamColours_StandOutOnEachMapsGround_AndFromEachOther(int map)
    {
        var ground = LevelLoader.LoadBuiltIn(map).Settings.Ground;
        var colours = BattlePalette.For(ground);
        var teams = new (string Name, Rgba Colour)[]
        {
            ("enemy", colours.Enemy), ("zombie", colours.Zombie),
            ("soldier 0", SoldierModels.Accents[0]), ("soldier 1", SoldierModels.Accents[1]), ("soldier 2", SoldierModels.Accents[2]),
        };
        foreach (var (name, colour) in teams)
        {
            // The ring's rim (dark on light ground, light on dark) parts every colour from the ground whatever its own contrast.
            Assert.True(BattlePalette.Contrast(ground, colours.Rim) >= 4f, $"map {map}: the rim barely differs from the ground");
            float own = BattlePalette.Contrast(ground, colour);
            Assert.True(own >= 1.6f || BattlePalette.Contrast(colours.Rim, colour) >= 3f, $"map {map}: the {name} colour {colour} is lost on the ground {ground} ({own:0.00})");
        }
        // The zombies' colour is no shade of the player's accents, nor of the enemy's red: its hue lies apart.
        foreach (var (name, colour) in teams)
            if (name != "zombie") Assert.True(HueGap(colour, colours.Zombie) >= 60f, $"the zombie colour is too near the {name} colour");
    }

    static float Hue(Rgba c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        if (d < 1e-6f) return 0f;
        float h = max == r ? (g - b) / d % 6f : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return (h * 60f + 360f) % 360f;
    }

    static float HueGap(Rgba a, Rgba b)
    {
        float d = MathF.Abs(Hue(a) - Hue(b));
        return MathF.Min(d, 360f - d);
    }

    [Fact]
    public void EveryOpponent_HasARingInItsTeamsColour_ThatGoesWhenItFalls()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        var ground = LevelParser.Parse(TestMaps.FarRow(2), "test").Settings.Ground;
        var zombie = h.Opponents()[0];
        var body = zombie.GetComponent<ControllerZombie>()!.ene!;
        var ring = body.FindChild("ring")!;
        Assert.Equal(BattlePalette.For(ground).Zombie, ring.GetComponent<Fireline.Engine.Animation.Model>()!.Parts[2].Color);
        // On the body, so it shows only once the zombie is out of its grave.
        Assert.False(ring.ActiveInHierarchy);
        body.SetActive(true);
        h.Step();
        Assert.True(ring.ActiveInHierarchy);

        h.Kill(zombie);
        h.Step();
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void LifeOnTheHud_FollowsTheLife_NumberBarAndColour()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var life = h.Scene.FindByName("Rank_0")!.FindChild("Life")!.GetComponent<LifeHud>()!;
        Assert.True(life.Owner.ActiveInHierarchy);
        foreach (var (left, colour) in new[] { (16, BattlePalette.LifeFull), (9, BattlePalette.LifeFull), (8, BattlePalette.LifeLow), (3, BattlePalette.LifeCritical), (0, BattlePalette.LifeCritical), (-2, BattlePalette.LifeCritical) })
        {
            c.live = left;
            h.Step();
            int shown = Math.Max(left, 0);
            Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), life.number!.Value);
            Assert.Equal(shown / 16f, life.fill!.FillAmount, 4);
            Assert.Equal(colour with { A = 255 }, life.fill.Color with { A = 255 });
        }
        // The life shows whether or not the bar over the head does.
        Assert.False(c.CanvasBar!.ActiveSelf);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void ControlsOverAFighter_GoSeeThrough_AndComeBackOnceClear(int width, int height)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), controll: 0);
        h.Input.ScreenWidth = width;
        h.Input.ScreenHeight = height;
        h.Step();
        var fade = h.Scene.FindByName("HUD")!.GetComponent<ControlFade>()!;
        var fire = h.Controller.Buller!.Owner.GetComponent<Image>()!;
        var stick = h.Controller.joystick!;
        var opponent = h.Opponents()[0];
        // Held still in the pause, so the camera stays where it is and only the opponent moves.
        h.Controller.Up_Mau();
        h.Step();
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(width, height);
        Assert.Equal(1f, fade.AlphaOf(fire));

        // Put the opponent where FIRE is seen: along the ray through the button's middle, on the ground.
        var ray = camera.ScreenPointToRay(fire.ScreenRect(screen).Center, screen);
        opponent.Transform.Position = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y) with { Y = 0f };
        opponent.GetComponent<ControllerZombie>()!.ene!.SetActive(true);
        h.Step(30);
        Assert.Equal(ControlFade.FadedAlpha, fade.AlphaOf(fire));
        Assert.Equal(1f, fade.AlphaOf(stick));
        Assert.True(fire.Color.A < 100, $"FIRE is drawn at alpha {fire.Color.A}");

        opponent.Transform.Position = h.Soldier.Transform.Position + new Vector3(0f, 0f, 12f);
        h.Step(30);
        Assert.Equal(1f, fade.AlphaOf(fire));
        Assert.Equal(Red.A, fire.Color.A);
        // Faded or not, the button still takes presses.
        Assert.True(h.Controller.Buller.Interactable);
    }

    [Fact]
    public void ASoldierOnPatrol_FadesTheControlsOverIt_AZombieInItsGraveDoesNot()
    {
        // A soldier far off, out of range and patrolling (no threat, so no marker would point at it), and a dormant zombie.
        using var h = BattleHarness.Start(TestSupport.OpenMap.Text("Fade", 20, (-20, 20, 'B'), (-19, 20, 'b'), (20, -20, 'Z')), controll: 0);
        h.Input.ScreenWidth = 1280;
        h.Input.ScreenHeight = 720;
        h.Step();
        var fade = h.Scene.FindByName("HUD")!.GetComponent<ControlFade>()!;
        var fire = h.Controller.Buller!.Owner.GetComponent<Image>()!;
        var soldier = h.Opponents().Single(o => o.GetComponent<ControllEnemy>() != null);
        var zombie = h.Opponents().Single(o => o.GetComponent<ControllerZombie>() != null);
        // Paused, so the camera holds still and neither opponent's tick changes what it is.
        h.Controller.Up_Mau();
        h.Step();
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(1280, 720);
        var ray = camera.ScreenPointToRay(fire.ScreenRect(screen).Center, screen);
        var underFire = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y) with { Y = 0f };
        var away = h.Soldier.Transform.Position + new Vector3(0f, 0f, 60f);

        soldier.Transform.Position = underFire;
        zombie.Transform.Position = away;
        h.Step(30);
        Assert.False(soldier.GetComponent<ControllEnemy>()!.IsThreat);
        Assert.Equal(ControlFade.FadedAlpha, fade.AlphaOf(fire));

        soldier.Transform.Position = away;
        zombie.Transform.Position = underFire;
        h.Step(30);
        Assert.False(zombie.GetComponent<ControllerZombie>()!.HasRisen);
        Assert.Equal(1f, fade.AlphaOf(fire));
    }

    static readonly Rgba Red = Fireline.Game.Ui.UiKit.Red;
}
