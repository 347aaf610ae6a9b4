using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Game.Controls;

namespace Fireline.Game.Autoplay;

/// <summary>
/// The demo bot: an input source that plays the battle as a person would, by looking at the screen and pressing.
/// In tap mode it taps opponents to fire (a press, then the release on the next frame) and taps the ground to walk;
/// in joystick mode it holds WASD to steer and presses Space for the fire button. It keeps away from zombies, walks
/// to places from which enemy soldiers can be shot, shoots sleeping zombies from beyond their wake range, and
/// buys the paid restore when its life runs low. During a fight the person at the window keeps the screen size and the window's own
/// keys (F3, F11, F12) and everything else that plays comes from the bot; in the menus and on the result screens the
/// person's input passes through, so a demo can be started and left from the menu.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    const Keys WindowKeys = Keys.F3 | Keys.F11 | Keys.F12 | Keys.Alt | Keys.F4;

    /// <summary>Frames between two decisions: a person does not change their mind 60 times a second.</summary>
    const int DecideEvery = 6;

    /// <summary>Frames between taps on an opponent: each starts a burst, or turns the running one onto it.</summary>
    const int FireTapEvery = 36;

    /// <summary>Frames between ground taps while fighting on the move.</summary>
    const int StrideTapEvery = 16;

    /// <summary>How far ahead along the heading a ground tap lands while fighting, so the walk does not stop between taps.</summary>
    const float StrideTapLength = 6f;

    /// <summary>Frames between presses of the fire button.</summary>
    const int FirePressEvery = 15;

    /// <summary>Frames after which a walk that has not reached its goal is tapped again.</summary>
    const int RetapEvery = 90;

    /// <summary>Frames after which the danger of the ground is looked at afresh: the opponents move.</summary>
    const int DangerEvery = 30;

    /// <summary>Extra cost of walking a unit through one opponent's line of fire, in units.</summary>
    const float DangerWeight = 6f;

    /// <summary>Frames between two plans of the way to an unchanged goal.</summary>
    const int ReplanEvery = 10;

    /// <summary>Farthest point of the way ahead that a ground tap aims for, in world units.</summary>
    const float TapStep = 18f;

    readonly IInputSource? person;
    readonly BotTactics tactics = new();
    Runtime? runtime;
    Scene? scene;
    BattleView? view;
    BotPaths? paths;

    long frame;
    bool pointerDown;
    Vector2 pointer;
    bool spaceDown;
    long lastDecision = long.MinValue / 2;
    long lastFire = long.MinValue / 2;
    long lastWalkTap = long.MinValue / 2;
    Vector3? plannedGoal;
    Vector3 walkTapPoint;
    Vector3 walkTapFrom;
    long lastPlan = long.MinValue / 2;
    long lastDangerLook = long.MinValue / 2;

    /// <param name="person">The window's input, for the screen size and the window's keys; null when headless.</param>
    public AutoplayInput(IInputSource? person = null) => this.person = person;

    /// <summary>The runtime whose scenes the bot looks at; set once the runtime exists.</summary>
    public void Attach(Runtime runtime) => this.runtime = runtime;

    public void Poll(FrameInput input)
    {
        if (person != null) person.Poll(input);
        else input.ClearEdges();
        frame++;
        // Outside a fight (the menus, the result screens) the person at the window plays on their own.
        if (!Sees())
        {
            pointerDown = false;
            spaceDown = false;
            return;
        }
        var windowPressed = input.KeysPressed & WindowKeys;
        var windowHeld = input.KeysHeld & WindowKeys;
        input.PointerDown = false;
        input.PointerUp = false;
        input.PointerHeld = false;
        input.GamepadStick = Vector2.Zero;
        input.GamepadAPressed = false;
        input.GamepadAHeld = false;
        input.PadPressed = PadButtons.None;
        input.PadHeld = PadButtons.None;
        input.Wheel = 0f;
        input.GamepadStartPressed = false;
        input.RightTriggerPressed = false;
        input.RightTriggerHeld = false;
        input.KeysPressed = windowPressed;
        input.KeysHeld = windowHeld;

        // Last frame's press ends on this one: a tap, or a press of the fire button.
        bool released = pointerDown;
        if (pointerDown)
        {
            input.PointerUp = true;
            pointerDown = false;
        }
        bool spaceReleased = spaceDown;
        spaceDown = false;

        var keys = Play(input.ScreenSize, released, spaceReleased, out bool tap, out bool fire);
        input.KeysHeld |= keys;
        if (tap)
        {
            input.PointerDown = true;
            input.PointerHeld = true;
            pointerDown = true;
        }
        if (fire)
        {
            input.KeysPressed |= GameKeys.Fire;
            input.KeysHeld |= GameKeys.Fire;
            spaceDown = true;
        }
        input.PointerPosition = pointer;
    }

    /// <summary>Looks at the current scene: true while a battle is on, the soldier alive and an opponent left.</summary>
    bool Sees()
    {
        var current = runtime?.CurrentScene;
        if (current != scene)
        {
            scene = current;
            view = null;
            paths = null;
            plannedGoal = null;
            outOfCoins = false;
        }
        if (scene == null || scene.MainCamera == null || scene.FindWithTag(Tags.Player) == null) return false;
        view ??= new BattleView(scene);
        if (paths == null && scene.Navigation.IsBaked) paths = BotPaths.For(scene);
        return view.Look(frame) && view.Count > 0 && view.Life > 0f;
    }

    /// <summary>One frame of play: the movement keys to hold, and whether to tap (at <see cref="pointer"/>) or press fire.</summary>
    Keys Play(Vector2 screen, bool pointerBusy, bool spaceBusy, out bool tap, out bool fire)
    {
        tap = false;
        fire = false;
        var view = this.view!;
        if (Restore(view, screen, pointerBusy, out tap)) return Keys.None;
        if (paths != null && frame - lastDangerLook >= DangerEvery)
        {
            lastDangerLook = frame;
            paths.ForgetDanger();
        }
        if (frame - lastDecision >= DecideEvery)
        {
            lastDecision = frame;
            tactics.Decide(view, paths, screen, frame);
        }

        bool joystick = view.JoystickMode;
        if (joystick)
        {
            if (!spaceBusy && frame - lastFire >= FirePressEvery && ShouldPressFire(view, out int shot))
            {
                lastFire = frame;
                fire = true;
                tactics.NoteFired(view, shot, frame);
            }
            return Steer(view);
        }

        if (pointerBusy) return Keys.None;
        if (frame - lastFire >= FireTapEvery && TryFireTap(view, screen))
        {
            lastFire = frame;
            tap = true;
            return Keys.None;
        }
        if (TryWalkTap(view, screen))
        {
            lastWalkTap = frame;
            tap = true;
        }
        return Keys.None;
    }

    // ---- the paid restore ----

    /// <summary>The share of life at or below which the bot buys a restore, as a player would before the last hits.</summary>
    const float RestoreAt = 0.3f;

    /// <summary>Frames to wait between two presses on the restore's buttons, as a person's eyes and thumb would.</summary>
    const int RestorePressEvery = 12;

    long lastRestorePress = long.MinValue / 2;

    /// <summary>The not-enough-coins notice has been seen this battle: no more restores are tried.</summary>
    bool outOfCoins;

    /// <summary>
    /// Buys the restore when life runs low: HEAL, then BUY. A notice that the coins fall short ends the tries for the
    /// battle (its panel is then closed). True while the restore takes the bot's hands, so nothing else is pressed.
    /// </summary>
    bool Restore(BattleView view, Vector2 screen, bool pointerBusy, out bool tap)
    {
        tap = false;
        if (view.Warning is { ActiveInHierarchy: true })
        {
            outOfCoins = true;
            return true;
        }
        bool panelOpen = view.RestorePanel is { ActiveInHierarchy: true };
        if (!panelOpen && (outOfCoins || view.Life > RestoreAt || view.Heal is not { IsActive: true })) return false;
        if (pointerBusy || frame - lastRestorePress < RestorePressEvery) return true;
        var button = panelOpen ? (outOfCoins ? view.Close : view.Buy) : view.Heal;
        if (button == null || !button.IsActive) return panelOpen;
        var r = button.ScreenRect(screen);
        pointer = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        lastRestorePress = frame;
        tap = true;
        return true;
    }

    // ---- firing ----

    /// <summary>
    /// The fire button shoots the nearest opponent in its range that a bullet would reach: press it when there is one
    /// (<paramref name="nearest"/>), here and from where the soldier is heading, since the burst goes on for over a
    /// second whatever happens meanwhile.
    /// </summary>
    bool ShouldPressFire(BattleView view, out int nearest)
    {
        nearest = -1;
        for (int i = 0; i < view.Count; i++)
            if (view[i].Distance <= BotTactics.BulletReach && (nearest < 0 || view[i].Distance < view[nearest].Distance) && view.InSight(i)) nearest = i;
        if (nearest < 0) return false;
        // A fight that has gone on a while without a shot, circling where the way ahead keeps losing the line: take
        // the shot there is.
        if (tactics.Mode == BotMode.Fight && frame - lastFire >= HoldFireAtMost) return true;
        return tactics.Goal is not { } ahead || view.ClearShot(ahead, view[nearest].Object);
    }

    /// <summary>Frames at most that a fight goes without pressing fire while the nearest opponent can be hit from here.</summary>
    const int HoldFireAtMost = 120;

    /// <summary>Taps the target, or failing it the nearest opponent that can be hit, where it shows on the screen.</summary>
    bool TryFireTap(BattleView view, Vector2 screen)
    {
        int pick = -1;
        var ahead = tactics.Goal;
        for (int i = 0; i < view.Count; i++)
        {
            ref var s = ref view[i];
            if (s.Distance > BotTactics.BulletReach || !view.InSight(i)) continue;
            if (ahead is { } next && !view.ClearShot(next, s.Object)) continue;
            if (s.Object == tactics.Target)
            {
                pick = i;
                break;
            }
            if (pick < 0 || s.Distance < view[pick].Distance) pick = i;
        }
        if (pick < 0 || !TryTapObject(view, view[pick].Object, screen)) return false;
        tactics.NoteFired(view, pick, frame);
        return true;
    }

    /// <summary>Finds a point of the screen where a press lands on <paramref name="target"/> and not on a control.</summary>
    bool TryTapObject(BattleView view, SceneObject target, Vector2 screen)
    {
        var cam = view.Camera!;
        var at = target.Transform.Position;
        for (int k = 0; k < 3; k++)
        {
            var aim = at + new Vector3(0f, k switch { 0 => 0.2f, 1 => 1f, _ => -0.6f }, 0f);
            if (!cam.WorldToScreenPoint(aim, screen, out var p) || !Inside(p, screen)) continue;
            if (view.OverControl(p, screen)) continue;
            if (!view.Scene.Physics.Raycast(cam.ScreenPointToRay(p, screen), out var hit) || hit.Object != target) continue;
            pointer = p;
            return true;
        }
        return false;
    }

    // ---- walking ----

    /// <summary>
    /// Tap mode: while fighting, taps the ground a few units along the heading every few frames; while approaching,
    /// taps the ground on the way to the goal when the goal has changed, the tapped point is reached or the walk stalls.
    /// </summary>
    bool TryWalkTap(BattleView view, Vector2 screen)
    {
        var me = view.SoldierPosition;
        if (tactics.Goal is not { } goal)
        {
            plannedGoal = null;
            return false;
        }
        if (tactics.Mode is BotMode.Fight or BotMode.Flee)
        {
            if (frame - lastWalkTap < StrideTapEvery) return false;
            var along = goal - me;
            var far = along.LengthSquared() > 1e-4f ? me + Vector3.Normalize(along) * StrideTapLength : goal;
            bool tapped = paths != null && paths.IsSegmentWalkable(me, far) && TryTapGround(view, far, screen) || TryTapGround(view, goal, screen);
            // A body or a wall may hide the ground there: nearer points on the way, then a little to either side.
            for (int k = 0; !tapped && k < TapFallbacks.Length; k++)
            {
                var (share, side) = TapFallbacks[k];
                var p = Vector3.Lerp(me, goal, share) + new Vector3(-along.Z, 0f, along.X) * side;
                tapped = (paths == null || paths.IsSegmentWalkable(me, p)) && TryTapGround(view, p, screen);
            }
            if (tapped)
            {
                walkTapPoint = goal;
                walkTapFrom = me;
            }
            return tapped;
        }
        if (paths == null) return false;
        bool planned = Replan(me, goal);
        bool goalMoved = Flat(goal, walkTapPoint) > 3f && Flat(me, goal) > 1.5f;
        // Not there yet after a while: tap again, whether the last tap's point was reached short of the goal or the
        // walk was stopped on the way.
        bool stalled = frame - lastWalkTap >= RetapEvery && Flat(me, goal) > 1.5f;
        bool reachedStep = frame - lastWalkTap >= StrideTapEvery && Flat(me, goal) > 1.5f && Flat(me, walkTapFrom) > TapStep * 0.6f;
        if (!goalMoved && !stalled && !reachedStep) return false;

        // The farthest corner of the way that is near enough and shows on the screen, else a point toward the first.
        var path = paths!.Path;
        for (int i = planned ? path.Count - 1 : -1; i >= 0; i--)
        {
            var p = path[i];
            if (Flat(me, p) > TapStep && i > 0) continue;
            var aim = Flat(me, p) > TapStep ? me + Vector3.Normalize(p - me) * TapStep : p;
            if (TryTapGround(view, aim, screen))
            {
                walkTapPoint = goal;
                walkTapFrom = me;
                return true;
            }
        }
        // Corners hug the walls, whose tops hide the ground beside them from the camera: points further along the way,
        // the soldier's own path-finding taking it round the corner (the farthest first) ...
        if (planned)
        {
            for (float d = TapStep; d >= 2f; d -= 2f)
            {
                if (!PointAlong(me, path, d, out var p)) continue;
                if (TryTapGround(view, p, screen))
                {
                    walkTapPoint = goal;
                    walkTapFrom = me;
                    return true;
                }
            }
        }
        // ... then nearer points on the way to the first corner, or to the goal when no way was found, and a little to
        // either side.
        var toward = planned && path.Count > 0 ? path[0] : goal;
        var line = toward - me;
        if (line.LengthSquared() > TapStep * TapStep) line = Vector3.Normalize(line) * TapStep;
        foreach (var (share, side) in TapFallbacks)
        {
            var p = me + line * share + new Vector3(-line.Z, 0f, line.X) * side;
            if (paths.IsSegmentWalkable(me, p) && TryTapGround(view, p, screen))
            {
                walkTapPoint = goal;
                walkTapFrom = me;
                return true;
            }
        }
        return false;
    }

    /// <summary>The point <paramref name="distance"/> units along the way from <paramref name="start"/>; false when the way is shorter.</summary>
    static bool PointAlong(Vector3 start, IReadOnlyList<Vector3> path, float distance, out Vector3 point)
    {
        var at = start;
        for (int i = 0; i < path.Count; i++)
        {
            float leg = Flat(at, path[i]);
            if (leg >= distance && leg > 1e-4f)
            {
                point = at + (path[i] - at) * (distance / leg);
                return true;
            }
            distance -= leg;
            at = path[i];
        }
        point = at;
        return false;
    }

    /// <summary>Points tried when the ground at a stride's end cannot be tapped: share of the way, and offset to the side per unit of it.</summary>
    static readonly (float Share, float Side)[] TapFallbacks = [(0.6f, 0f), (0.6f, 0.35f), (0.6f, -0.35f), (1f, 0.5f), (1f, -0.5f), (0.35f, 0f)];

    bool TryTapGround(BattleView view, Vector3 point, Vector2 screen)
    {
        var cam = view.Camera!;

        if (!cam.WorldToScreenPoint(point, screen, out var p) || !Inside(p, screen) || view.OverControl(p, screen)) return false;
        if (!view.Scene.Physics.Raycast(cam.ScreenPointToRay(p, screen), out var hit)) return false;
        if (!hit.Object.CompareTag(Tags.Ground) || Flat(hit.Point, point) > 1.5f) return false;
        pointer = p;
        return true;
    }

    /// <summary>How much of the next key direction is owed to the way ahead: the part of a frame's direction not yet given.</summary>
    float steerShare;

    /// <summary>Joystick mode: the keys that push the soldier along the way to the goal.</summary>
    Keys Steer(BattleView view)
    {
        var me = view.SoldierPosition;
        if (tactics.Goal is not { } goal || Flat(me, goal) < 0.3f) return Keys.None;
        // No way found to the goal: push straight for it, since a soldier standing still is the easiest mark.
        var next = goal;
        if (Replan(me, goal) && paths!.Path.Count > 0)
        {
            next = paths.Path[0];
            if (Flat(me, next) < 0.3f && paths.Path.Count > 1) next = paths.Path[1];
        }
        var d = new Vector2(next.X - me.X, next.Z - me.Z);
        if (d.LengthSquared() < 1e-4f) return Keys.None;
        // Eight directions, as the keys give them: the two either side of the way ahead, each held for its share of
        // the frames, so the walk follows the way on average and does not run into the corner it was planned past.
        float octants = MathF.Atan2(d.Y, d.X) / (MathF.PI / 4f);
        float lower = MathF.Floor(octants);
        steerShare += octants - lower;
        int octant = (int)lower;
        if (steerShare >= 1f)
        {
            steerShare -= 1f;
            octant++;
        }
        octant = ((octant % 8) + 8) % 8;
        return octant switch
        {
            0 => Keys.D,
            1 => Keys.D | Keys.W,
            2 => Keys.W,
            3 => Keys.W | Keys.A,
            4 => Keys.A,
            5 => Keys.A | Keys.S,
            6 => Keys.S,
            _ => Keys.S | Keys.D,
        };
    }

    /// <summary>Plans the way to the goal again when it has moved, and every few frames from where the soldier now is.</summary>
    bool Replan(Vector3 me, Vector3 goal)
    {
        if (paths == null) return false;
        if (plannedGoal is { } g && Flat(g, goal) < 0.5f && frame - lastPlan < ReplanEvery) return paths.Path.Count > 0;
        plannedGoal = goal;
        lastPlan = frame;
        // Walking to a place to fight from, keep out of the opponents' lines of fire on the way.
        return tactics.Mode == BotMode.Approach ? paths.Plan(me, goal, view, DangerWeight) : paths.Plan(me, goal);
    }

    static bool Inside(Vector2 p, Vector2 screen) => p.X >= 8 && p.Y >= 8 && p.X <= screen.X - 8 && p.Y <= screen.Y - 8;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
