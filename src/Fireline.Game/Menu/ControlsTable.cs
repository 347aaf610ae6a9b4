/*
 * Holds display text only: each row pairs a control's wording with its action's wording, without
 * key codes or handlers, so editing a row changes what is read, not what the control does. The
 * arrays are readonly fields, yet their elements stay writable and are shared by all readers.
 */
namespace Fireline.Game.Menu;

/// <summary>What every control does, as the controls panel and the README list it: one table per device.</summary>
public static class ControlsTable
{
    public static readonly (string Control, string Action)[] Mouse =
    [
        ("Click", "Press a button"),
        ("Click the ground", "Walk there (tap mode)"),
        ("Click an opponent", "Fire at it (tap mode)"),
        ("Drag the stick", "Steer (joystick mode)"),
        ("Swipe", "Other soldier (shop)"),
        ("Drag, wheel", "Other map (maps)"),
    ];

    /// <summary>
    /// One key can need two rows because its effect depends on the situation: Space has a row for
    /// firing in battle and another for pressing the focused button.
    /// </summary>
    public static readonly (string Control, string Action)[] Keyboard =
    [
        ("WASD, arrows", "Steer in battle"),
        ("Space", "Fire in battle"),
        ("Q, Shift+Q", "Next target, one back"),
        ("Esc", "Pause menu, back, quit"),
        ("Arrows, Tab", "Move the focus"),
        ("Shift+Tab", "Focus back"),
        ("Enter, Space", "Press the focused button"),
        ("A D, Left Right", "Other soldier (shop)"),
        ("Left Right", "Other map (maps)"),
        ("F11", "Fullscreen"),
        ("F12", "Screenshot"),
        ("F3", "Frame times"),
        ("Alt+F4", "Quit"),
    ];

    public static readonly (string Control, string Action)[] Gamepad =
    [
        ("Left stick", "Steer in battle"),
        ("A, right trigger", "Fire in battle"),
        ("RB, LB", "Next target, one back"),
        ("Start", "Pause menu"),
        ("D-pad", "Move the focus"),
        ("A", "Press the focused button"),
        ("B", "Back"),
        ("D-pad left, right", "Other soldier, other map"),
    ];
}
