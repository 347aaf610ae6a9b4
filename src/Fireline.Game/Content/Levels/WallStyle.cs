namespace Fireline.Game.Content.Levels;

/// <summary>How a level's walls look; their colliders are the same boxes either way.</summary>
public enum WallStyle
{
    /// <summary>Built walls: plinths, cap strips, pillars; blocks get a parapet and a roof.</summary>
    Masonry,

    /// <summary>Natural rock: the boxes are broken up by boulders along their tops and sides.</summary>
    Rock,
}
