namespace Fireline.Game.Content.Levels;

/// <summary>The characters of a level's grid, one per cell.</summary>
public static class LevelLegend
{
    public const char Ground = '.';
    public const char Wall = '#';
    public const char PlayerStart = '@';
    public const char Zombie = 'Z';
    public const char Crate = 'X';
    public const char Barrel = 'o';
    public const char Sandbags = '=';
    public const char Rock = '*';
    public const char Tree = 'T';
    public const char Grass = ',';
    public const char Water = '~';

    /// <summary>Soldier letters run from 'A' to this letter; the same letter in lower case marks its patrol points.</summary>
    public const char LastSoldier = 'N';

    /// <summary>The legend as error messages quote it.</summary>
    public const string Summary = ". ground, # wall, @ player, A-N soldier, a-n its patrol point, Z zombie, X crate, o barrel, = sandbags, * rock, T tree, , grass, ~ water";

    public static bool IsSoldier(char c) => c >= 'A' && c <= LastSoldier;

    public static bool IsPatrolPoint(char c) => c >= 'a' && c <= char.ToLowerInvariant(LastSoldier);

    /// <summary>The prop a cell holds, if any.</summary>
    public static PropKind? PropOf(char c) => c switch
    {
        Crate => PropKind.Crate,
        Barrel => PropKind.Barrel,
        Sandbags => PropKind.Sandbags,
        Rock => PropKind.Rock,
        Tree => PropKind.Tree,
        Grass => PropKind.Grass,
        Water => PropKind.Water,
        _ => null,
    };

    public static bool IsKnown(char c) =>
        c is Ground or Wall or PlayerStart or Zombie || IsSoldier(c) || IsPatrolPoint(c) || PropOf(c) != null;

    /// <summary>True when nothing can walk through the cell: walls and solid props.</summary>
    public static bool IsBlocked(char c) => c == Wall || PropOf(c) is { } p && p.IsSolid();
}
