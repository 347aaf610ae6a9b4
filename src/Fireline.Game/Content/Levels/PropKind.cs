namespace Fireline.Game.Content.Levels;

/// <summary>The things a level places on its ground besides walls.</summary>
public enum PropKind
{
    /// <summary>A wooden crate: solid cover.</summary>
    Crate,

    /// <summary>An oil drum: solid cover.</summary>
    Barrel,

    /// <summary>A low wall of sandbags, merged along a run of cells: solid cover.</summary>
    Sandbags,

    /// <summary>A boulder: solid cover.</summary>
    Rock,

    /// <summary>A tree: its trunk is solid, its crown is not.</summary>
    Tree,

    /// <summary>A tuft of grass: decoration only.</summary>
    Grass,

    /// <summary>A shallow puddle, merged over a patch of cells: decoration only, walkable.</summary>
    Water,
}

public static class PropKinds
{
    /// <summary>True for props that stop bullets and walkers (they get a static collider tagged <see cref="Tags.Wall"/>).</summary>
    public static bool IsSolid(this PropKind kind) => kind is not (PropKind.Grass or PropKind.Water);
}
