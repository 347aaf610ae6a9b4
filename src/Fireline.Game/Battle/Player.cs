using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Game.Content;

namespace Fireline.Game.Battle;

/// <summary>
/// The soldier puppet on the shown soldier's model: each call fires one animation trigger. Only the model shown at
/// set-up runs its first frame, so the puppet that registers is always the one on screen.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>The registered puppet.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static Player? _player;
#pragma warning restore CA2211

    public Animator? anim;

    protected override void Start()
    {
        anim = Owner.GetComponent<Animator>();
        makecontrplay();
    }

    /// <summary>Registers this puppet unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (_player == null || !_player.Owner.Exists) _player = this;
    }

    public void run() => anim?.SetTrigger(SoldierTriggers.Run);

    public void shoot() => anim?.SetTrigger(SoldierTriggers.Shoot);

    public void idle() => anim?.SetTrigger(SoldierTriggers.Idle);

    public void idle_0() => anim?.SetTrigger(SoldierTriggers.Idle0);

    public void death() => anim?.SetTrigger(SoldierTriggers.Death);
}
