using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Progress;

namespace Fireline.Game.Controls;

/// <summary>
/// The control-mode panel: <see cref="StoreKeys.Controll"/> 1 is tap mode, 0 (also when absent) joystick mode. The button of the
/// mode in force is greyed; the other one switches. Battles read the mode when they start.
/// </summary>
// The game's own lower-case class name is kept as it is.
#pragma warning disable CS8981
public sealed class onseting : Behaviour
#pragma warning restore CS8981
{
    public Button? touch;
    public Button? joystick;

    protected override void OnEnable() => setcontrollmode();

    public void ontouch()
    {
        Runtime.Store.Set(StoreKeys.Controll, 1);
        setcontrollmode();
    }

    public void onjoystick()
    {
        Runtime.Store.Set(StoreKeys.Controll, 0);
        setcontrollmode();
    }

    void setcontrollmode()
    {
        bool tapMode = Runtime.Store.Get(StoreKeys.Controll, 0) != 0;
        if (touch != null) touch.Interactable = !tapMode;
        if (joystick != null) joystick.Interactable = tapMode;
    }
}
