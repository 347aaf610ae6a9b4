using Fireline.Engine.Core;
using Fireline.Game.Controls;
using Fireline.Game.Menu;

namespace Fireline.Game.Battle;

/// <summary>
/// Esc or the gamepad's Start opens the restore panel or closes it, through the same handlers as its buttons, and
/// only when those buttons could be pressed: the opener is shown, or the panel is. The gamepad's B closes it. On
/// the win or loss screen, Esc or B goes home as its HOME button does.
/// </summary>
public sealed class RestorePanelKey : Behaviour
{
    public ControllPlayer? controller;

    protected override void Update()
    {
        var c = controller;
        if (c == null) return;
        var input = Runtime.Input;
        bool toggle = input.WasPressed(GameKeys.Back) || input.GamepadStartPressed;
        bool padBack = input.WasPressed(GameKeys.PadBack);
        if (!toggle && !padBack) return;
        if (IsUp(c.canvaswin) || IsUp(c.canvaswon))
        {
            ControllerScore.scorecontroll?.Home();
            return;
        }
        if (IsUp(c.Panel_medical)) c.exit_hoimaubt();
        else if (toggle && IsUp(c.HoiMau)) c.Up_Mau();
    }

    static bool IsUp(SceneObject? o) => o is { ActiveInHierarchy: true };
}
