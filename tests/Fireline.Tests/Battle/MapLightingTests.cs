/*
 * Applies MapLighting to small maps built from text and reads back the lamps, light and fog it
 * leaves in a SceneLighting. The night case needs a real Transform for its lamp to follow, so it
 * makes a scene first; the day and dusk cases pass null.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Battle;

public class MapLightingTests
{
    /// <summary>
    /// Four rows, each exactly width characters wide: at 10, six dots stand between the two drums
    /// (o). Widths below 4 would ask for a negative count and throw.
    /// </summary>
    static LevelData Level(string light, int width) => LevelLoader.Parse($"""
        light = {light}
        sky = #203040
        grid
        {new string('#', width)}
        #o{new string('.', width - 4)}o#
        #.@{new string('.', width - 4)}#
        {new string('#', width)}
        end
        """, "light.txt");

    [Fact]
    public void Night_LightsEveryDrum_AndALampFollowsTheSoldier()
    {
        var lighting = new SceneLighting();
        Transform? made = null;
        // A scene load asked for is applied by the next frame.
        Worlds.Create(scene => made = scene.Create("soldier").Transform).Steps(1);
        var soldier = made!;
        MapLighting.Apply(lighting, Level("night", 10), soldier);
        // Two drums in the grid plus the lamp on the soldier make three.
        Assert.Equal(3, lighting.Lamps.Count);
        Assert.Equal(2, lighting.Lamps.Count(l => l.Follow == null));
        var carried = Assert.Single(lighting.Lamps, l => l.Follow == soldier);
        soldier.Position = new Vector3(5, 0, 7);
        // A following lamp's Position is an offset from what it follows, so moving the soldier
        // moves the light without another Apply.
        Assert.Equal(new Vector3(5, 0, 7) + carried.Position, carried.WorldPosition);
        Assert.True(lighting.LightColor.R < 100, "moonlight is dim");
        Assert.Equal(new Rgba(0x20, 0x30, 0x40), lighting.FogColor);
    }

    [Theory]
    [InlineData("day")]
    [InlineData("dusk")]
    public void DayAndDusk_HaveNoLamps_AndAFogFittedToTheMap(string light)
    {
        var small = new SceneLighting();
        var large = new SceneLighting();
        // A night map shown before leaves no lamps behind.
        large.Lamps.Add(new Lamp());
        MapLighting.Apply(small, Level(light, 10), null);
        MapLighting.Apply(large, Level(light, 70), null);
        Assert.Empty(small.Lamps);
        Assert.Empty(large.Lamps);
        Assert.True(small.FogEnd > small.FogStart && small.FogAmount > 0);
        // Only the width differs, 70 against 10, so a later fog end can come from nothing but the
        // map's size.
        Assert.True(large.FogEnd > small.FogEnd, $"fog ends at {large.FogEnd} on the large map, {small.FogEnd} on the small one");
    }
}
