using Fireline.Engine.Input;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class BattleAllocationTests
{
    public enum State
    {
        StandingInTapMode,
        SteeringInJoystickMode,
        Paused,
        Dead,
        Won,
        CountingUp,
        MarkingARisenZombie,
    }

    [Theory]
    [InlineData(State.StandingInTapMode)]
    [InlineData(State.SteeringInJoystickMode)]
    [InlineData(State.Paused)]
    [InlineData(State.Dead)]
    [InlineData(State.Won)]
    [InlineData(State.CountingUp)]
    [InlineData(State.MarkingARisenZombie)]
    public void BattleFrames_AllocateNothingOnceWarm(State state)
    {
        // What the runtime does once per process is not the battle's garbage: the first time a path runs, the
        // class constructors it meets run on this thread, or on the JIT's own thread when the optimising compiler
        // got there first, which made the count differ from run to run. A first battle in the same state, not
        // measured, takes those one-offs out; the second is measured, strictly.
        Play(state, measure: false);
        string? first = Play(state, measure: true);
        if (first == null) return;
        // Under load (as in CI, beside the window tests) the runtime's one-off work still lands on this thread now
        // and then, in a single frame of a late battle. The battle is seeded and stepped at a fixed time, so garbage
        // of its own comes back in every run of it: the same battle once more must then allocate again.
        string? again = Play(state, measure: true);
        Assert.True(again == null, $"{again}; the run before: {first}");
    }

    /// <summary>Plays the battle in that state; measured, returns what its frames allocated, or null for nothing.</summary>
    static string? Play(State state, bool measure)
    {
        using var h = BattleHarness.Start(state switch { State.Won => TestMaps.Empty(), State.CountingUp => TestMaps.FarRow(8), State.MarkingARisenZombie => TestMaps.Open((0, 12)), _ => TestMaps.FarRow(1) },
            controll: state == State.SteeringInJoystickMode ? 0 : 1);
        var c = h.Controller;
        switch (state)
        {
            case State.SteeringInJoystickMode:
                // Held left: the soldier walks to the map's edge and then presses along it.
                h.Input.KeyDown(Keys.A);
                break;
            case State.Paused:
                c.Up_Mau();
                break;
            case State.Dead:
                c.live = 0;
                break;
            case State.MarkingARisenZombie:
                // Woken 24 units behind the soldier, then held there by the pause with the camera at the designed
                // follow, which does not show it: its marker stays up.
                h.Step(3);
                c.Up_Mau();
                BattleCamera.PlaceDesigned(h.Scene.MainCamera!, h.Soldier.Transform.Position);
                break;
            case State.CountingUp:
                foreach (var o in h.Opponents()) h.Kill(o);
                // Past the win screen's first frame, where the reward is worked out: the count-ups run for 320 frames.
                h.Step(130);
                Assert.True(c.canvaswin!.ActiveSelf);
                break;
        }

        // Long enough for the result screens to come up and the pools of their sequences to fill.
        if (state != State.CountingUp) h.Step(400);
        // Counted frame by frame, so that a failure says when the bytes came: every frame, or once.
        var perFrame = new long[300];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < perFrame.Length; f++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - at;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (!measure) return null;
        if (state == State.MarkingARisenZombie)
            Assert.Equal(1, h.Scene.FindByName("EdgeMarkers")!.GetComponent<Fireline.Game.Battle.EdgeMarkers>()!.Showing);
        if (state == State.CountingUp)
        {
            // Still counting when the measured frames ended, and it ends on its target.
            Assert.NotEqual("16000", c._Uitotal!.Value);
            h.Step(100);
            Assert.Equal("16000", c._Uitotal.Value);
        }
        return allocated == 0 ? null : $"{allocated} B allocated over {perFrame.Length} frames; by frame: {ByFrame(perFrame)}";
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FramesAfterTheLastKillOrTheDeath_AllocateNothingOnceWarm(bool win)
    {
        // Every frame from the deciding one on starts the result sequence again; those frames are counted from the
        // first, while the result waits its 2 s, and on through the screen and its count-ups. Warmed and checked
        // twice for the reasons given above.
        PlayEnding(win, measure: false);
        string? first = PlayEnding(win, measure: true);
        if (first == null) return;
        string? again = PlayEnding(win, measure: true);
        Assert.True(again == null, $"{again}; the run before: {first}");
    }

    /// <summary>Kills the last opponent or the soldier, then steps on; measured, returns what was allocated, or null.</summary>
    static string? PlayEnding(bool win, bool measure)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var screen = win ? c.canvaswin! : c.canvaswon!;
        h.Step(30);
        if (win) h.Kill(h.Opponents()[0]);
        else c.live = 0;

        var perFrame = new long[400];
        int shownAt = -1;
        for (int f = 0; f < perFrame.Length; f++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            perFrame[f] = GC.GetAllocatedBytesForCurrentThread() - at;
            if (shownAt < 0 && screen.ActiveSelf) shownAt = f;
        }

        if (!measure) return null;
        // The screen comes up 2 s after the deciding frame, and only then.
        Assert.Equal(120, shownAt);
        Assert.False((win ? c.canvaswon! : c.canvaswin!).ActiveSelf);
        // The frame the screen comes up on pays the match, once: the store's batch and the count-ups' texts, made then
        // so that the count-ups build none. Not per-frame garbage, so not counted.
        perFrame[shownAt] = 0;
        long allocated = perFrame.Sum();
        return allocated == 0 ? null : $"{allocated} B allocated over {perFrame.Length} frames; by frame: {ByFrame(perFrame)}";
    }

    static string ByFrame(long[] perFrame)
    {
        var parts = new List<string>();
        for (int f = 0; f < perFrame.Length; f++)
            if (perFrame[f] != 0) parts.Add($"{f}: {perFrame[f]} B");
        return string.Join(", ", parts);
    }
}
