using System.Numerics;

namespace Fireline.Engine.Input;

/// <summary>
/// Input for tests: say what the next frames hold, then step the runtime. A tap is a press on one frame
/// and a release on the next; a drag holds the pointer and moves it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<FrameInput>> frames = new();
    Vector2 position;
    bool held;
    Keys keysHeld;
    bool gamepadA;
    bool rightTrigger;
    PadButtons padHeld;

    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    public Vector2 GamepadStick { get; set; }

    /// <summary>Frames queued but not yet polled.</summary>
    public int Pending => frames.Count;

    public void Poll(FrameInput input)
    {
        input.ClearEdges();
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        if (frames.Count > 0) frames.Dequeue()(input);
        input.PointerPosition = position;
        input.PointerHeld = held;
        input.KeysHeld = keysHeld;
        input.GamepadStick = GamepadStick;
        input.GamepadAHeld = gamepadA;
        input.RightTriggerHeld = rightTrigger;
        input.PadHeld = padHeld;
    }

    /// <summary>Pointer down at a point on the next frame, up on the frame after.</summary>
    public ScriptedInput Tap(Vector2 at)
    {
        Press(at);
        return Release();
    }

    /// <summary>Pointer down and up at a point within the next frame, as a quick touch can be reported.</summary>
    public ScriptedInput TapWithinFrame(Vector2 at)
    {
        frames.Enqueue(i =>
        {
            position = at;
            held = false;
            i.PointerDown = true;
            i.PointerUp = true;
        });
        return this;
    }

    public ScriptedInput Press(Vector2 at)
    {
        frames.Enqueue(i =>
        {
            position = at;
            held = true;
            i.PointerDown = true;
        });
        return this;
    }

    /// <summary>Moves the held pointer on the next frame.</summary>
    public ScriptedInput MoveTo(Vector2 to)
    {
        frames.Enqueue(_ => position = to);
        return this;
    }

    public ScriptedInput Release()
    {
        frames.Enqueue(i =>
        {
            held = false;
            i.PointerUp = true;
        });
        return this;
    }

    /// <summary>
    /// A drag: the pointer goes down at <paramref name="from"/> on the next frame, moves to <paramref name="to"/> in
    /// <paramref name="steps"/> equal steps, one frame each, and goes up there on the frame after: steps + 2 frames.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="steps"/> is less than 1.</exception>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        Press(from);
        for (int n = 1; n <= steps; n++) MoveTo(Vector2.Lerp(from, to, n / (float)steps));
        return Release();
    }

    /// <summary>The gamepad's A button goes down on the next frame and stays held until <see cref="GamepadAUp"/>.</summary>
    public ScriptedInput GamepadADown()
    {
        frames.Enqueue(i =>
        {
            gamepadA = true;
            i.GamepadAPressed = true;
            i.GamepadUsed = true;
        });
        return this;
    }

    public ScriptedInput GamepadAUp()
    {
        frames.Enqueue(_ => gamepadA = false);
        return this;
    }

    /// <summary>The gamepad's Start button is pressed and let go within the next frame.</summary>
    public ScriptedInput GamepadStart()
    {
        frames.Enqueue(static i =>
        {
            i.GamepadStartPressed = true;
            i.GamepadUsed = true;
        });
        return this;
    }

    /// <summary>The right trigger goes down on the next frame and stays held until <see cref="RightTriggerUp"/>.</summary>
    public ScriptedInput RightTriggerDown()
    {
        frames.Enqueue(i =>
        {
            rightTrigger = true;
            i.RightTriggerPressed = true;
            i.GamepadUsed = true;
        });
        return this;
    }

    public ScriptedInput RightTriggerUp()
    {
        frames.Enqueue(_ => rightTrigger = false);
        return this;
    }

    /// <summary>A gamepad button goes down on the next frame and stays held until <see cref="PadUp"/>.</summary>
    public ScriptedInput PadDown(PadButtons button)
    {
        frames.Enqueue(i =>
        {
            padHeld |= button;
            i.PadPressed |= button;
            i.GamepadUsed = true;
        });
        return this;
    }

    public ScriptedInput PadUp(PadButtons button)
    {
        frames.Enqueue(_ => padHeld &= ~button);
        return this;
    }

    /// <summary>A gamepad button pressed on the next frame and released on the frame after.</summary>
    public ScriptedInput Pad(PadButtons button) => PadDown(button).PadUp(button);

    /// <summary>A key pressed on the next frame and released on the frame after.</summary>
    public ScriptedInput Key(Keys key) => KeyDown(key).KeyUp(key);

    /// <summary>The mouse wheel turns by <paramref name="notches"/> on the next frame (positive: away from the player).</summary>
    public ScriptedInput Wheel(float notches)
    {
        frames.Enqueue(i => i.Wheel = notches);
        return this;
    }

    /// <summary>A key goes down on the next frame and stays held until <see cref="KeyUp"/>.</summary>
    public ScriptedInput KeyDown(Keys key)
    {
        frames.Enqueue(i =>
        {
            keysHeld |= key;
            i.KeysPressed |= key;
        });
        return this;
    }

    public ScriptedInput KeyUp(Keys key)
    {
        frames.Enqueue(_ => keysHeld &= ~key);
        return this;
    }

    /// <summary>A frame with nothing new.</summary>
    public ScriptedInput Idle(int count = 1)
    {
        for (int n = 0; n < count; n++) frames.Enqueue(static _ => { });
        return this;
    }
}
