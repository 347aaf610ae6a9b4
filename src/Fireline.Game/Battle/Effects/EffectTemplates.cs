namespace Fireline.Game.Battle.Effects;

/// <summary>The effects of bodies struck, dying and rising, for the opponents' scripts; built with the battle's templates.</summary>
public sealed class EffectTemplates
{
    /// <summary>Sparks and a red puff where a player bullet meets an enemy soldier.</summary>
    public required PooledEffect SoldierHit { get; init; }

    /// <summary>Sparks and a green puff where a player bullet meets a zombie.</summary>
    public required PooledEffect ZombieHit { get; init; }

    /// <summary>A flash, embers and a ring of dust at a dying soldier's feet.</summary>
    public required PooledEffect SoldierDeath { get; init; }

    /// <summary>A flash, green clods and a ring of dust at a dying zombie's feet.</summary>
    public required PooledEffect ZombieDeath { get; init; }

    /// <summary>Clods of earth and dust thrown up from a grave as its zombie rises.</summary>
    public required PooledEffect Rise { get; init; }

    /// <summary>The flashes that light struck bodies, taken and given back by the opponents.</summary>
    public required HitFlashes Flashes { get; init; }
}
