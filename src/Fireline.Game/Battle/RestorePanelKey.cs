using Fireline.Engine.Core;
using Fireline.Game.Controls;

namespace Fireline.Game.Battle;

/// <summary>
/// Esc or the gamepad's Start opens the restore panel or closes it, through the same handlers as its buttons, and
/// only when those buttons could be pressed: the opener is shown, or the panel is.
/// </summary>
public sealed class RestorePanelKey : Behaviour
{
    public ControllPlayer? controller;

    protected override void Update()
    {
        var c = controller;
        var input = Runtime.Input;
        if (c == null || !input.WasPressed(GameKeys.Back) && !input.GamepadStartPressed) return;
        if (c.Panel_medical != null && c.Panel_medical.ActiveInHierarchy) c.exit_hoimaubt();
        else if (c.HoiMau != null && c.HoiMau.ActiveInHierarchy) c.Up_Mau();
    }
}
