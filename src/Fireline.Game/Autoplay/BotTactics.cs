using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Autoplay;

/// <summary>What the bot is doing: nothing left to fight, walking to a place to fight from, or fighting on the move.</summary>
internal enum BotMode
{
    Idle,
    Approach,
    Fight,
    Flee,
}

/// <summary>
/// How the demo bot fights. It picks the opponent to deal with and walks (round walls, on its own map) to a place from
/// which that one can be shot: enemy soldiers from the middle distance where they stop to shoot, sleeping zombies
/// from beyond their wake range, walking zombies from a distance they cannot close. There it keeps moving across the
/// soldiers' lines of fire, since an enemy bullet flies at where the soldier was when it was fired, and keeps its
/// target in sight; it backs away from zombies that come near, and weighs every soldier that can see it the more
/// the less life it has left.
/// </summary>
internal sealed class BotTactics
{
    /// <summary>How far the soldier's bullets are trusted to fly (they fly 50).</summary>
    public const float BulletReach = 46f;

    /// <summary>Zombies wake within 30 to 34 units: beyond this a sleeping one stays asleep.</summary>
    public const float WakeClearance = 36.5f;

    /// <summary>An awake zombie nearer than this is run from.</summary>
    public const float ZombieTooClose = 9f;

    /// <summary>Enemy soldiers shoot from up to 54 units.</summary>
    public const float SoldierRange = 55f;

    const float SoldierStandOff = 27f;
    const float ZombieStandOff = 18f;
    const float DormantStandOff = 41f;
    const float LowLife = 0.45f;
    const int Angles = 24;
    const int Headings = 16;

    /// <summary>How far ahead a heading is tried, in units.</summary>
    const float Stride = 3.5f;

    /// <summary>The screen edge kept clear when a place to fight from is chosen, in window pixels.</summary>
    const float ScreenMargin = 70f;

    Vector3 heading = Vector3.UnitX;

    /// <summary>The opponent being dealt with, or null when none is left.</summary>
    public SceneObject? Target { get; private set; }

    public BotMode Mode { get; private set; }

    /// <summary>Where to go: the place to fight from, or a point a stride along the heading.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>Thinks again from what <paramref name="view"/> shows.</summary>
    public void Decide(BattleView view, BotPaths? paths, Vector2 screen)
    {
        var me = view.SoldierPosition;
        int target = PickTarget(view);
        Target = target < 0 ? null : view[target].Object;
        if (target < 0 || paths == null)
        {
            Mode = BotMode.Idle;
            Goal = null;
            return;
        }

        ref var t = ref view[target];
        float radius = t.Dormant ? DormantStandOff : t.Zombie ? ZombieStandOff : SoldierStandOff;
        int chaser = NearestAwakeZombie(view);
        bool chased = chaser >= 0 && view[chaser].Distance < ZombieTooClose;
        // Wherever the target can be shot from, the fight is on; the steering then keeps to the wanted distance.
        bool canFight = CanShootFrom(view, me, target, radius, screen);
        if (chased || canFight)
        {
            Mode = chased ? BotMode.Flee : BotMode.Fight;
            heading = Steer(view, paths, me, target, radius, chased);
            Goal = me + heading * Stride;
            return;
        }

        var previous = Mode == BotMode.Approach ? Goal : null;
        var best = Stand(view, paths, me, target, radius, screen, out float bestCost);
        if (best == null && t.Dormant)
        {
            // No place to shoot it from while it sleeps: wake it and fight it on foot.
            radius = ZombieStandOff;
            best = Stand(view, paths, me, target, radius, screen, out bestCost);
        }
        if (best == null)
        {
            // Nowhere in sight of it: head for it and look again on the way.
            Mode = BotMode.Approach;
            Goal = t.Position;
            return;
        }
        Mode = BotMode.Approach;
        if (previous is { } kept && StandCost(view, kept, me, target, radius, screen) <= bestCost + 6f)
        {
            Goal = kept;
            return;
        }
        Goal = best;
    }

