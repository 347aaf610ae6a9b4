using Fireline.Engine.Store;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Store;

/// <summary>
/// A won battle on a real store file, in a child process killed with SIGKILL in the middle of each of its commits
/// in turn (writes made, commit not yet on disk). Every event must be on disk whole or not at all.
/// </summary>
public sealed class WonBattleKillTests : IDisposable
{
    // Built-in map 0: three opponents, never cleared on a fresh store.
    const int Opponents = 3;
    const int Coins = 20000;
    const int Reward = Opponents * 500 + Opponents * 1500;

    readonly string root = Path.Combine(Path.GetTempPath(), "fireline-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    sealed record Run(int ExitCode, string[] Lines, string Errors);

    static Run Play(string dataDir, int killAt)
    {
        using var probe = StoreProbe.Start("battle", dataDir, LevelLoader.BuiltInPath(0), killAt);
        var output = probe.StandardOutput.ReadToEndAsync();
        var errors = probe.StandardError.ReadToEndAsync();
        if (!probe.WaitForExit(120_000))
        {
            probe.Kill();
            throw new Xunit.Sdk.XunitException("the probe did not finish its battle within two minutes");
        }
        return new Run(probe.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.Result);
    }

    [Fact]
    public void KillAtEachCommitOfAWonBattle_LeavesEveryEventWholeOrAbsent()
    {
        var whole = Play(Path.Combine(root, "whole"), killAt: 0);
        Assert.True(whole.ExitCode == 0, whole.Errors);
        Assert.Equal("won", whole.Lines[^1]);
        int commits = whole.Lines.Count(l => l.StartsWith("commit ", StringComparison.Ordinal));
        // The first-run values, one commit per kill, and the reward.
        Assert.Equal(1 + Opponents + 1, commits);

        for (int k = 1; k <= commits; k++)
        {
            string dir = Path.Combine(root, "kill" + k);
            var killed = Play(dir, killAt: k);
            Assert.True(killed.ExitCode != 0, $"the probe was not killed at commit {k}");
            Assert.Equal($"commit {k}", killed.Lines[^1]);

            using var store = ProgressStore.Open(dir, TextWriter.Null, Fireline.Game.GameInfo.StoreOwner);
            // Before commit k reached the disk: the events of commits 1 to k - 1, all of each, and nothing of k.
            int done = k - 1;
            if (done == 0)
            {
                Assert.Empty(store.Snapshot());
                continue;
            }
            Assert.True(store.HasKey("ISGAMESTART"), $"kill at {k}: first-run values missing");
            Assert.Equal(12, store.Snapshot().Count);
            int kills = Math.Min(done - 1, Opponents);
            Assert.Equal(kills, store.Get("TOTAL ENEMY"));
            // The reward is the last commit, so it is never on disk here: marker, "LEVEL", "TOTAL BATTLE" and coins
            // are all as before.
            Assert.False(store.HasKey("Level_0"), $"kill at {k}: the first-clear marker is set without its reward");
            Assert.Equal((0, 0, Coins), (store.Get("LEVEL"), store.Get("TOTAL BATTLE"), store.Get("TOTAL CENT")));
        }

        using var after = ProgressStore.Open(Path.Combine(root, "whole"), TextWriter.Null, Fireline.Game.GameInfo.StoreOwner);
        Assert.True(after.HasKey("Level_0"));
        Assert.Equal((1, 1, Coins + Reward, Opponents),
            (after.Get("LEVEL"), after.Get("TOTAL BATTLE"), after.Get("TOTAL CENT"), after.Get("TOTAL ENEMY")));
    }
}
