using System.Collections.Immutable;
using Fireline.Game.Content.Levels;

namespace Fireline.Game.Menu;

/// <summary>
/// The built-in maps as the map screen shows them, read from the level files once per run: each card draws its
/// map's plan from the same walls and spawns the battle builds.
/// </summary>
public static class MapCatalog
{
    static readonly Lazy<ImmutableArray<LevelData>> maps = new(() =>
        [.. Enumerable.Range(0, SceneIds.MapCount).Select(LevelLoader.LoadBuiltIn)]);

    /// <summary>The twenty built-in maps, index 0 to 19.</summary>
    /// <exception cref="LevelFormatException">A built-in level file is missing or broken (on first use).</exception>
    public static ImmutableArray<LevelData> Maps => maps.Value;

    /// <summary>The line of a map's label: its number, counted from 1 as players count, and its name.</summary>
    public static string Title(int index) => $"MAP {index + 1}  ·  {Maps[index].Name.ToUpperInvariant()}";

    /// <summary>What waits on the map.</summary>
    public static string Opponents(int index)
    {
        var level = Maps[index];
        return $"{Count(level.Soldiers.Length, "SOLDIER")}   ·   {Count(level.Zombies.Length, "ZOMBIE")}";
    }

    static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}S";
}
