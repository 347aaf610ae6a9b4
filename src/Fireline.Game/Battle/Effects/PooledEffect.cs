using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle.Effects;

/// <summary>
/// An effect template with a cap on its copies at once, all of them made ahead: a crowd that wakes or dies at once
/// shows the first few effects and no more, which keeps the fight readable, costs the frame little and never builds a
/// copy during play.
/// </summary>
public sealed class PooledEffect
{
    int live;

    internal PooledEffect(Prefab prefab, int most)
    {
        Prefab = prefab;
        Most = most;
    }

    public Prefab Prefab { get; }

    /// <summary>Copies at once at most; the pool holds this many, made when the battle is built.</summary>
    public int Most { get; }

    /// <summary>Copies showing now.</summary>
    public int Live => live;

    /// <summary>A copy at that place and rotation, or nothing while <see cref="Most"/> are showing.</summary>
    public void Spawn(Scene scene, Vector3 position, Quaternion rotation)
    {
        if (live >= Most) return;
        live++;
        scene.Instantiate(Prefab, position, rotation);
    }

    /// <summary>A copy has ended (its burst calls this as it goes).</summary>
    internal void Ended()
    {
        if (live > 0) live--;
    }

    /// <summary>Makes the pool's copies now, in the battle's build.</summary>
    internal void Reserve(Scene scene) => scene.Reserve(Prefab, Most);

    public override string ToString() => Prefab.ToString();
}
