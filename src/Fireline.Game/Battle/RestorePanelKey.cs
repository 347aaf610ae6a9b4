using Fireline.Engine.Core;
using Fireline.Game.Controls;
using Fireline.Game.Menu;

namespace Fireline.Game.Battle;

/// <summary>
/// The battle's back keys. Esc or the gamepad's Start opens the pause menu while the fight runs; Esc, Start or B
/// closes what is open over it, the top-most first: the pause menu's settings, the pause menu (the fight goes on),
/// the restore panel (through its close button's handler). On the win or loss screen, Esc or B goes home as its HOME
/// button does; Start, the pause key under a player's thumb when the fight ends, does nothing there.
/// </summary>
public sealed class RestorePanelKey : Behaviour
{
    public ControllPlayer? controller;
    public PauseMenu? pause;

    protected override void Update()
    {
        var c = controller;
        if (c == null) return;
        var input = Runtime.Input;
        bool esc = input.WasPressed(GameKeys.Back);
        bool start = input.GamepadStartPressed;
        bool padBack = input.WasPressed(GameKeys.PadBack);
        if (!esc && !start && !padBack) return;
        if (IsUp(c.canvaswin) || IsUp(c.canvaswon))
        {
            if (esc || padBack) ControllerScore.scorecontroll?.Home();
            return;
        }
        if (pause is { SettingsOpen: true }) pause.CloseSettings();
        else if (pause is { IsOpen: true }) pause.Resume();
        else if (IsUp(c.Panel_medical)) c.exit_hoimaubt();
        else if ((esc || start) && IsUp(c.HoiMau))
        {
            if (pause != null) pause.Open();
            else c.Up_Mau();
        }
    }

    static bool IsUp(SceneObject? o) => o is { ActiveInHierarchy: true };
}
