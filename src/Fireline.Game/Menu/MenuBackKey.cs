using Fireline.Engine.Core;
using Fireline.Game.Controls;

namespace Fireline.Game.Menu;

/// <summary>
/// Esc goes back in the menu through the same handlers as the on-screen buttons, closing the top-most thing open:
/// the house ad, the map screen, the video offer, the settings panel, the about panel, and last the shop.
/// Nothing happens once the loading screen is up.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    public ControllerScore? score;
    public HouseAdScreen? adScreen;

    protected override void Update()
    {
        var c = score;
        if (c == null || !Runtime.Input.WasPressed(GameKeys.Back)) return;
        if (IsUp(c.loading)) return;
        if (adScreen != null && IsUp(adScreen.screen)) adScreen.Close();
        else if (IsUp(c.select_map)) c.BackMapSelect();
        else if (IsUp(c.video_ads)) c.no_thankads();
        else if (IsUp(c.pannel_setting)) c.click_pannelsetting();
        else if (IsUp(c.About_Back)) c.cl_back();
        // Only once the shop is fully up, so a second Esc during the swing back starts no second return.
        else if (IsUp(c.Buy_Canvas) && !IsUp(c.Main_Canvas)) c.Cl_Return();
    }

    static bool IsUp(SceneObject? o) => o is { ActiveInHierarchy: true };
}
