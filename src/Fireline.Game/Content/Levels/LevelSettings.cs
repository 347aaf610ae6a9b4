using Fireline.Engine.Core;

namespace Fireline.Game.Content.Levels;

/// <summary>The named settings of a level: its title, the size of a grid cell and the theme colours.</summary>
public sealed record LevelSettings
{
    public const float DefaultCellSize = 2f;
    public const float MinCellSize = 1f;
    public const float MaxCellSize = 4f;

    public required string Name { get; init; }

    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = DefaultCellSize;

    public WallStyle WallStyle { get; init; } = WallStyle.Masonry;

    /// <summary>The time of day the level is lit for.</summary>
    public LevelLight Light { get; init; } = LevelLight.Day;

    public Rgba Ground { get; init; } = new(0x8E, 0x9A, 0x6C);

    public Rgba Wall { get; init; } = new(0x8A, 0x80, 0x72);

    /// <summary>Cap strips, plinths and pillars of the walls.</summary>
    public Rgba Trim { get; init; } = new(0x68, 0x60, 0x56);

    /// <summary>Crates, and the tint of barrels and sandbags.</summary>
    public Rgba Prop { get; init; } = new(0x9A, 0x74, 0x48);

    public Rgba Rock { get; init; } = new(0x7C, 0x7A, 0x76);

    /// <summary>Tree crowns and grass tufts.</summary>
    public Rgba Foliage { get; init; } = new(0x4A, 0x78, 0x3A);

    public Rgba Water { get; init; } = new(0x3E, 0x6E, 0x8C);

    /// <summary>Background colour behind the scene.</summary>
    public Rgba Sky { get; init; } = new(0x86, 0xA8, 0xC4);
}
