using Fireline.Engine.Controls;
using Fireline.Engine.Input;

namespace Fireline.Game.Controls;

/// <summary>The game's key bindings, in one place. The window's own keys (F3, F11, F12) are the desktop program's.</summary>
public static class GameKeys
{
    /// <summary>Steering in joystick mode: WASD and the arrow keys.</summary>
    public const Keys Right = Keys.D | Keys.Right;
    public const Keys Left = Keys.A | Keys.Left;
    public const Keys Up = Keys.W | Keys.Up;
    public const Keys Down = Keys.S | Keys.Down;

    /// <summary>Presses the fire button.</summary>
    public const Keys Fire = Keys.Space;

    /// <summary>
    /// Moves the fire's target to the next opponent in reach (with Shift, the one before). Q, not Tab: Tab walks the
    /// keyboard's focus through the buttons of every screen, the battle's panels included.
    /// </summary>
    public const Keys NextTarget = Keys.Q;

    /// <summary>The gamepad's target keys: the right bumper the next opponent, the left bumper the one before.</summary>
    public const PadButtons PadNextTarget = PadButtons.RightShoulder;
    public const PadButtons PadPreviousTarget = PadButtons.LeftShoulder;

    /// <summary>Opens or closes the restore panel in battle; goes back in the menus.</summary>
    public const Keys Back = Keys.Escape;

    /// <summary>The gamepad's back: closes a panel, leaves a screen, asks to quit on the main menu.</summary>
    public const PadButtons PadBack = PadButtons.B;

    /// <summary>The shop's carousel: the soldier before this one, and the one after (keys and d-pad).</summary>
    public const Keys ShopPrevious = Keys.D | Keys.Right;
    public const Keys ShopNext = Keys.A | Keys.Left;
    public const PadButtons PadShopPrevious = PadButtons.DPadRight;
    public const PadButtons PadShopNext = PadButtons.DPadLeft;

    /// <summary>The map list: one map back, one map on (keys and d-pad; the wheel too).</summary>
    public const Keys MapPrevious = Keys.Left;
    public const Keys MapNext = Keys.Right;
    public const PadButtons PadMapPrevious = PadButtons.DPadLeft;
    public const PadButtons PadMapNext = PadButtons.DPadRight;

    /// <summary>A focused settings slider: down and up by a step.</summary>
    public const Keys SliderDown = Keys.Left;
    public const Keys SliderUp = Keys.Right;

    /// <summary>Binds the steering keys to <paramref name="joystick"/> and returns it.</summary>
    public static Joystick BindSteering(Joystick joystick)
    {
        ArgumentNullException.ThrowIfNull(joystick);
        joystick.RightKeys = Right;
        joystick.LeftKeys = Left;
        joystick.UpKeys = Up;
        joystick.DownKeys = Down;
        return joystick;
    }
}
