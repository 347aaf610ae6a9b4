using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;
using Fireline.Game.Controls;

namespace Fireline.Game.Battle;

// Firing: the fire button's target choice and the shot cycles of a burst.
public sealed partial class ControllPlayer
{
    static readonly Vector3 PressedScale = new(1.3f, 1.3f, 1f);

    /// <summary>A muzzle flash is drawn turned a quarter turn left about the muzzle's own vertical axis.</summary>
    static readonly Quaternion FlashTurn = Rotations.FromEuler(0f, -90f, 0f);

    const float PressSeconds = 0.1f;

    Action pressReleased = null!;

    RoutinePool burstRoutines = null!;

    void CreateFiringRoutines()
    {
        pressReleased = ReleaseFireButton;
        // A shot cycle starts the next before the engine has taken it back; one more for a burst the fire button starts.
        burstRoutines = new RoutinePool(BurstStep, copies: 3);
    }

    /// <summary>
    /// The fire button: it bounces, and unless a burst runs it fires at the opponent <see cref="PickTarget"/> gives.
    /// It looks at neither the control mode nor the pause.
    /// </summary>
    public void Btn_buller()
    {
        if (Buller != null)
        {
            Buller.Interactable = false;
            Scene.Tweens.ScaleTo(Buller.Transform, PressedScale, PressSeconds, Ease.InQuad, pressReleased);
        }
        if (clickenemy) return;
        FireAtNearest();
    }

    /// <summary>
    /// Space, the gamepad's A and its right trigger, in both control modes while the match runs: in joystick mode
    /// they press the fire button, as a click would; in tap mode, where the button is not shown, they fire by its
    /// rule (<see cref="PickTarget"/>), and a tap during that burst only moves its aim, as during a tapped burst.
    /// </summary>
    void FireFromKeys()
    {
        var input = Runtime.Input;
        if (!input.WasPressed(GameKeys.Fire) && !input.GamepadAPressed && !input.RightTriggerPressed) return;
        if (Buller != null && Buller.Owner.ActiveInHierarchy)
        {
            if (Buller.Interactable) Btn_buller();
            return;
        }
        if (clickenemy) return;
        if (FireAtNearest()) setclickene = true;
    }

    /// <summary>
    /// Starts a burst at the opponent of <see cref="PickTarget"/>: the one picked with the target keys, else the
    /// nearest of the match's start within <see cref="maxdis"/> that a bullet would reach, else the nearest; false if
    /// none is in reach.
    /// </summary>
    bool FireAtNearest()
    {
        var target = PickTarget();
        if (target == null) return false;
        enemy = target;
        i = 0;
        clickenemy = true;
        StartSequence(gunenemy());
        return true;
    }

    void ReleaseFireButton()
    {
        if (Buller == null || !Buller.Owner.Exists) return;
        Buller.Interactable = true;
        Scene.Tweens.ScaleTo(Buller.Transform, Vector3.One, PressSeconds, Ease.OutQuad);
    }

    /// <summary>One shot cycle of a burst; each cycle starts the next until <see cref="numgun"/> have begun.</summary>
    IEnumerator<Wait> gunenemy() => burstRoutines.Rent();

    // The cycle's steps, pooled rather than an iterator, as a shot is fired every few frames.
    const int BurstShot = 1, BurstSecondBarrel = 2, BurstEnd = 3;

    Wait? BurstStep(ref RoutineState state)
    {
        switch (state.Step)
        {
            case 0:
                // A soldier that has fallen fires no more; the burst is left as it stands.
                if (live <= 0) return null;
                if (i < numgun)
                {
                    state.Step = BurstShot;
                    return Wait.ForSeconds(0.4f);
                }
                state.Step = BurstEnd;
                return Wait.ForSeconds(0.01f);
            case BurstShot:
                i += 1;
                switch (numplayer)
                {
                    case 0:
                        ShootAt(bullet_0, firtbullet_0, posBullet_0);
                        break;
                    case 1:
                        ShootAt(bullet_1, firtbullet_1, posBullet_1);
                        break;
                    case 2:
                        state.Rotation = ShootAt(bullet_2_1, firtbullet_2_1, posBullet_2_1);
                        state.Step = BurstSecondBarrel;
                        return Wait.ForSeconds(0.2f);
                }
                StartSequence(gunenemy());
                return null;
            case BurstSecondBarrel:
                ShootSecondBarrel(state.Rotation);
                StartSequence(gunenemy());
                return null;
            case BurstEnd:
                clickenemy = false;
                return null;
            default:
                return null;
        }
    }

    /// <summary>A bullet along the muzzle, a flash riding on it and the shot sound; returns the flash's rotation.</summary>
    Quaternion ShootAt(Prefab? bullet, Prefab? flash, SceneObject? muzzle)
    {
        var flashRotation = FlashTurn;
        if (muzzle != null)
        {
            var t = muzzle.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            flashRotation = rotation * FlashTurn;
            if (bullet != null) Instantiate(bullet, position, rotation);
            if (flash != null) Instantiate(flash, position, flashRotation).Transform.SetParent(t, keepWorldPose: true);
        }
        audioSource?.PlayOneShot(shoot);
        return flashRotation;
    }

    /// <summary>Soldier 2's second barrel, 0.2 s after the first; its flash keeps the first flash's rotation.</summary>
    void ShootSecondBarrel(Quaternion flashRotation)
    {
        var muzzle = posBullet_2_0;
        if (muzzle != null)
        {
            var t = muzzle.Transform;
            if (bullet_2_0 != null) Instantiate(bullet_2_0, t.Position, t.Rotation);
            if (firtbullet_2_0 != null) Instantiate(firtbullet_2_0, t.Position, flashRotation).Transform.SetParent(t, keepWorldPose: true);
        }
        audioSource?.PlayOneShot(shoot);
    }
}
