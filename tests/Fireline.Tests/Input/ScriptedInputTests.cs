/*
 * Checks the frame-by-frame pointer and gamepad state that a scripted input produces. Each test
 * queues actions through chained calls, polls the script until nothing is pending, and compares
 * the recorded states with an exact list, so both the number of frames and their order matter.
 */
using System.Numerics;
using Fireline.Engine.Input;

namespace Fireline.Tests.Input;

public sealed class ScriptedInputTests
{
    private static List<(bool Down, bool Held, bool Up, Vector2 At)> Play(ScriptedInput script)
    {
        // One FrameInput is reused for all polls, as edges such as PointerDown must clear from one
        // frame to the next. The values are copied into a tuple each time because the next poll
        // changes them.
        var frame = new FrameInput();
        var seen = new List<(bool, bool, bool, Vector2)>();
        while (script.Pending > 0)
        {
            script.Poll(frame);
            seen.Add((frame.PointerDown, frame.PointerHeld, frame.PointerUp, frame.PointerPosition));
        }
        return seen;
    }

    [Fact]
    public void Drag_PressesMovesInEqualStepsAndReleasesAtTheEnd()
    {
        // Four steps take six frames: the press at the start, four moves of (100, -100) each, and
        // a release that stays at the end point.
        var script = new ScriptedInput().Drag(new Vector2(100, 500), new Vector2(500, 100), 4);

        Assert.Equal(
            [
                (true, true, false, new Vector2(100, 500)),
                (false, true, false, new Vector2(200, 400)),
                (false, true, false, new Vector2(300, 300)),
                (false, true, false, new Vector2(400, 200)),
                (false, true, false, new Vector2(500, 100)),
                (false, false, true, new Vector2(500, 100)),
            ],
            Play(script));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Drag_WithoutSteps_Throws(int steps)
    {
        // The exception has to come from the Drag call itself, since the script is never polled.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScriptedInput().Drag(Vector2.Zero, Vector2.One, steps));
    }

    [Fact]
    public void TapWithinFrame_GivesBothEdgesInOneFrameAndLeavesThePointerUp()
    {
        // The idle frame after the tap shows that both edges clear and that the pointer keeps its
        // last position.
        var script = new ScriptedInput().TapWithinFrame(new Vector2(7, 9)).Idle();

        Assert.Equal([(true, false, true, new Vector2(7, 9)), (false, false, false, new Vector2(7, 9))], Play(script));
    }

    [Fact]
    public void GamepadA_IsPressedOnceAndHeldUntilReleased()
    {
        // One frame per call: pressed and held, then only held, then neither on release.
        var script = new ScriptedInput().GamepadADown().Idle().GamepadAUp();
        var frame = new FrameInput();
        var seen = new List<(bool Pressed, bool Held)>();
        while (script.Pending > 0)
        {
            script.Poll(frame);
            seen.Add((frame.GamepadAPressed, frame.GamepadAHeld));
        }

        Assert.Equal([(true, true), (false, true), (false, false)], seen);
    }
}
