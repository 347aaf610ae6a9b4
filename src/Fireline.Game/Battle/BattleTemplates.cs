using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// The templates of a battle scene, on its "Templates" object, for whoever builds things into the scene: the
/// player's bullets and flashes (also wired into <see cref="ControllPlayer"/>), the enemy soldiers' bullet and
/// flash, the tap markers, the wall impact that every bullet shares, and the effects of bodies struck, dying and rising.
/// </summary>
public sealed class BattleTemplates : Component
{
    public const string ObjectName = "Templates";

    /// <summary>Player bullets by soldier: tag <see cref="Tags.Gun"/>, carrying <see cref="gunrunning"/>.</summary>
    public Prefab[] PlayerBullets { get; init; } = [];

    /// <summary>Player muzzle flashes by soldier; they end by themselves.</summary>
    public Prefab[] PlayerFlashes { get; init; } = [];

    /// <summary>An enemy soldier's bullet: tag <see cref="Tags.GunEnemy"/>, carrying <see cref="gunrunning"/>; copies fly by themselves.</summary>
    public required Prefab EnemyBullet { get; init; }

    /// <summary>An enemy soldier's muzzle flash, drawn along its local +x; it ends by itself.</summary>
    public required Prefab EnemyFlash { get; init; }

    /// <summary>The spark where a bullet meets a wall; its rotation turns with every impact.</summary>
    public required TemplateObject Impact { get; init; }

    /// <summary>The marker of a tapped ground point.</summary>
    public required Prefab GroundMark { get; init; }

    /// <summary>The marker over a tapped opponent.</summary>
    public required Prefab EnemyMark { get; init; }

    /// <summary>The effects of bodies struck, dying and rising.</summary>
    public required Effects.EffectTemplates Effects { get; init; }
}
