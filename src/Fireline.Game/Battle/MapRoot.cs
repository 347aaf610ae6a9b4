using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Content.Levels;
using Fireline.Game.Opponents;

namespace Fireline.Game.Battle;

/// <summary>
/// One map root of the battle: its ground, walls, props and opponents, built ahead or when first shown, and on
/// showing the navigation grid of its map with the soldier at the map's start.
/// </summary>
public sealed class MapRoot : Behaviour
{
    bool built;
    bool placed;

    public int Index;

    /// <summary>The level of this root; loaded from the built-in maps when not given.</summary>
    public LevelData? Level;

    public ControllPlayer? Controller;

    public BattleTemplates? Templates;

    /// <summary>Creates the map's objects under this root; they come alive with the root.</summary>
    public void BuildContent()
    {
        if (built) return;
        built = true;
        var level = Level ??= LevelLoader.LoadBuiltIn(Index);
        var scene = Scene;
        scene.BeginBuild();
        try
        {
            LevelBuilder.BuildGeometry(scene, level, Owner);
            if (Templates != null) SpawnOpponents(scene, level, Owner, Templates);
        }
        finally
        {
            scene.EndBuild();
        }
    }

    /// <summary>
    /// Creates the opponents of a level under its map root, each enemy soldier and each zombie through the
    /// opponents' builders, which make them with everything their scripts expect.
    /// </summary>
    public static void SpawnOpponents(Scene scene, LevelData level, SceneObject map, BattleTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var spawn in level.Soldiers) OpponentSpawner.SpawnSoldier(scene, map, spawn, templates);
        foreach (var spawn in level.Zombies) OpponentSpawner.SpawnZombie(scene, map, spawn, level.Settings.Ground, templates);
        TeamRing.MarkOpponents(scene, map, level.Settings.Ground);
    }

    /// <summary>Puts the battle camera at its designed place above and behind the soldier; the framing takes over once the match runs.</summary>
    public static void PlaceCamera(Camera camera, Vector3 soldier) => BattleCamera.PlaceDesigned(camera, soldier);

    protected override void Awake() => BuildContent();

    protected override void OnEnable()
    {
        if (Level == null) return;
        var scene = Scene;
        // Each time the map shows: the light is the scene's, shared by every map.
        MapLighting.Apply(scene.Lighting, Level, Controller?.Transform);
        if (placed) return;
        placed = true;
        scene.Navigation.Bake(Level.Min, Level.Max);
        PlaceSoldier(Level.PlayerStart);
    }

    void PlaceSoldier(Vector3 start)
    {
        var c = Controller;
        if (c == null) return;
        var t = c.Transform;
        if (Vector3.DistanceSquared(t.Position, start) > 1e-6f)
        {
            t.Position = start;
            c.agent?.Warp(start);
        }
        c.clickpos = t.Position;
        if (Scene.MainCamera != null) PlaceCamera(Scene.MainCamera, t.Position);
    }
}
