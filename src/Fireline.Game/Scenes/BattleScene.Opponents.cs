/*
 * Hands each spawn to OpponentSpawner and passes the resulting object back through `built`,
 * because partial methods declared this way must return void.
 */
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Opponents;

namespace Fireline.Game.Scenes;

// The opponents' builders behind the battle scene's spawn hook.
public static partial class BattleScene
{
    static partial void BuildEnemySoldier(Scene scene, SceneObject map, SoldierSpawn spawn, BattleTemplates templates, ref SceneObject? built) =>
        built = OpponentSpawner.SpawnSoldier(scene, map, spawn, templates).Owner;

    /// <summary>
    /// The ground comes from the map's own MapRoot; without that component or its level, the
    /// spawner receives null.
    /// </summary>
    static partial void BuildZombie(Scene scene, SceneObject map, ZombieSpawn spawn, BattleTemplates templates, ref SceneObject? built) =>
        built = OpponentSpawner.SpawnZombie(scene, map, spawn, map.GetComponent<MapRoot>()?.Level?.Settings.Ground).Owner;
}
