/*
 * Pins down the order in which the runtime calls scripts within a frame. Recorder components write
 * their calls into a log, the tests step a small world, and the log must match line by line. The
 * order checked is awake and enable on creation, then starts, ticks, resumed sequences and finally
 * the removal of destroyed objects. Scripts depend on this order, so a change in the runtime's
 * frame loop shows here first.
 */
using Fireline.Engine.Core;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void BuilderReferencesAreInPlaceBeforeAwake_AndStartsRunInCreationOrderBeforeTicks()
    {
        var log = new List<string>();
        string? seenInAwake = null;
        var rt = Worlds.Create(scene =>
        {
            var a = scene.Create("a").AddComponent<Recorder>();
            a.Log = log;
            a.Label = "a";
            var b = scene.Create("b").AddComponent<Recorder>();
            b.Log = log;
            b.Label = "b";
            // Read at the end of the builder. An empty log means that adding a component has not
            // woken it yet, so fields set after AddComponent are in place when Awake runs.
            seenInAwake = log.Count == 0 ? "none yet" : "early";
        });

        rt.Step(Worlds.Dt);

        Assert.Equal("none yet", seenInAwake);
        Assert.Equal(["a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start", "a.update", "b.update"], log);
    }

    [Fact]
    public void ObjectCreatedDuringTick_StartsNextFrameBeforeItsFirstTick()
    {
        var log = new List<string>();
        var rt = Worlds.Create(scene => scene.Create("spawner").AddComponent<Spawner>().Log = log);

        rt.Step(Worlds.Dt);
        // The child wakes inside Instantiate, but its start and first tick wait for the next
        // frame, even though it was made during a tick.
        Assert.Equal(["child.awake", "child.enable"], log);

        rt.Step(Worlds.Dt);
        Assert.Equal(["child.awake", "child.enable", "child.start", "child.update"], log);
    }

    sealed class Spawner : Behaviour
    {
        public List<string> Log = null!;
        bool done;

        protected override void Update()
        {
            // Spawns a single child, as another one in the second frame would add its own lines to
            // the log.
            if (done) return;
            done = true;
            Instantiate(new Prefab("child", root =>
            {
                var r = root.AddComponent<Recorder>();
                r.Log = Log;
                r.Label = "child";
            }), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame()
    {
        var log = new List<string>();
        SceneObject? victim = null;
        var rt = Worlds.Create(scene =>
        {
            victim = scene.Create("victim");
            var r = victim.AddComponent<Recorder>();
            r.Log = log;
            r.Label = "v";
            victim.Tag = "Enemy";
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;

        scene.Destroy(victim);
        // Destroy only marks the object. Until the frame ends it exists, is counted by its tag and
        // still gets its tick.
        Assert.True(victim!.Exists);
        Assert.Equal(1, scene.CountWithTag("Enemy"));

        rt.Step(Worlds.Dt);
        Assert.False(victim.Exists);
        Assert.Equal(0, scene.CountWithTag("Enemy"));
        Assert.Null(scene.FindWithTag("Enemy"));
        // The four entries skipped are awake, enable, start and the tick of the first frame.
        Assert.Equal(["v.update", "v.disable", "v.destroy"], log.Skip(4));
    }

    // Each round destroys a few objects in one frame, out of creation order and some after a round that moved the
    // survivors down the lists: the scene must then list and tick exactly the survivors, in creation order.
    [Fact]
    public void DestroyingSeveralObjectsOverSeveralFrames_KeepsTheRestListedAndTickedInCreationOrder()
    {
        var log = new List<string>();
        var rt = Worlds.Create(scene =>
        {
            for (int i = 0; i < 8; i++)
            {
                var r = scene.Create($"o{i}").AddComponent<Recorder>();
                r.Log = log;
                r.Label = $"o{i}";
            }
        });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var living = Enumerable.Range(0, 8).Select(i => $"o{i}").ToList();

        foreach (int[] round in (int[][])[[5, 1], [6, 2, 0], [7], [3, 4]])
        {
            foreach (int i in round)
            {
                scene.Destroy(scene.FindByName($"o{i}"));
                living.Remove($"o{i}");
            }
            // This step still ticks the doomed objects before removing them, so its log is thrown
            // away and the next step is the one compared.
            rt.Step(Worlds.Dt);
            log.Clear();
            rt.Step(Worlds.Dt);

            Assert.Equal(living, scene.Objects.Select(o => o.Name));
            Assert.Equal(living.Select(n => n + ".update"), log);
        }
    }

    /// <summary>
    /// The frames fit a step of 1/60 s: 0.5 s is 30 steps after frame 1, hence 31, and 4 s gives
    /// 241. A wait of zero still gives up the current frame and resumes in frame 2.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 2)]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 31)]
    [InlineData(4f, 241)]
    public void SequenceWait_ResumesOnTheFirstLaterFrameWhenTimeIsUp(float seconds, int expectedFrame)
    {
        var rt = Worlds.Create(scene => scene.Create("o").AddComponent<Recorder>().OnStartSequence = r => Waiter(r, seconds));
        rt.Step(Worlds.Dt);
        var rec = rt.CurrentScene!.FindByName("o")!.GetComponent<Recorder>()!;
        Assert.Contains("first step", rec.Log);
        Assert.DoesNotContain("resumed", rec.Log);

        // The 1 stands for the step already run above, in which the sequence began.
        int frame = 1 + rt.StepUntil(() => rec.Log.Contains("resumed"), 400);
        Assert.Equal(expectedFrame, frame);
    }

    static IEnumerator<Wait> Waiter(Recorder r, float seconds)
    {
        r.Log.Add("first step");
        yield return Wait.ForSeconds(seconds);
        r.Log.Add("resumed");
    }

    [Fact]
    public void SequenceRunsFirstStepInsideStart_ResumesAfterTicks_AndEndsWhenOwnerIsDeactivated()
    {
        var rt = Worlds.Create(scene => scene.Create("o").AddComponent<Recorder>().OnStartSequence = EveryFrame);
        rt.Steps(2);
        var rec = rt.CurrentScene!.FindByName("o")!.GetComponent<Recorder>()!;
        // "tick 0" comes before the first update because the sequence runs to its first yield
        // inside Start. "tick 1" follows the second update, as waiting sequences resume after the
        // ticks.
        Assert.Equal([".awake", ".enable", ".start", "tick 0", ".update", ".update", "tick 1"], rec.Log);

        // Switching the owner off ends the sequence for good; switching it on again does not pick
        // it up.
        rec.Owner.SetActive(false);
        rec.Owner.SetActive(true);
        rt.Steps(5);
        Assert.DoesNotContain("tick 2", rec.Log);
    }

    /// <summary>
    /// Has no end of its own, so only the owner's deactivation can stop it.
    /// </summary>
    static IEnumerator<Wait> EveryFrame(Recorder r)
    {
        for (int i = 0; ; i++)
        {
            r.Log.Add("tick " + i);
            yield return Wait.NextFrame;
        }
    }
}
