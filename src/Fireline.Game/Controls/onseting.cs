using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Controls;

/// <summary>
/// The control-mode panel: <see cref="StoreKeys.Controll"/> 1 is tap mode, 0 (also when absent) joystick mode. The
/// button of the mode in force cannot be pressed and is drawn selected (checked), not greyed, so it reads as the one
/// in use; the other one switches. Battles read the mode when they start.
/// </summary>
// The game's own lower-case class name is kept as it is.
#pragma warning disable CS8981, IDE1006
public sealed class onseting : Behaviour
#pragma warning restore CS8981, IDE1006
{
    public Button? touch;
    public Button? joystick;
    GameProgress? progress;

    protected override void OnEnable() => setcontrollmode();

    public void ontouch()
    {
        Progress.ControlMode = 1;
        setcontrollmode();
    }

    public void onjoystick()
    {
        Progress.ControlMode = 0;
        setcontrollmode();
    }

    GameProgress Progress => progress ??= new GameProgress(Runtime.Store);

    void setcontrollmode()
    {
        bool tapMode = Progress.ControlMode != 0;
        if (touch != null)
        {
            touch.Interactable = !tapMode;
            touch.Selected = tapMode;
        }
        if (joystick != null)
        {
            joystick.Interactable = tapMode;
            joystick.Selected = !tapMode;
        }
    }
}
