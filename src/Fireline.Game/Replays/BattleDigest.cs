using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Progress;

namespace Fireline.Game.Replays;

/// <summary>Which fields a recorded digest gives; a check written by hand may give only some.</summary>
[Flags]
public enum DigestFields
{
    None = 0,
    Scene = 1,
    Soldier = 2,
    Life = 4,
    Opponents = 8,
    Coins = 16,
    All = Scene | Soldier | Life | Opponents | Coins,
}

/// <summary>
/// A short fingerprint of the game state that a replay compares with the recording: the scene, where the soldier
/// stands and its life, the opponents still alive, and the coins. Outside a battle there is no soldier (null).
/// Written as "scene=Battle soldier=X,Y,Z life=L opponents=N coins=C", with "none" for an absent soldier.
/// </summary>
public readonly record struct BattleDigest(string Scene, Vector3? Soldier, int? Life, int Opponents, int Coins)
{
    /// <summary>The digest of the runtime's state as it stands, its coins read through <paramref name="progress"/>: call it between frames.</summary>
    public static BattleDigest Take(Runtime runtime, GameProgress progress)
    {
        var scene = runtime.CurrentScene;
        Vector3? soldier = null;
        int? life = null;
        int opponents = 0;
        if (scene != null)
        {
            if (scene.FindWithTag(Tags.Player) is { } player) soldier = player.Transform.Position;
            var controller = ControllPlayer.coltrplayer;
            if (controller != null && controller.Owner.Exists && controller.Scene == scene) life = controller.live;
            opponents = scene.CountWithTag(Tags.Enemy);
        }
        return new BattleDigest(scene?.Name ?? "none", soldier, life, opponents, progress.Coins);
    }

    public void AppendTo(LineBuffer line)
    {
        line.Append("scene=").Append(Scene).Append(" soldier=");
        if (Soldier is { } p) line.Append(p.X).Append(',').Append(p.Y).Append(',').Append(p.Z);
        else line.Append("none");
        line.Append(" life=");
        if (Life is { } l) line.Append(l);
        else line.Append("none");
        line.Append(" opponents=").Append(Opponents).Append(" coins=").Append(Coins);
    }

    public override string ToString()
    {
        var line = new LineBuffer();
        AppendTo(line);
        return line.Text.ToString();
    }

    /// <summary>
    /// What differs from the <paramref name="given"/> fields of <paramref name="recorded"/>, first field first ("the
    /// soldier's life is 19, the recording says 20"); null when nothing does. Positions are compared exactly: a
    /// replay reproduces every float.
    /// </summary>
    public string? DifferenceFrom(BattleDigest recorded, DigestFields given = DigestFields.All)
    {
        if (Has(given, DigestFields.Scene) && Scene != recorded.Scene)
            return $"the scene is {Scene}, the recording says {recorded.Scene}";
        if (Has(given, DigestFields.Soldier) && Soldier != recorded.Soldier)
            return $"the soldier stands at {Show(Soldier)}, the recording says {Show(recorded.Soldier)}";
        if (Has(given, DigestFields.Life) && Life != recorded.Life)
            return $"the soldier's life is {Show(Life)}, the recording says {Show(recorded.Life)}";
        if (Has(given, DigestFields.Opponents) && Opponents != recorded.Opponents)
            return $"{Opponents} opponents are alive, the recording says {recorded.Opponents}";
        if (Has(given, DigestFields.Coins) && Coins != recorded.Coins)
            return $"the coins are {Coins}, the recording says {recorded.Coins}";
        return null;
    }

    static bool Has(DigestFields given, DigestFields field) => (given & field) != 0;

    static string Show(Vector3? p)
    {
        if (p is not { } v) return "nowhere (no soldier)";
        var line = new LineBuffer();
        line.Append(v.X).Append(',').Append(v.Y).Append(',').Append(v.Z);
        return line.Text.ToString();
    }

    static string Show(int? life) => life is { } l ? l.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none (no soldier)";
}
