using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Engine.Controls;

/// <summary>
/// Presses its object from a key or the gamepad's A button as the pointer would: on the frame the key goes
/// down, the object's controls and active behaviours get the press (<see cref="Behaviour.OnPointerDown"/>); on
/// the frame it is no longer held, the release (<see cref="Behaviour.OnPointerUp"/>) and, if the object is still
/// active and interactable, a click. So an on-screen button works from its key and the gamepad. Nothing happens while the
/// object is inactive or a control on it is not interactable. Runs in the frame's pointer phase, after the pointer.
/// </summary>
public sealed class PressBinding : Component, IUiTick
{
    bool down;

    /// <summary>The key (or keys) that press; <see cref="Keys.None"/> (until the game binds one) for the gamepad alone.</summary>
    public Keys Key { get; set; }

    /// <summary>The gamepad's A button presses too.</summary>
    public bool GamepadA { get; set; } = true;

    /// <summary>The binding is holding its object pressed.</summary>
    public bool IsHeld => down;

    void IUiTick.Tick(FrameInput input, float dt)
    {
        bool pressed = (input.KeysPressed & Key) != 0 || GamepadA && input.GamepadAPressed;
        bool held = (input.KeysHeld & Key) != 0 || GamepadA && input.GamepadAHeld;
        if (!down && pressed) down = Scene.Ui.PressFromKey(Owner);
        if (down && !held)
        {
            down = false;
            Scene.Ui.ReleaseFromKey(Owner, click: true);
        }
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            Scene.Ui.AddTick(this);
            return;
        }
        Scene.Ui.RemoveTick(this);
        if (!down) return;
        // Hidden while held: the press ends without a click.
        down = false;
        Scene.Ui.ReleaseFromKey(Owner, click: false);
    }

    protected internal override void OnDetached() => Scene.Ui.RemoveTick(this);
}
