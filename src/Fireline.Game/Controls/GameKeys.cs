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

    /// <summary>Opens or closes the restore panel in battle; goes back in the menus.</summary>
    public const Keys Back = Keys.Escape;

    /// <summary>The shop's carousel: the soldier before this one, and the one after.</summary>
    public const Keys ShopPrevious = Keys.D;
    public const Keys ShopNext = Keys.A;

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
