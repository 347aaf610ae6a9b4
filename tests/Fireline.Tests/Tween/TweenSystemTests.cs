/*
 * Checks the tween system by starting scale tweens on a real runtime's scene, stepping that
 * runtime frame by frame, and comparing the object's scale, the callback counts and the number of
 * live tweens. The constructor builds a one-button scene and steps it once, so each test begins
 * with a loaded scene. Time moves only through explicit steps, which makes results exact: a 0.1 s
 * tween ends on its sixth frame of 1/60 s. The last test calls the tween system's own advance
 * instead, to measure it without the rest of the frame.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Engine.Tween;
using Fireline.Game;

namespace Fireline.Tests.Tween;

public sealed class TweenSystemTests
{
    const float Frame = 1f / 60;

    readonly Runtime runtime;
    readonly Scene scene;
    readonly SceneObject button;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so scales and tween counts never carry
    /// over from one case to the next.
    /// </summary>
    public TweenSystemTests()
    {
        runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("t", s => s.Create("button"))],
            Store = ProgressStore.InMemory(),
        });
        runtime.LoadScene(0);
        // The scene is loaded by a step, so `CurrentScene` and the button are looked up only after
        // it.
        runtime.Step(Frame);
        scene = runtime.CurrentScene!;
        button = scene.FindByName("button")!;
    }

    TweenSystem Tweens => scene.Tweens;

    Vector3 Scale => button.Transform.LocalScale;

    /// <summary>
    /// Zero is a valid count and leaves time untouched; the rows for quarter 0 and for zero
    /// duration rely on that.
    /// </summary>
    void Steps(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) runtime.Step(dt);
    }

    // From 1 to 5 over 1 s in quarter-second frames, every value is exact in binary floating point.
    [Theory]
    [InlineData(Ease.InQuad, 0, 1f)]
    [InlineData(Ease.InQuad, 1, 1.25f)]
    [InlineData(Ease.InQuad, 2, 2f)]
    [InlineData(Ease.InQuad, 4, 5f)]
    [InlineData(Ease.OutQuad, 0, 1f)]
    [InlineData(Ease.OutQuad, 1, 2.75f)]
    [InlineData(Ease.OutQuad, 2, 4f)]
    [InlineData(Ease.OutQuad, 4, 5f)]
    [InlineData(Ease.Linear, 1, 2f)]
    [InlineData(Ease.Linear, 3, 4f)]
    public void ScaleTo_AtQuarterTimes_FollowsItsEase(Ease ease, int quarters, float expected)
    {
        // One quarter in, InQuad gives 0.25² = 0.0625, so 1 + 4 × 0.0625 = 1.25; OutQuad gives 1 -
        // 0.75² = 0.4375, so 2.75.
        Tweens.ScaleTo(button.Transform, new Vector3(5, 5, 5), 1f, ease);

        Steps(quarters, 0.25f);

        Assert.Equal(new Vector3(expected), Scale);
    }

    [Fact]
    public void ScaleTo_StartsFromTheScaleAtItsStart_NotFromOne()
    {
        // One axis grows, one shrinks and one starts at zero, so a start value assumed to be one,
        // or shared between axes, would miss the halfway point (3, 2, 4).
        button.Transform.LocalScale = new Vector3(2, 4, 0);

        Tweens.ScaleTo(button.Transform, new Vector3(4, 0, 8), 1f, Ease.Linear);
        Steps(2, 0.25f);

        Assert.Equal(new Vector3(3, 2, 4), Scale);
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    // Sixty float steps of 1/60 add up to slightly less than 1.
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    public void ScaleTo_OnTheFrameItsDurationIsReached_SetsTheExactTargetAndCallsBackOnce(float duration, int frames)
    {
        var target = new Vector3(1.3f, 1.3f, 1f);
        var atCallback = new List<(long Frame, Vector3 Scale)>();

        var handle = Tweens.ScaleTo(button.Transform, target, duration, Ease.InQuad,
            () => atCallback.Add((runtime.FrameCount, button.Transform.LocalScale)));
        long started = runtime.FrameCount;
        // One frame short of the end, nothing may have fired. For zero duration this steps no
        // frame, which shows that the callback waits for the next step and does not run inside
        // `ScaleTo`.
        Steps(frames - 1);
        Assert.Empty(atCallback);
        Assert.True(handle.IsRunning);

        Steps(1);
        // Extra frames would expose a second callback or a late write to the scale.
        Steps(20);

        var (frame, scale) = Assert.Single(atCallback);
        Assert.Equal(started + frames, frame);
        Assert.Equal(target, scale);
        Assert.Equal(target, Scale);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void ScaleTo_SecondTweenStartedMidway_DoesNotStopTheFirst_AndTheLaterWriteWins()
    {
        // The joystick: grow on press, shrink on a release that comes before the growth is done.
        var t = button.Transform;
        t.LocalScale = new Vector3(0.5f, 0.5f, 0);
        int grown = 0, shrunk = 0;
        var grow = Tweens.ScaleTo(t, new Vector3(0.6f, 0.6f, 0), 0.1f, Ease.InQuad, () => grown++);
        // Three of six frames: InQuad at one half is 0.25, so the scale is about 0.5 + 0.1 × 0.25
        // = 0.525, and the shrink starts from there.
        Steps(3);
        var releasedAt = t.LocalScale;

        var shrink = Tweens.ScaleTo(t, new Vector3(0.5f, 0.5f, 0), 0.1f, Ease.OutQuad, () => shrunk++);
        for (int frame = 1; frame <= 2; frame++)
        {
            Steps(1);
            float e = Easing.Evaluate(Ease.OutQuad, frame * Frame / 0.1f);
            var expected = releasedAt + (new Vector3(0.5f, 0.5f, 0) - releasedAt) * e;
            Assert.True(grow.IsRunning);
            Assert.Equal(expected.X, t.LocalScale.X, 1e-6f);
        }

        // Sixth frame of the growth: it completes and calls back, yet its target of 0.6 does not
        // remain, because the shrink, started later, writes after it in the same frame.
        Steps(1);
        Assert.Equal(1, grown);
        Assert.False(grow.IsRunning);
        Assert.True(shrink.IsRunning);
        Assert.NotEqual(new Vector3(0.6f, 0.6f, 0), t.LocalScale);

        Steps(3);
        Assert.Equal(1, shrunk);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), t.LocalScale);
        Steps(10);
        Assert.Equal(1, grown);
        Assert.Equal(1, shrunk);
    }

    [Fact]
    public void ScaleTo_StartedFromACompletionCallback_RunsFromTheFirstTarget()
    {
        // The fire button: press tween, then back to normal from its callback.
        var t = button.Transform;
        bool back = false;
        Tweens.ScaleTo(t, new Vector3(1.3f, 1.3f, 1), 0.1f, Ease.InQuad,
            () => Tweens.ScaleTo(t, Vector3.One, 0.1f, Ease.OutQuad, () => back = true));

        // The press ends on frame six and its callback starts the return tween. The count of one
        // is that new tween, and the scale still at 1.3 shows it does not advance until the next
        // frame.
        Steps(6);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1), t.LocalScale);
        Assert.Equal(1, Tweens.Count);

        Steps(1);
        Assert.InRange(t.LocalScale.X, 1f, 1.3f - 1e-3f);
        Steps(5);
        Assert.True(back);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScaleTo_ObjectDestroyedWhileRunning_EndsWithoutCallback(bool destroyParent)
    {
        var parent = scene.Create("panel");
        var child = scene.Create("knob", parent);
        int called = 0;
        var handle = Tweens.ScaleTo(child.Transform, new Vector3(3, 3, 3), 0.1f, Ease.Linear, () => called++);
        Steps(2);
        var scaleBefore = child.Transform.LocalScale;

        // Destroying the parent must end the child's tween as well, though the tween was started
        // on the child only.
        scene.Destroy(destroyParent ? parent : child);
        Steps(1);
        Steps(20);

        Assert.Equal(0, called);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, Tweens.Count);
        Assert.Equal(scaleBefore, child.Transform.LocalScale);
    }

    [Fact]
    public void ScaleTo_OnInactiveObject_KeepsRunning()
    {
        int called = 0;
        Tweens.ScaleTo(button.Transform, new Vector3(2, 2, 2), 0.1f, Ease.Linear, () => called++);
        button.SetActive(false);

        Steps(6);

        Assert.Equal(1, called);
        Assert.Equal(new Vector3(2, 2, 2), Scale);
    }

    [Fact]
    public void Stop_LeavesTheScaleWhereItIs_AndNeverCallsBack()
    {
        int called = 0;
        var handle = Tweens.ScaleTo(button.Transform, new Vector3(2, 2, 2), 0.1f, Ease.Linear, () => called++);
        Steps(3);
        var stoppedAt = Scale;

        handle.Stop();
        Steps(10);

        Assert.Equal(0, called);
        Assert.Equal(stoppedAt, Scale);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stop_WithComplete_SetsTheTargetAndCallsBackAtOnce()
    {
        int called = 0;
        var handle = Tweens.ScaleTo(button.Transform, new Vector3(2, 2, 2), 0.1f, Ease.Linear, () => called++);
        Steps(2);

        handle.Stop(complete: true);

        // Checked before any further step: completing runs the callback inside `Stop` itself.
        Assert.Equal(1, called);
        Assert.Equal(new Vector3(2, 2, 2), Scale);
        Steps(10);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Stop_OnAStaleHandle_DoesNotStopTheTweenThatReusedItsRecord()
    {
        var first = Tweens.ScaleTo(button.Transform, new Vector3(2, 2, 2), 0.05f, Ease.Linear);
        // A 0.05 s tween takes three frames, so the first has ended and its record is free for the
        // second to take.
        Steps(4);
        Assert.False(first.IsRunning);

        bool done = false;
        var second = Tweens.ScaleTo(button.Transform, new Vector3(3, 3, 3), 0.05f, Ease.Linear, () => done = true);
        first.Stop();
        Steps(4);

        Assert.True(done);
        Assert.Equal(new Vector3(3, 3, 3), Scale);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void StopAll_EndsOnlyThatTransformsTweens()
    {
        var other = scene.Create("other");
        int otherDone = 0, buttonDone = 0;
        Tweens.ScaleTo(button.Transform, new Vector3(2), 0.1f, Ease.Linear, () => buttonDone++);
        Tweens.ScaleTo(button.Transform, new Vector3(3), 0.2f, Ease.Linear, () => buttonDone++);
        Tweens.ScaleTo(other.Transform, new Vector3(2), 0.1f, Ease.Linear, () => otherDone++);

        Tweens.StopAll(button.Transform);
        // Fifteen frames outlast even the 0.2 s tween, which would need twelve.
        Steps(15);

        Assert.Equal(0, buttonDone);
        Assert.Equal(1, otherDone);
        Assert.Equal(Vector3.One, Scale);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ScaleTo_BadDuration_Throws(float duration)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.ScaleTo(button.Transform, Vector3.One, duration, Ease.Linear));
        // A rejected call must not leave a tween behind.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Advance_WithPooledRecords_AllocatesNothing()
    {
        var targets = new Transform[8];
        for (int i = 0; i < targets.Length; i++) targets[i] = scene.Create("t" + i).Transform;
        int completed = 0;
        // A single delegate made before measuring, so passing the callback adds no allocation of
        // its own.
        Action onComplete = () => completed++;
        void Round()
        {
            for (int i = 0; i < targets.Length; i++)
                Tweens.ScaleTo(targets[i], new Vector3(i + 2), 0.1f, (Ease)(i % 4), onComplete);
            // Eight frames cover the six that 0.1 s needs, so all records are back in the pool
            // before the next round.
            for (int f = 0; f < 8; f++) Tweens.Advance(Frame);
        }
        // Warm-up round: it fills the pool and takes the one-time costs of first use out of the
        // measurement.
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Eight completions per round, 16 in all, prove that the measured round really ran its
        // tweens to the end.
        Assert.Equal(2 * targets.Length, completed);
    }
}
