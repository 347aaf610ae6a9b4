using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Menu;

using static Fireline.Game.Ui.UiKit;

namespace Fireline.Game.Battle;

/// <summary>
/// The battle's pause menu (Esc, the gamepad's Start): RESUME, HEAL (the restore panel, as the HUD's HEAL opens it),
/// RESTART, SETTINGS and LEAVE BATTLE. While it is up the match is paused as the restore panel pauses it (the
/// controller's <see cref="ControllPlayer.clbtn"/>). Leaving, and restarting before the end, pay the kills made at the
/// loss rate and count no soldier lost (<see cref="ControllPlayer.PayLeftMatch"/>).
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public ControllPlayer? controller;
    public SceneObject? panel;
    public SceneObject? settings;

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    public bool SettingsOpen => settings is { ActiveInHierarchy: true };

    /// <summary>Pauses the match and shows the menu; only while the fight runs (its HEAL opener is shown).</summary>
    public void Open()
    {
        var c = controller;
        if (c == null || c.HoiMau is not { ActiveInHierarchy: true }) return;
        c.clbtn = true;
        c.HoiMau.SetActive(false);
        c.clickpos = c.Transform.Position;
        c.agent?.SetDestination(c.clickpos);
        Player._player?.idle();
        panel?.SetActive(true);
    }

    /// <summary>Back to the fight, from where its state stands.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        settings?.SetActive(false);
        panel?.SetActive(false);
        controller?.exit_hoimaubt();
    }

    /// <summary>The restore panel in place of the menu; the match stays paused until it closes.</summary>
    public void Heal()
    {
        settings?.SetActive(false);
        panel?.SetActive(false);
        controller?.Up_Mau();
    }

    public void Restart() => controller?.RestartBattle();

    public void Leave() => controller?.LeaveBattle();

    public void OpenSettings() => settings?.SetActive(true);

    public void CloseSettings() => settings?.SetActive(false);

    /// <summary>The pause menu and its settings panel on <paramref name="hud"/>, drawn over the rest of it.</summary>
    public static PauseMenu Build(Scene scene, SceneObject hud, ControllPlayer c)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var menu = scene.Create("PauseMenu", hud).AddComponent<PauseMenu>();
        menu.controller = c;

        var veil = Veil(scene, hud, "PausePanel", new Rgba(0, 0, 0, 150));
        var box = PanelAt(scene, veil, "PauseBox", new Vector2(0.5f, 0.5f), Vector2.Zero, BoxSize with { X = 620 }, new Vector2(0.5f, 0.5f), PanelEdge);
        // Opaque: the HUD under it is not to be read through the menu.
        box.GetComponent<Image>()!.Color = Opaque;
        Label(scene, box, "PAUSED", 72, Rgba.White, new Vector2(0.5f, 0.08f), new Vector2(560, 90));
        var resume = Row(scene, box, "Resume", "RESUME", 0.22f, Green, menu.Resume);
        Row(scene, box, "PauseHeal", $"HEAL  ·  {ControllPlayer.RestorePrice}", 0.35f, Medic, menu.Heal);
        Row(scene, box, "PauseRestart", "RESTART", 0.48f, Blue, menu.Restart);
        Row(scene, box, "PauseSettings", "SETTINGS", 0.61f, Blue, menu.OpenSettings);
        Row(scene, box, "Leave", "LEAVE BATTLE", 0.74f, Grey, menu.Leave);
        Label(scene, box, "Leaving or restarting pays", 26, Pale, new Vector2(0.5f, 0.86f), new Vector2(560, 36));
        Label(scene, box, $"{ControllPlayer.LossCoinsPerKill} coins a kill, as a loss.", 26, Pale, new Vector2(0.5f, 0.91f), new Vector2(560, 36));
        var focus = veil.AddComponent<FocusScope>();
        focus.Default = resume;
        // Opened in the middle of a fight: Space, the fire key, presses nothing here.
        focus.SpaceActivates = false;
        veil.SetActive(false);
        menu.panel = veil;

        var settingsVeil = Veil(scene, hud, "PauseSettingsPanel", new Rgba(0, 0, 0, 110));
        var settingsBox = PanelAt(scene, settingsVeil, "PauseSettingsBox", new Vector2(0.5f, 0.5f), Vector2.Zero, BoxSize, new Vector2(0.5f, 0.5f), PanelEdge);
        settingsBox.GetComponent<Image>()!.Color = Opaque;
        Label(scene, settingsBox, "SETTINGS", 60, Gold, new Vector2(0.5f, 0.08f), new Vector2(700, 76));
        PlayerSettingsRows.Build(scene, settingsBox, 0.25f, 0.15f);
        var back = ButtonAt(scene, settingsBox, "PauseSettingsBack", "BACK", new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(300, 84), Grey, 40);
        back.AddListener(menu.CloseSettings);
        var settingsFocus = settingsVeil.AddComponent<FocusScope>();
        settingsFocus.Default = back;
        settingsFocus.LeftRightMoveFocus = false;
        settingsFocus.SpaceActivates = false;
        settingsVeil.SetActive(false);
        menu.settings = settingsVeil;
        return menu;
    }

    static readonly Rgba Opaque = new(22, 28, 36);

    /// <summary>
    /// Both boxes are as tall, so the settings box hides the whole menu box under it, and short enough to clear the
    /// kill counter at the top of a landscape window (its bottom is 124 pixels down).
    /// </summary>
    static readonly Vector2 BoxSize = new(900, 820);

    static Button Row(Scene scene, SceneObject box, string name, string text, float y, Rgba colour, Action onClick)
    {
        var b = ButtonAt(scene, box, name, text, new Vector2(0.5f, y), Vector2.Zero, new Vector2(480, 92), colour, 42);
        b.AddListener(onClick);
        return b;
    }
}
