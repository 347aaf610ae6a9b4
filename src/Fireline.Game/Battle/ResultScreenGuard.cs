using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Battle;

/// <summary>
/// Keeps a win or loss screen up against the fight's own keys: its buttons take no press until the screen has been
/// up for <see cref="ArmSeconds"/>, so a click, Enter or the gamepad's A meant for the fight lands on nothing.
/// Space, the fire key, never presses them (the screen's focus scope leaves Space out).
/// </summary>
public sealed class ResultScreenGuard : Behaviour
{
    public const float ArmSeconds = 0.5f;

    public Button[] buttons = [];
    double shownAt = double.NaN;

    /// <summary>The buttons take presses.</summary>
    public bool Armed { get; private set; }

    protected override void OnEnable()
    {
        shownAt = Runtime.Time;
        SetArmed(false);
    }

    protected override void Update()
    {
        if (!Armed && Runtime.Time - shownAt >= ArmSeconds - 1e-4) SetArmed(true);
    }

    void SetArmed(bool armed)
    {
        Armed = armed;
        foreach (var b in buttons) b.Interactable = armed;
    }
}
