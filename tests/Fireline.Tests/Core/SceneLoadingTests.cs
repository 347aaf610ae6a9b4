/*
 * Runs small worlds frame by frame to pin down when a requested scene load takes effect.
 * Worlds.Create receives one builder per scene, and the tests find those scenes as s0 and s1. Each
 * test steps once so the first scene is live, requests a load, then steps again and checks the
 * current scene, the old objects and the callback log that Recorder fills.
 */
using Fireline.Engine.Core;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Core;

public class SceneLoadingTests
{
    sealed class Loader : Behaviour
    {
        public AsyncSceneLoad? Load;
        public bool Allow;

        protected override void Start() => Load = Runtime.LoadSceneAsync(1);

        protected override void Update()
        {
            if (Load != null && Allow) Load.AllowSceneActivation = true;
        }
    }

    [Fact]
    public void AsyncLoad_HoldsAtNinetyPercentUntilActivationIsAllowed_ThenReplacesTheScene()
    {
        var log = new List<string>();
        var rt = Worlds.Create(
            scene => scene.Create("loader").AddComponent<Loader>(),
            scene =>
            {
                var r = scene.Create("battle").AddComponent<Recorder>();
                r.Log = log;
                r.Label = "b";
            });
        rt.Step(Worlds.Dt);
        // Keep this reference: once s1 replaces s0, the loader can no longer be found by name, yet
        // its Owner is checked.
        var loader = rt.CurrentScene!.FindByName("loader")!.GetComponent<Loader>()!;
        var load = loader.Load!;
        load.AllowSceneActivation = false;
        Assert.Equal(0f, load.Progress);

        // Ten frames are run to show that progress stays at 0.9 while activation is refused.
        rt.Steps(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("s0", rt.CurrentScene!.Name);
        Assert.Empty(log);

        loader.Allow = true;
        // Update grants permission during this frame, so the swap comes only at the next step.
        rt.Step(Worlds.Dt);
        Assert.Equal("s0", rt.CurrentScene!.Name);
        rt.Step(Worlds.Dt);
        Assert.Equal("s1", rt.CurrentScene!.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.False(loader.Owner.Exists);
        Assert.Equal(["b.awake", "b.enable", "b.start", "b.update"], log);
    }

    [Fact]
    public void LoadByName_AppliesAtTheStartOfTheNextFrame_AndOldObjectsNoLongerExist()
    {
        var log = new List<string>();
        var rt = Worlds.Create(
            scene =>
            {
                var r = scene.Create("old").AddComponent<Recorder>();
                r.Log = log;
                r.Label = "old";
            },
            _ => { });
        rt.Step(Worlds.Dt);
        var old = rt.CurrentScene!.FindByName("old")!;

        rt.LoadScene("s1");
        Assert.True(old.Exists);
        rt.Step(Worlds.Dt);

        Assert.Equal("s1", rt.CurrentScene!.Name);
        Assert.Equal(1, rt.CurrentScene.BuildIndex);
        Assert.False(old.Exists);
        Assert.False(SceneObject.IsAlive(old));
        // Earlier startup entries also sit in the log, so only the last two are compared.
        Assert.Equal(["old.disable", "old.destroy"], log.Skip(log.Count - 2));
    }

    /// <summary>
    /// Two scenes give valid indexes 0 and 1; the cases lie just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void LoadingAnIndexOutsideTheListFailsClearly(int index)
    {
        var rt = Worlds.Create(_ => { }, _ => { });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rt.LoadScene(index));
        Assert.Contains("not in the scene list", e.Message);
    }
}
