/*
 * Records how many bytes each frame allocates on the calling thread while zombies crowd the
 * player, and writes the frames above zero to one text file per mode, with no assertion of its
 * own.
 */
using System.Numerics;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Opponents;

public class ExploreTests
{
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, true, 2)]
    public void Explore(bool soldiers, bool zombies, int mode)
    {
        var map = new OpponentMaps();
        for (int c = -30; c <= 30; c++) map.Wall(c, -6);
        if (soldiers) for (int k = 0; k < 12; k++) map.Soldier((char)('A' + k), -22 + 4 * k, -14);
        if (zombies) for (int k = 0; k < 16; k++) map.Zombie(-15 + 2 * k, 4 + (k % 3));
        map.Player(0, 0);
        using var h = OpponentHarness.Start(map.ToString());
        h.Controller.live = 1_000_000;
        foreach (var z in h.Zombies()) z.live = 1_000_000;
        h.Step(600);
        // Mode 0 leaves the zombies as they are, 1 sets mindis to zero, and 2 also stops their
        // agents.
        foreach (var z in h.Zombies())
        {
            if (mode == 1) z.mindis = 0;
            if (mode == 2) { z.mindis = 0; z.agent!.Speed = 0; }
        }
        h.Step(300);
        var log = new System.Text.StringBuilder();
        for (int f = 0; f < 300; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step(1);
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            if (a > 0) log.AppendLine($"frame {f}: {a}");
        }
        // The folder must exist already, since WriteAllText creates the file but not its
        // directory.
        File.WriteAllText($"/tmp/explore/alloc-{mode}.txt", log.ToString());
    }
}
