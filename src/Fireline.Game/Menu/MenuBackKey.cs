using Fireline.Engine.Core;
using Fireline.Game.Controls;

namespace Fireline.Game.Menu;

/// <summary>
/// Esc or the gamepad's B goes back in the menu through the same handlers as the on-screen buttons, closing the
/// top-most thing open: the house ad (an interstitial only once it may be closed), the quit question, the controls
/// tables, the map screen, the video offer, the settings panel, the about panel, then the shop. On the main menu
/// with nothing open it asks whether to quit. Nothing happens once the loading screen is up.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    public ControllerScore? score;
    public HouseAdScreen? adScreen;
    public MenuPanel? quit;
    public MenuPanel? controls;

    protected override void Update()
    {
        var c = score;
        var input = Runtime.Input;
        if (c == null || !(input.WasPressed(GameKeys.Back) || input.WasPressed(GameKeys.PadBack))) return;
        if (IsUp(c.loading)) return;
        if (adScreen != null && IsUp(adScreen.screen)) adScreen.Close();
        else if (quit is { IsOpen: true }) quit.Close();
        else if (controls is { IsOpen: true }) controls.Close();
        else if (IsUp(c.select_map)) c.BackMapSelect();
        else if (IsUp(c.video_ads)) c.no_thankads();
        else if (IsUp(c.pannel_setting)) c.click_pannelsetting();
        else if (IsUp(c.About_Back)) c.cl_back();
        // Only once the shop is fully up, so a second Esc during the swing back starts no second return.
        else if (IsUp(c.Buy_Canvas) && !IsUp(c.Main_Canvas)) c.Cl_Return();
        // The main menu alone.
        else if (IsUp(c.Main_Canvas) && !IsUp(c.Buy_Canvas)) quit?.Open();
    }

    static bool IsUp(SceneObject? o) => o is { ActiveInHierarchy: true };
}
