using System.Numerics;

namespace Fireline.Engine.Input;

/// <summary>Keys the game reads. A bit each, so a frame's keys fit in one field.</summary>
[Flags]
public enum Keys : uint
{
    None = 0,
    A = 1 << 0,
    D = 1 << 1,
    W = 1 << 2,
    S = 1 << 3,
    Up = 1 << 4,
    Down = 1 << 5,
    Left = 1 << 6,
    Right = 1 << 7,
    Space = 1 << 8,
    Escape = 1 << 9,
    F3 = 1 << 10,
    F11 = 1 << 11,
    F12 = 1 << 12,
    Enter = 1 << 13,
    Tab = 1 << 14,
    /// <summary>Either shift key; read as held, with Tab for Shift+Tab.</summary>
    Shift = 1 << 15,
    /// <summary>Either alt key; read as held, with F4 for Alt+F4.</summary>
    Alt = 1 << 16,
    F4 = 1 << 17,
    Q = 1 << 18,
}

/// <summary>
/// Gamepad buttons the menus read, by their place on an Xbox-style pad. A bit each. Start and the right trigger
/// have fields of their own (<see cref="FrameInput.GamepadStartPressed"/>, <see cref="FrameInput.RightTriggerPressed"/>).
/// </summary>
[Flags]
public enum PadButtons : uint
{
    None = 0,
    /// <summary>The bottom face button.</summary>
    A = 1 << 0,
    /// <summary>The right face button.</summary>
    B = 1 << 1,
    DPadUp = 1 << 2,
    DPadDown = 1 << 3,
    DPadLeft = 1 << 4,
    DPadRight = 1 << 5,
    /// <summary>The left bumper, above the left trigger.</summary>
    LeftShoulder = 1 << 6,
    /// <summary>The right bumper, above the right trigger.</summary>
    RightShoulder = 1 << 7,
}

/// <summary>
/// One frame's input as the scripts read it. The mouse is the touch: its left button is the primary
/// pointer and the first touch. Screen positions are window pixels, origin top left, y down.
/// </summary>
public sealed class FrameInput
{
    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The primary pointer is held (also on the frame it went down).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The first touch began this frame (same as <see cref="PointerDown"/>: the mouse is the touch).</summary>
    public bool TouchBegan => PointerDown;

    /// <summary>The first touch ended this frame.</summary>
    public bool TouchEnded => PointerUp;

    public Vector2 TouchPosition => PointerPosition;

    /// <summary>Keys that went down this frame.</summary>
    public Keys KeysPressed { get; set; }

    /// <summary>Keys held this frame.</summary>
    public Keys KeysHeld { get; set; }

    /// <summary>Gamepad left stick, each axis -1..1, y up.</summary>
    public Vector2 GamepadStick { get; set; }

    public bool GamepadAPressed { get; set; }

    public bool GamepadAHeld { get; set; }

    /// <summary>Gamepad buttons that went down this frame.</summary>
    public PadButtons PadPressed { get; set; }

    /// <summary>Gamepad buttons held this frame.</summary>
    public PadButtons PadHeld { get; set; }

    /// <summary>The mouse wheel's turn this frame, in notches: positive away from the player (up), negative towards.</summary>
    public float Wheel { get; set; }

    /// <summary>The gamepad's Start button went down this frame.</summary>
    public bool GamepadStartPressed { get; set; }

    /// <summary>The gamepad's right trigger went past half way this frame.</summary>
    public bool RightTriggerPressed { get; set; }

    public bool RightTriggerHeld { get; set; }

    /// <summary>
    /// The gamepad was used this frame: a button went down or a stick left its rest. The battle's key hints show
    /// the gamepad's names from then on, until a key or the pointer is used.
    /// </summary>
    public bool GamepadUsed { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public bool WasPressed(Keys key) => (KeysPressed & key) != 0;

    public bool IsHeld(Keys key) => (KeysHeld & key) != 0;

    public bool WasPressed(PadButtons button) => (PadPressed & button) != 0;

    public bool IsHeld(PadButtons button) => (PadHeld & button) != 0;

    /// <summary>Makes this frame's input the same as <paramref name="other"/>'s, field by field.</summary>
    public void CopyFrom(FrameInput other)
    {
        ArgumentNullException.ThrowIfNull(other);
        PointerDown = other.PointerDown;
        PointerHeld = other.PointerHeld;
        PointerUp = other.PointerUp;
        PointerPosition = other.PointerPosition;
        KeysPressed = other.KeysPressed;
        KeysHeld = other.KeysHeld;
        GamepadStick = other.GamepadStick;
        GamepadAPressed = other.GamepadAPressed;
        GamepadAHeld = other.GamepadAHeld;
        PadPressed = other.PadPressed;
        PadHeld = other.PadHeld;
        Wheel = other.Wheel;
        GamepadStartPressed = other.GamepadStartPressed;
        RightTriggerPressed = other.RightTriggerPressed;
        RightTriggerHeld = other.RightTriggerHeld;
        GamepadUsed = other.GamepadUsed;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
    }

    /// <summary>Clears the per-frame edges and keeps held state and screen size.</summary>
    public void ClearEdges()
    {
        PointerDown = PointerUp = false;
        KeysPressed = Keys.None;
        GamepadAPressed = GamepadStartPressed = RightTriggerPressed = GamepadUsed = false;
        PadPressed = PadButtons.None;
        Wheel = 0f;
    }
}

/// <summary>Where a frame's input comes from: the window, a script, or a demo bot.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="input"/>, which holds the last frame's.</summary>
    void Poll(FrameInput input);
}

/// <summary>No input at all: headless runs without a bot.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();

    public void Poll(FrameInput input) => input.ClearEdges();
}
