using System.Collections.Immutable;
using System.Numerics;

namespace Fireline.Game.Content.Levels;

/// <summary>
/// A parsed level, ready to build. World coordinates: the grid is centred on the origin, its columns run along
/// +x and its rows along -z as the file is read downward (the top row is the far side, largest z); a cell's
/// centre is (column × cell − offsetX, 0, offsetZ − row × cell). The ground's top surface is y = 0, and every
/// spawn position lies on it.
/// </summary>
public sealed class LevelData
{
    /// <summary>Height of every wall in world units.</summary>
    public const float WallHeight = 3f;

    internal LevelData(
        string fileName,
        LevelSettings settings,
        ImmutableArray<string> grid,
        Vector3 playerStart,
        ImmutableArray<WallBox> walls,
        ImmutableArray<SoldierSpawn> soldiers,
        ImmutableArray<ZombieSpawn> zombies,
        ImmutableArray<PropSpawn> props)
    {
        FileName = fileName;
        Settings = settings;
        Grid = grid;
        PlayerStart = playerStart;
        Walls = walls;
        Soldiers = soldiers;
        Zombies = zombies;
        Props = props;
    }

    /// <summary>The file the level was read from, as it was named to the loader.</summary>
    public string FileName { get; }

    public LevelSettings Settings { get; }

    public string Name => Settings.Name;

    public float CellSize => Settings.CellSize;

    /// <summary>The ground plan as written, one string per row, top row first.</summary>
    public ImmutableArray<string> Grid { get; }

    public int Columns => Grid[0].Length;

    public int Rows => Grid.Length;

    /// <summary>Extent of the grid along x in world units.</summary>
    public float Width => Columns * CellSize;

    /// <summary>Extent of the grid along z in world units.</summary>
    public float Depth => Rows * CellSize;

    /// <summary>Corner of the grid with the smallest x and z, at ground height.</summary>
    public Vector3 Min => new(-Width / 2f, 0f, -Depth / 2f);

    /// <summary>Corner of the grid with the largest x and z, at wall height.</summary>
    public Vector3 Max => new(Width / 2f, WallHeight, Depth / 2f);

    public Vector3 PlayerStart { get; }

    /// <summary>Wall cells merged into boxes: few colliders for physics and navigation.</summary>
    public ImmutableArray<WallBox> Walls { get; }

    public ImmutableArray<SoldierSpawn> Soldiers { get; }

    public ImmutableArray<ZombieSpawn> Zombies { get; }

    public ImmutableArray<PropSpawn> Props { get; }

    /// <summary>Enemy soldiers and zombies together: what must be beaten to win.</summary>
    public int OpponentCount => Soldiers.Length + Zombies.Length;

    /// <summary>World position of a cell's centre on the ground.</summary>
    public Vector3 CellCenter(int column, int row) => CellCenter(column, row, Columns, Rows, CellSize);

    /// <summary>The cell a world point lies in; false outside the grid.</summary>
    public bool TryGetCell(Vector3 world, out int column, out int row)
    {
        column = (int)MathF.Floor((world.X - Min.X) / CellSize);
        row = (int)MathF.Floor((Max.Z - world.Z) / CellSize);
        return column >= 0 && column < Columns && row >= 0 && row < Rows;
    }

    internal static Vector3 CellCenter(int column, int row, int columns, int rows, float cell) =>
        new(column * cell - (columns - 1) * cell / 2f, 0f, (rows - 1) * cell / 2f - row * cell);
}