    /// <summary>
    /// In joystick mode the fire button shoots the nearest opponent, so that one is the target; otherwise the nearest
    /// in sight, with a walking zombie that is close first and sleeping zombies last.
    /// </summary>
    static int PickTarget(BattleView view)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        bool nearestOnly = view.JoystickMode;
        for (int i = 0; i < view.Count; i++)
        {
            ref var s = ref view[i];
            float score = s.Distance;
            if (!nearestOnly)
            {
                if (!s.InSight) score += 12f;
                if (s.Dormant) score += 10f;
                if (s.Zombie && !s.Dormant && s.Distance < 22f) score -= 15f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    static int NearestAwakeZombie(BattleView view)
    {
        int best = -1;
        for (int i = 0; i < view.Count; i++)
        {
            ref var s = ref view[i];
            if (s.Zombie && !s.Dormant && (best < 0 || s.Distance < view[best].Distance)) best = i;
        }
        return best;
    }

    /// <summary>
    /// The heading for the next stride: across the lines of fire of the soldiers that see the bot, keeping the target
    /// near the wanted distance and in sight, away from walking zombies and clear of sleeping ones, and not turning
    /// back and forth without need.
    /// </summary>
    Vector3 Steer(BattleView view, BotPaths paths, Vector3 me, int target, float radius, bool chased)
    {
        bool low = view.Life <= LowLife;
        var best = heading;
        float bestScore = float.MinValue;
        ref var t = ref view[target];
        for (int k = 0; k < Headings; k++)
        {
            float a = k * MathF.Tau / Headings;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var ahead = me + dir * Stride;
            if (!paths.IsWalkable(ahead) || !paths.IsSegmentWalkable(me, ahead)) continue;
            float score = Vector3.Dot(dir, heading) * 2f;
            if (!chased)
            {
                score -= MathF.Abs(Flat(ahead, t.Position) - radius) * 0.8f;
                if (!view.ClearShot(ahead, t.Object)) score -= 14f;
            }
            for (int i = 0; i < view.Count; i++)
            {
                ref var o = ref view[i];
                var to = o.Position - me;
                float od = Flat(ahead, o.Position);
                if (o.Dormant)
                {
                    if (od < WakeClearance && o.Distance >= WakeClearance) score -= 40f;
                }
                else if (o.Zombie)
                {
                    if (od < 16f) score -= (16f - od) * (chased ? 6f : 3f);
                }
                else if (o.InSight && o.Distance < SoldierRange && to.LengthSquared() > 1e-4f)
                {
                    // Walking along a soldier's line of fire is walking into its bullets.
                    float along = MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(to)));
                    score -= along * (low ? 9f : 6f);
                    if (i != target && view.ClearShot(ahead, o.Object)) score -= low ? 6f : 2f;
                }
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        return best;
    }

    bool CanShootFrom(BattleView view, Vector3 at, int target, float radius, Vector2 screen) =>
        StandCost(view, at, at, target, radius, screen) < float.MaxValue;

    /// <summary>The cheapest place on rings round the target from which the target can be shot, or null.</summary>
    static Vector3? Stand(BattleView view, BotPaths paths, Vector3 me, int target, float radius, Vector2 screen, out float cost)
    {
        var centre = view[target].Position;
        Vector3? best = null;
        cost = float.MaxValue;
        for (int ring = 0; ring < 3; ring++)
        {
            float r = radius + ring switch { 0 => 0f, 1 => -6f, _ => 5f };
            for (int k = 0; k < Angles; k++)
            {
                float a = k * MathF.Tau / Angles;
                var c = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!paths.IsWalkable(c)) continue;
                float candidate = StandCost(view, c, me, target, radius, screen);
                if (candidate < cost)
                {
                    cost = candidate;
                    best = c;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// What fighting from <paramref name="at"/> costs: the walk there and the danger there; infinite where the target
    /// cannot be shot from (out of reach or sight, off the screen in tap mode, or too near when it sleeps).
    /// </summary>
    static float StandCost(BattleView view, Vector3 at, Vector3 me, int target, float radius, Vector2 screen)
    {
        ref var t = ref view[target];
        float d = Flat(at, t.Position);
        if (d > BulletReach) return float.MaxValue;
        if (t.Dormant && radius > WakeClearance && d < WakeClearance) return float.MaxValue;
        if (!view.JoystickMode && !view.OnScreenFrom(at, t.Object.Transform.Position, screen, ScreenMargin)) return float.MaxValue;
        if (!view.ClearShot(at, t.Object)) return float.MaxValue;
        float cost = Flat(at, me) + MathF.Abs(d - radius) * 0.5f;
        bool low = view.Life <= LowLife;
        for (int i = 0; i < view.Count; i++)
        {
            if (i == target) continue;
            ref var o = ref view[i];
            float od = Flat(at, o.Position);
            if (o.Dormant)
            {
                if (od < WakeClearance) cost += 45f;
            }
            else if (o.Zombie)
            {
                if (od < 14f) cost += 40f;
            }
            else if (od < SoldierRange && view.ClearShot(at, o.Object))
            {
                cost += low ? 30f : 14f;
            }
        }
        return cost;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
