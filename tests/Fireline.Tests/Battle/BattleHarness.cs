using System.Numerics;
using System.Text;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game.Battle;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Battle;

/// <summary>
/// A battle for the player's side: a store prepared as a test needs it, and helpers to tap, click and count.
/// The first frame (load and set-up) has been stepped when <see cref="Start"/> returns.
/// </summary>
internal sealed class BattleHarness : BattleRun
{
    BattleHarness(ProgressStore store, string? map, int seed, bool ownLevel) : base(store, map, seed, ownLevel: ownLevel)
    {
    }

    /// <param name="map">Text of the level to play (see <see cref="TestMaps"/>); null plays the built-in map.</param>
    /// <param name="soldier">"SELECT SOLIDER".</param>
    /// <param name="controll">"Controll"; null leaves the key absent (joystick mode).</param>
    public static BattleHarness Start(string? map, int soldier = 0, int? controll = 1, int coins = 20000, int levelPlay = 0,
        Action<ProgressStore>? prepare = null, int seed = 7, bool ownLevel = false)
    {
        var store = BattleStore(soldier, coins, levelPlay);
        if (controll is { } c) store.Set("Controll", c);
        prepare?.Invoke(store);
        return new BattleHarness(store, map, seed, ownLevel);
    }

    /// <summary>The opponents the map was built with, in creation order.</summary>
    public List<SceneObject> Opponents()
    {
        var list = new List<SceneObject>();
        foreach (var o in Scene.Objects)
            if (o.Exists && (o.CompareTag("Enemy") || o.CompareTag("Enedeath")) && o.Transform.Parent?.Owner.GetComponent<MapRoot>() != null)
                list.Add(o);
        return list;
    }

    /// <summary>Counts an opponent as killed, as a dying opponent does: retagged, then the kill reported.</summary>
    public void Kill(SceneObject opponent)
    {
        opponent.Tag = "Enedeath";
        Controller.getdeathenemy();
    }

    /// <summary>A plain target with a box collider, created now (after the match's first frame).</summary>
    public SceneObject Target(string tag, Vector3 at, Vector3? size = null)
    {
        var o = Scene.Create("target " + tag);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size ?? new Vector3(2, 3, 2), Center = new Vector3(0, 1.5f, 0) });
        return o;
    }

    /// <summary>The window point at which a world point is seen through the battle camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var size = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
        Assert.True(Scene.MainCamera!.WorldToScreenPoint(world, size, out var screen), $"{world} is behind the camera");
        return screen;
    }

    /// <summary>Taps the screen where a world point is seen: press on the next frame, release on the one after.</summary>
    public void TapAt(Vector3 world)
    {
        Input.Tap(ScreenPointOf(world));
        Step(2);
    }

    /// <summary>Clicks a control of a screen canvas with the pointer: pressed on the next frame, released on the one after.</summary>
    public void Click(SceneObject control)
    {
        var rect = control.GetComponent<UiElement>()!.DisplayRect();
        Input.Tap(rect.Center * Canvas.ScaleFor(new Vector2(Input.ScreenWidth, Input.ScreenHeight)));
        Step(2);
    }

    public int CountNamed(string name)
    {
        int n = 0;
        foreach (var o in Scene.Objects)
            if (o.Exists && o.Name == name) n++;
        return n;
    }
}

/// <summary>Level files for battle tests. The grids use 2-unit cells centred on the origin, so the centre cell is (0, 0, 0).</summary>
internal static class TestMaps
{
    /// <summary>Half the side of <see cref="Open"/>'s grid in cells: its rows and columns run from -20 to 20.</summary>
    public const int Half = 20;

    /// <summary>
    /// An open square of 41 x 41 cells with the player in the middle and zombies at the given cells (column, row
    /// offsets from the centre, rows counted toward -z as the file reads). A zombie 18 or more cells away lies
    /// dormant: it never moves while the soldier keeps away.
    /// </summary>
    public static string Open(params (int Column, int Row)[] zombies) => Grid(Half, zombies, []);

    /// <summary>Like <see cref="Open"/>, with wall cells at the given offsets.</summary>
    public static string WithWalls((int Column, int Row)[] walls, params (int Column, int Row)[] zombies) => Grid(Half, zombies, walls);

    /// <summary>A small map without a single opponent.</summary>
    public static string Empty() => Grid(5, [], []);

    /// <summary>Zombies in the far row, four units apart and about 40 units away: dormant, yet within the fire button's range.</summary>
    public static string FarRow(int count)
    {
        var cells = new (int, int)[count];
        for (int k = 0; k < count; k++) cells[k] = (2 * k - (count - 1), -Half);
        return Open(cells);
    }

    /// <summary>World position of a cell given as offsets from the centre.</summary>
    public static Vector3 At(int column, int row) => new(column * 2f, 0f, -row * 2f);

    static string Grid(int half, (int Column, int Row)[] zombies, (int Column, int Row)[] walls)
    {
        int side = 2 * half + 1;
        var rows = new char[side][];
        for (int r = 0; r < side; r++) rows[r] = Enumerable.Repeat('.', side).ToArray();
        rows[half][half] = '@';
        foreach (var (c, r) in walls) rows[half + r][half + c] = '#';
        foreach (var (c, r) in zombies) rows[half + r][half + c] = 'Z';
        var text = new StringBuilder("name = Test ground\ncell = 2\ngrid\n");
        foreach (var row in rows) text.Append(row).Append('\n');
        text.Append("end\n");
        return text.ToString();
    }
}
