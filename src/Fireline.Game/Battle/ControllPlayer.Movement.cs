using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

// Movement, aiming, camera and animation: the running match's work, every frame, in this order.
public sealed partial class ControllPlayer
{
    static readonly Vector3 EnemyMarkLift = new(0f, 2.5f, 0f);
    static readonly Vector3 GroundMarkLift = new(0f, 1.5f, 0f);
    /// <summary>Where the camera sits relative to the soldier, and the point relative to the soldier it looks at.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 60f, -30f);

    /// <summary>
    /// The camera looks 16 units ahead of the soldier rather than at it, so that the soldier stands low on the screen
    /// and the ground out to the enemy soldiers' furthest engagement range (54) is in view above it: with the camera
    /// aimed at the soldier itself, they opened fire from beyond the top of the screen.
    /// </summary>
    public static readonly Vector3 CameraAim = new(0f, 0f, 16f);

    /// <summary>Vertical field of view of the battle camera, in degrees; see <see cref="CameraAim"/>.</summary>
    public const float CameraFieldOfView = 50f;

    /// <summary>Degrees per second at which the body follows the aim and the aim returns to the body.</summary>
    const float TurnRate = 150f;

    /// <summary>Fraction of the way per second by which the aim swings onto the target.</summary>
    const float AimRate = 30f;

    /// <summary>The keys or the stick steered the soldier on the last frame (tap mode).</summary>
    bool keySteering;

    /// <summary>
    /// Tap mode: a tap on an opponent aims at it and starts a burst; a tap on the ground walks there. WASD, the
    /// arrows and the left stick steer as the joystick does, and the soldier stops when they are let go.
    /// </summary>
    public void moveplayer()
    {
        TapOnScene();
        SteerFromKeys();
    }

    void TapOnScene()
    {
        var input = Runtime.Input;
        if (!input.PointerDown || cam == null) return;
        var ray = cam.ScreenPointToRay(input.PointerPosition, input.ScreenSize);
        if (!Scene.Physics.Raycast(ray, out var hit)) return;
        var target = hit.Object;
        if (target.CompareTag(Tags.Enemy)) TapOnEnemy(target);
        else if (target.CompareTag(Tags.Ground)) TapOnGround(hit.Point);
    }

    void TapOnEnemy(SceneObject target)
    {
        enemy = target;
        var at = target.Transform.Position;
        if (effenemy != null)
        {
            var mark = Instantiate(effenemy, at + EnemyMarkLift, Quaternion.Identity);
            // While the match is not paused the mark rides along with the opponent.
            if (IsShown(HoiMau)) mark.Transform.SetParent(target.Transform, keepWorldPose: true);
        }
        posenemy = new Vector3(at.X, AimHeight(), at.Z);
        if (i >= numgun && !clickenemy)
        {
            clickenemy = true;
            setclickene = false;
        }
        if (clickenemy && !setclickene)
        {
            i = 0;
            setclickene = true;
            StartSequence(gunenemy());
        }
    }

    void TapOnGround(Vector3 point)
    {
        if (IsShown(HoiMau) && eff != null) Instantiate(eff, point + GroundMarkLift, Quaternion.Identity);
        agent?.SetDestination(point);
        clickpos = new Vector3(point.X, Transform.Position.Y, point.Z);
    }

    /// <summary>Joystick mode: the stick pushes the soldier along world x and z, up to 5 units a second.</summary>
    public void moveplayerjoy()
    {
        if (agent == null) return;
        Steer(joystick?.Horizontal ?? 0f, joystick?.Vertical ?? 0f);
    }

    void Steer(float h, float v)
    {
        move = new Vector3(h * 2.5f, 0f, v * 2.5f);
        agent!.Move(move * (DeltaTime * 2f));
        agent.SetDestination(Transform.Position + move);
    }

    /// <summary>
    /// Tap mode's keys: while they are held the soldier is steered exactly as the joystick would steer it; the
    /// frame they are let go it stops where it is. Untouched, they leave a walk to a tapped point alone.
    /// </summary>
    void SteerFromKeys()
    {
        if (agent == null || joystick == null) return;
        // The hidden joystick's own key bindings and dead zone, so both modes steer alike.
        var v = joystick.KeysAndStick(Runtime.Input);
        if (v != Vector2.Zero)
        {
            keySteering = true;
            Steer(v.X, v.Y);
            clickpos = Transform.Position;
        }
        else if (keySteering)
        {
            keySteering = false;
            StopInPlace();
        }
    }

    /// <summary>
    /// The camera follows the soldier from above and behind, looking steeply down, as rigidly as ever; on that
    /// designed pose <see cref="Framing"/> shifts the point looked at toward the threats and zooms a little in or
    /// out, eased, so the soldier and the threats near it share the window.
    /// </summary>
    public void camflowplayer()
    {
        var main = Scene.MainCamera;
        if (main == null) return;
        Framing.Frame(main, Transform.Position, Runtime.Input.ScreenSize, DeltaTime);
    }

    /// <summary>Run while moving; shoot while a burst's cycles run; idle once the soldier has moved at least once.</summary>
    public void _animation()
    {
        if (agent == null) return;
        var puppet = Player._player;
        if (agent.RemainingDistance <= agent.StoppingDistance)
        {
            if (i < numgun) puppet?.shoot();
            else if (!startanim) puppet?.idle();
        }
        else
        {
            puppet?.run();
            startanim = false;
        }
    }

    /// <summary>During a burst the aim swings onto the target and the body follows it; otherwise the aim returns to the body.</summary>
    public void setrotaplayer()
    {
        if (rotaolayer == null) return;
        var body = Transform;
        var aim = rotaolayer.Transform;
        float turn = TurnRate * DeltaTime;
        if (clickenemy && i < numgun)
        {
            body.Rotation = Rotations.RotateTowards(body.Rotation, aim.Rotation, turn);
            if (SceneObject.IsAlive(enemy))
            {
                var at = enemy!.Transform.Position;
                posenemy = new Vector3(at.X, aim.Position.Y, at.Z);
            }
            var toTarget = posenemy - aim.Position;
            if (toTarget.LengthSquared() > 1e-8f)
                aim.Rotation = Rotations.Blend(aim.Rotation, Rotations.LookRotation(toTarget, Vector3.UnitY), AimRate * DeltaTime);
        }
        else aim.Rotation = Rotations.RotateTowards(aim.Rotation, body.Rotation, turn);
    }

    float AimHeight() => rotaolayer != null ? rotaolayer.Transform.Position.Y : Transform.Position.Y;

    static bool IsShown(SceneObject? o) => o != null && o.ActiveSelf;
}
