/*
 * Draws from two GameRandom instances given the same seed and checks that they stay in step and
 * that both ends of the range turn up.
 */
using Fireline.Engine.Core;

namespace Fireline.Tests.Core;

public class RandomTests
{
    [Fact]
    public void DrawsIncludeBothBoundsAndRepeatForTheSameSeed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int x = a.RangeInclusive(50, 54);
            Assert.Equal(x, b.RangeInclusive(50, 54));
            Assert.InRange(x, 50, 54);
            seen.Add(x);
        }
        Assert.Equal(5, seen.Count);
        // With int.MaxValue as the upper end, computing max + 1 in int would overflow.
        Assert.Equal(int.MaxValue, a.RangeInclusive(int.MaxValue, int.MaxValue));
    }
}
