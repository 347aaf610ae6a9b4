using System.Numerics;
using Fireline.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop;

/// <summary>
/// The window's input: the left mouse button is the primary pointer, the keyboard gives the game's keys,
/// the wheel gives its turn, gamepad 0 gives its left stick (y up), A, Start, the right trigger and the buttons of
/// <see cref="PadButtons"/>. raylib samples the mouse once per
/// frame, in EndDrawing, so a click pressed and released inside one frame comes from <see cref="QuickClicks"/>,
/// which counts GLFW's button events; key taps that short come from raylib's key queue.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    const int Gamepad = 0;

    /// <summary>A stick moved this far from its rest counts as using the gamepad.</summary>
    const float StickUse = 0.3f;

    bool triggerHeld;

    static readonly (Keys Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Keys.A, KeyboardKey.A), (Keys.D, KeyboardKey.D), (Keys.W, KeyboardKey.W), (Keys.S, KeyboardKey.S),
        (Keys.Up, KeyboardKey.Up), (Keys.Down, KeyboardKey.Down), (Keys.Left, KeyboardKey.Left), (Keys.Right, KeyboardKey.Right),
        (Keys.Space, KeyboardKey.Space), (Keys.Escape, KeyboardKey.Escape), (Keys.Enter, KeyboardKey.Enter),
        (Keys.F3, KeyboardKey.F3), (Keys.F11, KeyboardKey.F11), (Keys.F12, KeyboardKey.F12),
        (Keys.Tab, KeyboardKey.Tab), (Keys.F4, KeyboardKey.F4), (Keys.Q, KeyboardKey.Q), (Keys.Enter, KeyboardKey.KpEnter),
        (Keys.Shift, KeyboardKey.LeftShift), (Keys.Shift, KeyboardKey.RightShift),
        (Keys.Alt, KeyboardKey.LeftAlt), (Keys.Alt, KeyboardKey.RightAlt),
    ];

    static readonly (PadButtons Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButtons.A, GamepadButton.RightFaceDown), (PadButtons.B, GamepadButton.RightFaceRight),
        (PadButtons.DPadUp, GamepadButton.LeftFaceUp), (PadButtons.DPadDown, GamepadButton.LeftFaceDown),
        (PadButtons.DPadLeft, GamepadButton.LeftFaceLeft), (PadButtons.DPadRight, GamepadButton.LeftFaceRight),
        (PadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (PadButtons.RightShoulder, GamepadButton.RightTrigger1),
    ];

    public void Poll(FrameInput input)
    {
        input.ClearEdges();
        QuickClicks.Take(out int presses, out int releases);
        input.PointerDown = IsMouseButtonPressed(MouseButton.Left) || presses > 0;
        input.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        input.PointerUp = IsMouseButtonReleased(MouseButton.Left) || releases > 0;
        input.PointerPosition = GetMousePosition();
        input.Wheel = GetMouseWheelMove();

        Keys pressed = Keys.None, held = Keys.None;
        foreach (var (key, rl) in KeyMap)
        {
            if (IsKeyPressed(rl)) pressed |= key;
            if (IsKeyDown(rl)) held |= key;
        }
        // raylib also queues every key pressed since the last frame, so a tap shorter than a frame still counts.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed()) pressed |= GameKey((KeyboardKey)code);
        // F12 is taken from raylib before it sees it (its own screenshot would land in the working folder).
        if (QuickClicks.TakeScreenshotPresses() > 0) pressed |= Keys.F12;
        input.KeysPressed = pressed;
        input.KeysHeld = held;

        if (IsGamepadAvailable(Gamepad))
        {
            // Raw, with y turned up; the on-screen joystick applies its own dead zone.
            input.GamepadStick = new Vector2(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            input.GamepadAPressed = IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown);
            input.GamepadAHeld = IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown);
            PadButtons padPressed = PadButtons.None, padHeld = PadButtons.None;
            foreach (var (button, rl) in PadMap)
            {
                if (IsGamepadButtonPressed(Gamepad, rl)) padPressed |= button;
                if (IsGamepadButtonDown(Gamepad, rl)) padHeld |= button;
            }
            input.PadPressed = padPressed;
            input.PadHeld = padHeld;
            input.GamepadStartPressed = IsGamepadButtonPressed(Gamepad, GamepadButton.MiddleRight);
            // The trigger's axis rests at -1 and reaches 1 fully pulled; past half way it counts as held.
            bool trigger = IsGamepadButtonDown(Gamepad, GamepadButton.RightTrigger2) || GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) > 0f;
            input.RightTriggerPressed = trigger && !triggerHeld;
            input.RightTriggerHeld = triggerHeld = trigger;
            input.GamepadUsed = GetGamepadButtonPressed() != (int)GamepadButton.Unknown || input.RightTriggerPressed ||
                input.GamepadStick.Length() > StickUse;
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
            input.GamepadAHeld = false;
            input.PadHeld = PadButtons.None;
            input.RightTriggerHeld = triggerHeld = false;
        }

        input.ScreenWidth = GetScreenWidth();
        input.ScreenHeight = GetScreenHeight();
    }

    static Keys GameKey(KeyboardKey key)
    {
        foreach (var (game, rl) in KeyMap)
            if (rl == key) return game;
        return Keys.None;
    }
}
