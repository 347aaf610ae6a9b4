namespace Fireline.Engine.Core;

/// <summary>The runtime's seeded random source: the same seed gives the same draws.</summary>
public sealed class GameRandom
{
    readonly Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"max {max} is below min {min}");
        return (int)random.NextInt64(min, (long)max + 1);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => random.NextSingle();

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * random.NextSingle();
}
