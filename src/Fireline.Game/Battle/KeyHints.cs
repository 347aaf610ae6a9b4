using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Game.Battle;

/// <summary>
/// The key names on the battle HUD, beside FIRE and HEAL, the target key by FIRE (and, in tap mode, on the corner
/// panel that says how the keys move, pick a target and fire): the keyboard's, or the gamepad's from the frame the
/// gamepad is used until a key or the pointer is used again. The corner panel shows only in tap mode.
/// </summary>
public sealed class KeyHints : Behaviour
{
    public ControllPlayer? controller;
    public Text? fire, heal, target, tapFire, tapTarget, tapMove;
    public SceneObject? tapPanel;

    bool gamepad;

    /// <summary>The gamepad's names are shown.</summary>
    public bool ShowsGamepad => gamepad;

    protected override void Start()
    {
        tapPanel?.SetActive(controller != null && controller.controlmode != 0);
        Write();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        bool now = gamepad;
        if (input.GamepadUsed) now = true;
        else if (input.KeysPressed != Keys.None || input.PointerDown) now = false;
        if (now == gamepad) return;
        gamepad = now;
        Write();
    }

    void Write()
    {
        Set(fire, gamepad ? "A / RT" : "SPACE");
        Set(tapFire, gamepad ? "A / RT" : "SPACE");
        Set(heal, gamepad ? "START" : "ESC");
        Set(tapMove, gamepad ? "L STICK" : "WASD");
        Set(target, gamepad ? "RB: TARGET" : "Q: TARGET");
        Set(tapTarget, gamepad ? "RB / LB" : "Q");
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
