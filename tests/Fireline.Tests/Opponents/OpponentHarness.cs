using System.Numerics;
using System.Text;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game.Opponents;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Opponents;

/// <summary>
/// A battle through the game's own runtime on a level of the test's own (see <see cref="OpponentMaps"/>), tap mode,
/// the store past its first run. The first frame (load and set-up) has been stepped when <see cref="Start"/> returns.
/// The player's soldier is moved by <see cref="PutPlayer"/>, as if it had walked there, so distances are exact.
/// </summary>
internal sealed class OpponentHarness : BattleRun
{
    OpponentHarness(ProgressStore store, string map, int seed, bool autoplay) : base(store, map, seed, autoplay)
    {
    }

    /// <param name="controll">"Controll": 1 tap mode, 0 joystick mode.</param>
    public static OpponentHarness Start(string map, int soldier = 0, int totalEnemy = 0, int seed = 11, int controll = 1, bool autoplay = false)
    {
        var store = BattleStore(soldier, 20000, 0);
        store.Set("TOTAL ENEMY", totalEnemy);
        store.Set("Controll", controll);
        return new OpponentHarness(store, map, seed, autoplay);
    }

    public List<ControllEnemy> Soldiers() => All<ControllEnemy>();

    public List<ControllerZombie> Zombies() => All<ControllerZombie>();

    List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in Scene.Objects)
            if (o.Exists && o.GetComponent<T>() is { } t) list.Add(t);
        return list;
    }

    /// <summary>Puts the player's soldier on the ground at (x, z) and keeps it standing there.</summary>
    public void PutPlayer(float x, float z)
    {
        var at = new Vector3(x, 0f, z);
        var c = Controller;
        Assert.True(c.agent!.Warp(at), $"the player cannot stand at {at}");
        c.clickpos = c.Transform.Position;
    }

    /// <summary>Puts the player at exactly <paramref name="distance"/> from an opponent along world +x (ground plane).</summary>
    public void PutPlayerFrom(Opponent opponent, float distance)
    {
        var p = opponent.Transform.Position;
        PutPlayer(p.X + distance, p.Z);
        var q = Soldier.Transform.Position;
        Assert.Equal(distance, Vector3.Distance(p, new Vector3(q.X, p.Y, q.Z)));
    }

    /// <summary>Puts a player bullet against an opponent's body: it lands in the physics of the next frame stepped.</summary>
    public void Shoot(Opponent target)
    {
        var from = target.Transform.Position + new Vector3(0f, 0f, -0.5f);
        Scene.Instantiate(Templates.PlayerBullets[0], from, Quaternion.Identity);
    }

    /// <summary>Shoots <paramref name="count"/> bullets, one per frame stepped, each landing in its frame.</summary>
    public void Shoot(Opponent target, int count)
    {
        for (int k = 0; k < count; k++)
        {
            Shoot(target);
            Step();
        }
    }

    public int TotalEnemy => Store.Get("TOTAL ENEMY");
}

/// <summary>
/// Level texts for opponent tests: an open field of 2-unit cells centred on the origin, walled round, holding the
/// player's start and whatever the test places by cell offsets from the centre (columns along +x, rows along -z).
/// </summary>
internal sealed class OpponentMaps
{
    readonly int half;
    readonly char[][] rows;

    public OpponentMaps(int half = 34)
    {
        this.half = half;
        int side = 2 * half + 1;
        rows = new char[side][];
        for (int r = 0; r < side; r++)
        {
            rows[r] = new char[side];
            for (int c = 0; c < side; c++) rows[r][c] = r == 0 || c == 0 || r == side - 1 || c == side - 1 ? '#' : '.';
        }
    }

    /// <summary>World position of a cell given as offsets from the centre.</summary>
    public static Vector3 At(int column, int row) => new(column * 2f, 0f, -row * 2f);

    public OpponentMaps Player(int column, int row) => Put(column, row, '@');

    public OpponentMaps Zombie(int column, int row) => Put(column, row, 'Z');

    public OpponentMaps Wall(int column, int row) => Put(column, row, '#');

    /// <summary>A soldier with its letter, and its patrol points (if any) in route order.</summary>
    public OpponentMaps Soldier(char letter, int column, int row, params (int Column, int Row)[] patrol)
    {
        Put(column, row, letter);
        if (patrol.Length == 0) return this;
        char mark = char.ToLowerInvariant(letter);
        foreach (var (c, r) in patrol) Put(c, r, mark);
        return this;
    }

    OpponentMaps Put(int column, int row, char c)
    {
        rows[half + row][half + column] = c;
        return this;
    }

    public override string ToString()
    {
        var text = new StringBuilder("name = Opponent test\ncell = 2\ngrid\n");
        foreach (var row in rows) text.Append(row).Append('\n');
        text.Append("end\n");
        return text.ToString();
    }
}
