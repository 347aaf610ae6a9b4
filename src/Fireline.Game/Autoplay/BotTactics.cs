using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Game.Autoplay;

/// <summary>
/// How the demo bot fights. When an opponent can be shot from a step or two away, it takes the best such step: one that
/// keeps it moving across the target's line of fire (an enemy bullet flies at where the soldier was when it was fired,
/// and the enemy's gun is on its right, so going round to its left is best), turning gently so that its own aim holds,
/// in open ground, at a fair distance, and where few other soldiers can shoot back. When none can, it picks of the
/// nearest opponents the one cheapest to reach a place to shoot from, and walks there round walls and out of the
/// opponents' lines of fire. Sleeping zombies are shot from beyond their wake range; walking ones are run from when near.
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

    const float SoldierStandOff = 18.37f;
    const float ZombieStandOff = 17f;
    const float DormantStandOff = 41f;

    const float LowLife = 0.45f;
    const int Angles = 16;

    /// <summary>Directions tried round the soldier when fighting.</summary>
    const int Headings = 16;

    /// <summary>How many of the nearest opponents are weighed as the next target.</summary>
    const int Candidates = 4;

    /// <summary>The rings a place to fight from is looked for on: round the wanted distance, then closer in for tight maps.</summary>
    static readonly float[] Rings = [0f, -6f, 5f, 14f, 9f];

    /// <summary>How far to either side a place to fight from must keep the shot, in units.</summary>
    const float Sidestep = 2f;

    /// <summary>The screen edge kept clear when a place to fight from is chosen, in window pixels.</summary>
    const float ScreenMargin = 70f;

    Vector3 heading = Vector3.UnitX;

    SceneObject? patienceTarget;
    long patienceSince;

    /// <summary>Frames a sleeping zombie is shot at from afar before the bot walks in on it.</summary>
    const int PatienceFrames = 1200;

    /// <summary>The soldier was hit a moment ago: it must not stand still, the easiest mark there is.</summary>
    bool struck;

    /// <summary>Frames a hit is remembered for.</summary>
    const int StruckMemory = 90;

    /// <summary>The frame until which the present move is kept.</summary>
    long committedUntil;

    /// <summary>Frames at most a walk to a place to fight from is kept before it is thought over.</summary>
    const int ApproachCommit = 150;

    /// <summary>Credit per unit nearer than their range for soldiers in range, when the next target is chosen.</summary>
    const float EngagedCredit = 0.5f;

    /// <summary>Credit for a soldier in range behind the soldier, where the view shows least.</summary>
    const float BehindCredit = 8f;

    /// <summary>Presses of the fire button (or taps) at one opponent whose bar shows no loss before the spot counts as no good.</summary>
    const int StuckBursts = 4;

    /// <summary>How far from a spot whose shots stopped the next place to fight from must be, in units.</summary>
    const float StuckLeave = 6f;

    /// <summary>Frames at most that a walk away from such a spot is kept.</summary>
    const int StuckFrames = 300;

    /// <summary>The shots from here stop on something: a new place to fight from is walked to.</summary>
    public bool Stuck { get; private set; }

    Vector3 stuckAt;
    long stuckSince;
    SceneObject? shotAt;
    float shotHealth;
    int burstsWithoutLoss;
    long firingSince;

    /// <summary>Frames of firing at one opponent whose bar shows no loss before the spot counts as no good: three bursts.</summary>
    const int StuckAfter = 300;

    /// <summary>
    /// The bot has just fired at opponent <paramref name="i"/>. Its bar shows a hit for a while after it: when several
    /// bursts in a row leave the life it shows where it was, the bullets are stopping on something the bot cannot see
    /// from here (a tree's trunk, a corner), and another place to shoot from is needed.
    /// </summary>
    public void NoteFired(BattleView view, int i, long now)
    {
        ref var s = ref view[i];
        if (s.Object != shotAt || s.Health < shotHealth - 0.01f)
        {
            shotAt = s.Object;
            shotHealth = s.Health;
            burstsWithoutLoss = 0;
            firingSince = now;
        }
        // Presses during a burst start none, so the time it has gone on counts as well as the presses.
        if (++burstsWithoutLoss >= StuckBursts && now - firingSince >= StuckAfter)
        {
            Stuck = true;
            stuckAt = view.SoldierPosition;
            stuckSince = now;
            burstsWithoutLoss = 0;
            firingSince = now;
        }
    }

    /// <summary>Walking zombies hit harder than they shoot: this many near at once, or one near at low life, is run from.</summary>
    const int ZombiePack = 3;

    /// <summary>The share of life above which one or two zombies are fought, backing off as they come, rather than fled.</summary>
    const float FightZombiesAbove = 0.5f;

    /// <summary>A zombie this near is a stride from striking: it is stepped away from whatever the life.</summary>
    const float ZombieStrike = 6f;

    /// <summary>Whether the zombie <paramref name="chaser"/> (within <see cref="ZombieTooClose"/>) must be run from, or can be fought.</summary>
    static bool MustRun(BattleView view, int chaser)
    {
        if (view.Life <= FightZombiesAbove || view[chaser].Distance < ZombieStrike) return true;
        int near = 0;
        for (int i = 0; i < view.Count; i++)
            if (view[i].Zombie && !view[i].Dormant && view[i].Distance < 14f) near++;
        return near >= ZombiePack;
    }

    /// <summary>The opponent being dealt with, or null when none is left.</summary>
    public SceneObject? Target { get; private set; }

    public BotMode Mode { get; private set; }

    /// <summary>Where to go: the place to fight from, or a point a stride along the heading.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>
    /// Thinks again from what <paramref name="view"/> shows, at frame <paramref name="now"/>. A walk to a place to fight
    /// from is kept until it is reached, and a way round the target for a few tenths of a second, unless the target goes
    /// or the way is blocked: a person commits to a move, and a bot that changes its mind every few frames only wobbles
    /// on the spot, where it is easy to hit and its aim is spoiled.
    /// </summary>
    public void Decide(BattleView view, BotPaths? paths, Vector2 screen, long now)
    {
        MakeScoredRoom(view.Count);
        struck = now - view.StruckAt < StruckMemory;
        // A sleeping zombie that has not died under fire from afar for a good while (something the bot cannot see
        // stops the bullets) is dealt with as an awake one: walked up to, woken and fought near.
        if (Target != patienceTarget)
        {
            patienceTarget = Target;
            patienceSince = now;
        }
        int sleeper = Index(view, Target);
        if (sleeper >= 0 && view[sleeper].Dormant && now - patienceSince > PatienceFrames) view[sleeper].Dormant = false;
        var me = view.SoldierPosition;
        if (view.Count == 0 || paths == null)
        {
            Target = null;
            Mode = BotMode.Idle;
            Goal = null;
            return;
        }

        if (Stuck && (Flat(me, stuckAt) > StuckLeave || now - stuckSince > StuckFrames)) Stuck = false;

        int chaser = NearestAwakeZombie(view);
        if (chaser >= 0 && view[chaser].Distance < ZombieTooClose && MustRun(view, chaser))
        {
            // Running and not getting anywhere (bodies in the way, which the map of the ground does not show): that
            // heading is blocked, so the next one is tried.
            bool blocked = Mode == BotMode.Flee && Flat(me, lastRunFrom) < RunProgress;
            if (!blocked || now - lastRunAt >= RunPatience)
            {
                if (blocked) blockedHeading = heading;
                else if (now - lastRunAt >= RunPatience * 4) blockedHeading = Vector3.Zero;
                lastRunFrom = me;
                lastRunAt = now;
            }
            Target = view[chaser].Object;
            Mode = BotMode.Flee;
            Goal = Run(view, paths, me);
            committedUntil = now;
            return;
        }

        // Shots that stop on something (the bar of the opponent shot at shows no loss): walk to another place to fight
        // from, well away from this one, rather than wobble here.
        if (Stuck)
        {
            if (Mode == BotMode.Approach && now < committedUntil && Goal is { } away && Flat(me, away) > 1.5f) return;
            int other = PickTarget(view, paths, me, screen, out var fresh, stuckAt);
            Target = view[other].Object;
            Mode = BotMode.Approach;
            Goal = fresh ?? view[other].Position;
            committedUntil = now + ApproachCommit;
            return;
        }

        // Keep going the way chosen while it stays walkable and the target stays in sight: turning back and forth
        // would leave the soldier wobbling on one spot, easy to hit and with its aim spoiled.
        int kept = Index(view, Target);
        if (Mode == BotMode.Fight && now < committedUntil && kept >= 0 && view.InSight(kept))
        {
            var next = me + heading * Steps[0];
            if (paths.IsWalkable(next) && paths.IsSegmentWalkable(me, next))
            {
                Goal = next;
                return;
            }
        }

        // A place nearby to shoot from, with as few other soldiers watching as can be had.
        if (Skirmish(view, paths, me, screen, out var step, out int aim))
        {
            committedUntil = now + FightCommitFrames;
            Target = view[aim].Object;
            Mode = BotMode.Fight;
            var along = step - me;
            along.Y = 0f;
            if (along.LengthSquared() > 1e-4f) heading = Vector3.Normalize(along);
            Goal = step;
            return;
        }

        int target = Index(view, Target);
        if (Mode == BotMode.Approach && target >= 0 && now < committedUntil && Goal is { } g && Flat(me, g) > 1.5f) return;

        target = PickTarget(view, paths, me, screen, out var stand, null);
        Target = view[target].Object;
        Mode = BotMode.Approach;
        // Nowhere in sight of it: head for it and look again on the way.
        Goal = stand ?? view[target].Position;
        committedUntil = now + ApproachCommit;
    }

    /// <summary>
    /// The best point a short walk away (or the present one) to fight from: one from which an opponent can be shot
    /// (in joystick mode the nearest, which is the one the fire button picks), where the fewest other soldiers can
    /// shoot back, clear of zombies, at a fair distance, keeping on the present heading and moving across the
    /// target's line of fire rather than along it. False when no such point is near: then the bot must walk to one.
    /// </summary>
    bool Skirmish(BattleView view, BotPaths paths, Vector3 me, Vector2 screen, out Vector3 best, out int aim)
    {
        // Fighting already, the bot only bends its way: its gun turns with its body, and a soldier that swerves misses.
        if (Mode == BotMode.Fight && Search(view, paths, me, screen, Bend, out best, out aim)) return true;
        return Search(view, paths, me, screen, MathF.PI, out best, out aim);
    }

    /// <summary>The widest turn from the present heading tried while a fight goes on, in radians.</summary>
    const float Bend = 1.29f;

    /// <summary>Directions tried either side of the heading within a turn.</summary>
    const int BendSteps = 4;

    bool Search(BattleView view, BotPaths paths, Vector3 me, Vector2 screen, float turn, out Vector3 best, out int aim)
    {
        best = me;
        aim = -1;
        float bestScore = float.MinValue;
        bool all = turn >= MathF.PI;
        int count = all ? Headings : 2 * BendSteps + 1;
        float start = MathF.Atan2(heading.Z, heading.X);
        ListScored(view);
        for (int k = -1; k < count * Steps.Length; k++)
        {
            Vector3 c;
            Vector3 dir;
            if (k < 0)
            {
                c = me;
                dir = Vector3.Zero;
            }
            else
            {
                int d = k % count;
                float a = all ? d * MathF.Tau / Headings : start + (d - BendSteps) * (turn / BendSteps);
                dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                c = me + dir * Steps[k / count];
                if (!paths.IsWalkable(c) || !paths.IsSegmentWalkable(me, c)) continue;
            }
            int shot = ShotFrom(view, c, screen);
            if (shot < 0) continue;
            // Standing to shoot is only worth it when no other soldier can shoot back there.
            if (k < 0 && (struck || paths.DangerAt(c, view) > (view[shot].Zombie ? 0.5f : 1.5f))) continue;
            float score = SkirmishScore(view, paths, c, dir, shot);
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
                aim = shot;
            }
        }
        return aim >= 0;
    }

    // The weights of a place to fight from, found by playing the early maps over and over. What counts most is to
    // keep moving across the target's line of fire, best to its left; then room to keep going, distance, and the
    // other soldiers watching, which count for less than one would think: a moving soldier is hard to hit.

    /// <summary>Each other soldier that can shoot at the place, and the same when life runs low.</summary>
    const float WatcherCost = 1.7f, WatcherCostLow = 2.55f;

    /// <summary>Each of the eight points round the place that cannot be walked to.</summary>
    const float CrampedCost = 0.55f;

    /// <summary>Each further 4 units that can be walked on in the same direction with the target in sight.</summary>
    const float RoomBonus = 1.76f;

    /// <summary>Standing still, the easiest way to be hit.</summary>
    const float StandStillCost = 4.71f;

    /// <summary>Each unit off the wanted distance from the target.</summary>
    const float DistanceCost = 1.36f;

    /// <summary>Units either side of the wanted distance from a soldier that cost nothing.</summary>
    const float DistanceSlack = 8f;

    /// <summary>Keeping the present heading (times the cosine of the turn).</summary>
    const float MomentumBonus = 2.62f;

    /// <summary>Moving across the target's line of fire rather than along it.</summary>
    const float AcrossBonus = 2.08f;

    /// <summary>Moving to the target's left as it faces the bot: its gun is on its right, so its bullets pass wide soonest.</summary>
    const float LeftBonus = 4f;

    /// <summary>Moving along the line of fire of another soldier that sees the bot.</summary>
    const float AcrossWatcherCost = 0.92f;

    /// <summary>Frames a chosen way is kept while it stays walkable and the target in sight.</summary>
    const int FightCommitFrames = 21;

    /// <summary>How many of the eight points 3 units round <paramref name="c"/> cannot be walked to.</summary>
    static int Cramped(BotPaths paths, Vector3 c)
    {
        int blocked = 0;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var p = c + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 3f;
            if (!paths.IsWalkable(p) || !paths.IsSegmentWalkable(c, p)) blocked++;
        }
        return blocked;
    }

    /// <summary>Steps tried round the soldier, in units.</summary>
    static readonly float[] Steps = [2.5f, 5f];

    /// <summary>
    /// The opponent the soldier would shoot from <paramref name="at"/>, or -1 when none can be hit from there: the
    /// nearest that can be hit, which is the one the fire button picks (and, in tap mode, one on the screen to tap).
    /// </summary>
    static int ShotFrom(BattleView view, Vector3 at, Vector2 screen)
    {
        int pick = -1;
        float pickDistance = float.MaxValue;
        for (int i = 0; i < view.Count; i++)
        {
            float d = Flat(at, view[i].Position);
            if (d < pickDistance && CanHit(view, at, i, screen))
            {
                pickDistance = d;
                pick = i;
            }
        }
        return pick;
    }

    /// <summary>A bullet from <paramref name="at"/> reaches the opponent, and in tap mode the opponent shows on the screen to be tapped.</summary>
    static bool CanHit(BattleView view, Vector3 at, int i, Vector2 screen)
    {
        ref var o = ref view[i];
        if (Flat(at, o.Position) > BulletReach) return false;
        if (!view.JoystickMode && !view.OnScreenFrom(at, o.Object.Transform.Position, screen, ScreenMargin)) return false;
        return view.ClearShot(at, o.Object);
    }

    // The opponents that can count in the score of a place the search tries, in the view's order: index (its
    // complement when too far for its distance to matter), kind, position and distance from the soldier, side by side
    // so that scoring a place reads a few bytes of each and not its whole sighting.
    int[] scored = [];
    byte[] scoredKind = [];
    Vector3[] scoredPosition = [];
    float[] scoredDistance = [];
    int scoredCount;

    const byte DormantKind = 0, ZombieKind = 1, SoldierKind = 2;

    /// <summary>
    /// Lists, in the view's order, the opponents that can count in the score of any place the search tries (all
    /// within the longest step of the soldier): a zombie or a soldier near enough to be within its reach of such a
    /// place, and every soldier within its range that the soldier can shoot (and so that sees it), whose line of fire
    /// counts from anywhere. The rest add nothing to any score, so a crowd is not walked for every place tried; those
    /// listed are scored as before, in the same order. Whether one is in sight is asked here rather than at the first
    /// place that asks: nothing moves during a search, so the rays give the same answers.
    /// </summary>
    void ListScored(BattleView view)
    {
        MakeScoredRoom(view.Count);
        // The places tried lie at most the longest step from the soldier; a unit more covers the rounding of distances.
        float slack = Steps[^1] + 1f;
        int n = 0;
        for (int i = 0; i < view.Count; i++)
        {
            ref var o = ref view[i];
            byte kind = o.Dormant ? DormantKind : o.Zombie ? ZombieKind : SoldierKind;
            float reach = kind == DormantKind ? WakeClearance : kind == ZombieKind ? ZombieReach : SoldierReach;
            // Listed as its complement when too far for its distance from any place to matter: only a soldier's line of fire counts then.
            if (o.Distance <= reach + slack) scored[n] = i;
            else if (kind == SoldierKind && o.Distance < SoldierRange && view.InSight(i)) scored[n] = ~i;
            else continue;
            scoredKind[n] = kind;
            scoredPosition[n] = o.Position;
            scoredDistance[n] = o.Distance;
            n++;
        }
        scoredCount = n;
    }

    /// <summary>Room to list this many opponents; made at the first decision, so that a search in play builds nothing.</summary>
    void MakeScoredRoom(int count)
    {
        if (scored.Length >= count) return;
        int room = count * 2;
        scored = new int[room];
        scoredKind = new byte[room];
        scoredPosition = new Vector3[room];
        scoredDistance = new float[room];
    }

    /// <summary>How near a walking zombie, and a soldier, come before they count against a place, in units.</summary>
    const float ZombieReach = 14f, SoldierReach = 15f;

    float SkirmishScore(BattleView view, BotPaths paths, Vector3 c, Vector3 dir, int shot)
    {
        bool low = view.Life <= LowLife;
        ref var t = ref view[shot];
        float score = 0f;
        // The target sees the bot as the bot sees it; every other soldier that can shoot there counts against it.
        float watchers = paths.DangerAt(c, view) - (t.Zombie ? 0f : 1f);
        score -= MathF.Max(watchers, 0f) * (low ? WatcherCostLow : WatcherCost);
        float d = Flat(c, t.Position);
        float wanted = t.Dormant ? DormantStandOff : t.Zombie ? ZombieStandOff : SoldierStandOff;
        // Near enough the wanted distance is good enough: closing the last units straight at a soldier is walking
        // along its line of fire.
        float off = MathF.Abs(d - wanted);
        score -= (t.Zombie ? off : MathF.Max(0f, off - DistanceSlack)) * DistanceCost;
        if (t.Dormant && d < WakeClearance) score -= 30f;
        for (int n = 0; n < scoredCount; n++)
        {
            int i = scored[n];
            // Too far for any place tried: no nearness counts, as with a distance beyond every reach.
            bool far = i < 0;
            if (far) i = ~i;
            var position = scoredPosition[n];
            float od = far ? float.PositiveInfinity : Flat(c, position);
            byte kind = scoredKind[n];
            if (kind == DormantKind)
            {
                if (i != shot && od < WakeClearance && scoredDistance[n] >= WakeClearance) score -= 30f;
            }
            else if (kind == ZombieKind)
            {
                if (od < ZombieReach) score -= (ZombieReach - od) * 2f;
            }
            else
            {
                if (od < SoldierReach) score -= (SoldierReach - od) * 1.5f;
                // Walking along the line of fire of a soldier that sees the bot is walking into its bullets.
                if (i != shot && dir != Vector3.Zero && scoredDistance[n] < SoldierRange && view.InSight(i))
                {
                    var to = position - c;
                    if (to.LengthSquared() > 1e-4f) score -= MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(to))) * AcrossWatcherCost;
                }
            }
        }
        // Open ground to circle on beats a corner or a corridor, where every turn back spoils the aim.
        score -= Cramped(paths, c) * CrampedCost;
        if (dir == Vector3.Zero)
        {
            // Standing still is what makes a soldier easy to hit.
            score -= StandStillCost;
        }
        else
        {
            // Room to keep going this way with the target in sight.
            for (int k = 1; k <= 2; k++)
            {
                var further = c + dir * (4f * k);
                if (!paths.IsWalkable(further) || !paths.IsSegmentWalkable(c, further) || !view.ClearLine(further, t.Object)) break;
                score += RoomBonus;
            }
            score += Vector3.Dot(dir, heading) * MomentumBonus;
            var toTarget = t.Position - c;
            if (!t.Zombie && toTarget.LengthSquared() > 1e-4f)
            {
                var radial = Vector3.Normalize(toTarget);
                score += (1f - MathF.Abs(Vector3.Dot(dir, radial))) * AcrossBonus;
                // To the target's left, as it faces the bot, its bullets miss the soonest.
                var left = new Vector3(radial.Z, 0f, -radial.X);
                score += Vector3.Dot(dir, left) * LeftBonus;
            }
        }
        return score;
    }

    static int Index(BattleView view, SceneObject? o)
    {
        for (int i = 0; i < view.Count; i++)
            if (view[i].Object == o) return i;
        return -1;
    }

    static float Radius(BattleView view, int target)
    {
        ref var t = ref view[target];
        return t.Dormant ? DormantStandOff : t.Zombie ? ZombieStandOff : SoldierStandOff;
    }

    /// <summary>
    /// The opponent to deal with: of the nearest few, the one that is cheapest to shoot — at once if it can be shot
    /// from here (then <paramref name="stand"/> is null), else from the place to fight it from, found on rings round
    /// it. Soldiers that are shooting count before those that are not, the nearest first and those behind (below the
    /// soldier on the screen, where it sees least) before those ahead, so the bot does not walk past a soldier to a far
    /// one. The present target gets a little credit, so the bot does not dither between two. Places near
    /// <paramref name="avoid"/> are not taken.
    /// </summary>
    int PickTarget(BattleView view, BotPaths paths, Vector3 me, Vector2 screen, out Vector3? stand, Vector3? avoid)
    {
        int current = Index(view, Target);
        int best = -1;
        float bestCost = float.MaxValue;
        stand = null;
        for (int rank = 0; rank < Candidates; rank++)
        {
            int i = NthNearest(view, rank);
            if (i < 0) break;
            Vector3? at = null;
            float cost = avoid == null && CanShootFrom(view, paths, me, i, screen) ? 0f : float.MaxValue;
            if (cost == float.MaxValue)
            {
                at = Stand(view, paths, me, i, Radius(view, i), screen, avoid, out cost);
                if (at == null && view[i].Dormant) at = Stand(view, paths, me, i, ZombieStandOff, screen, avoid, out cost);
            }
            // Unreachable from anywhere: kept as a last resort, by distance.
            if (cost == float.MaxValue) cost = 1000f + view[i].Distance;
            ref var s = ref view[i];
            if (s.Dormant) cost += 12f;
            else if (s.Zombie && s.Distance < 22f) cost -= 20f;
            else if (!s.Zombie && s.Distance < SoldierRange)
            {
                // In range, it is shooting or about to: the nearer, the sooner it is dealt with.
                cost -= (SoldierRange - s.Distance) * EngagedCredit;
                if (s.Position.Z < me.Z - 4f) cost -= BehindCredit;
            }
            if (i == current) cost -= 8f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
                stand = at;
            }
        }
        return best;
    }

    /// <summary>The index of the opponent that is <paramref name="rank"/>-th nearest (0 the nearest), or -1.</summary>
    static int NthNearest(BattleView view, int rank)
    {
        float floor = float.MinValue;
        int floorIndex = -1;
        int found = -1;
        for (int r = 0; r <= rank; r++)
        {
            found = -1;
            for (int i = 0; i < view.Count; i++)
            {
                float d = view[i].Distance;
                if (d < floor || d == floor && i <= floorIndex) continue;
                if (found < 0 || d < view[found].Distance || d == view[found].Distance && i < found) found = i;
            }
            if (found < 0) return -1;
            floor = view[found].Distance;
            floorIndex = found;
        }
        return found;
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
    /// Away from the walking zombies: the step that leaves the nearest of them farthest off, past them if need be (they
    /// are slower than the soldier), out of the soldiers' sight where it can, keeping the present heading on a tie.
    /// </summary>
    Vector3 Run(BattleView view, BotPaths paths, Vector3 me)
    {
        bool low = view.Life <= LowLife;
        var best = heading;
        var bestPoint = me;
        float bestScore = float.MinValue;
        foreach (float stride in RunStrides)
        {
            for (int k = 0; k < Angles; k++)
            {
                float a = k * MathF.Tau / Angles;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var ahead = me + dir * stride;
                if (!paths.IsWalkable(ahead) || !paths.IsSegmentWalkable(me, ahead)) continue;
                float nearest = float.MaxValue;
                float score = Vector3.Dot(dir, heading) * 2f - Cramped(paths, ahead) * 2f;
                if (Vector3.Dot(dir, blockedHeading) > 0.7f) score -= BlockedCost;
                for (int i = 0; i < view.Count; i++)
                {
                    ref var o = ref view[i];
                    if (o.Zombie && !o.Dormant)
                    {
                        // Judged along the way, not only at its end: running through a zombie is no escape.
                        float along = MathF.Min(Flat(ahead, o.Position), Flat(me + dir * (stride * 0.5f), o.Position));
                        nearest = MathF.Min(nearest, along);
                    }
                    else if (o.Dormant)
                    {
                        if (Flat(ahead, o.Position) < WakeClearance && o.Distance >= WakeClearance) score -= 30f;
                    }
                    else if (o.Distance < SoldierRange && view.InSight(i))
                    {
                        var to = o.Position - me;
                        if (to.LengthSquared() > 1e-4f) score -= MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(to))) * (low ? 6f : 3f);
                    }
                }
                if (nearest < float.MaxValue) score += MathF.Min(nearest, 20f) * 4f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = dir;
                    bestPoint = ahead;
                }
            }
        }
        if (bestScore == float.MinValue)
        {
            // Hemmed in on every heading and stride: step back onto the open ground nearest by.
            bestPoint = paths.NearestOpen(me);
            var back = bestPoint - me;
            if (back.LengthSquared() > 1e-4f) best = Vector3.Normalize(back);
        }
        heading = best;
        return bestPoint;
    }

    Vector3 lastRunFrom;
    long lastRunAt = long.MinValue / 2;
    Vector3 blockedHeading;

    /// <summary>Frames a run is given to get somewhere before its heading counts as blocked.</summary>
    const int RunPatience = 24;

    /// <summary>Units a run must cover in that time.</summary>
    const float RunProgress = 0.8f;

    /// <summary>What running into a blocked heading again costs: more than any zombie's nearness earns.</summary>
    const float BlockedCost = 100f;

    /// <summary>Strides tried when running from zombies, in units: the next is tried wherever the one before is blocked.</summary>
    static readonly float[] RunStrides = [2f, 4f, 7f, 1f];

    /// <summary>How many strides (of three) from <paramref name="at"/> along <paramref name="dir"/> are walkable and keep the shot.</summary>
    static int Room(BattleView view, BotPaths paths, Vector3 at, Vector3 dir, SceneObject target)
    {
        var from = at;
        for (int k = 1; k <= 3; k++)
        {
            var p = at + dir * (Sidestep * k);
            if (!paths.IsWalkable(p) || !paths.IsSegmentWalkable(from, p) || !view.ClearLine(p, target)) return k - 1;
            from = p;
        }
        return 3;
    }

    static bool CanShootFrom(BattleView view, BotPaths paths, Vector3 at, int target, Vector2 screen) =>
        StandCost(view, paths, at, at, target, Radius(view, target), screen) < float.MaxValue;

    /// <summary>The cheapest place on rings round the target from which the target can be shot (away from <paramref name="avoid"/>), or null.</summary>
    static Vector3? Stand(BattleView view, BotPaths paths, Vector3 me, int target, float radius, Vector2 screen, Vector3? avoid, out float cost)
    {
        var centre = view[target].Position;
        Vector3? best = null;
        cost = float.MaxValue;
        for (int ring = 0; ring < Rings.Length; ring++)
        {
            float r = ring < 3 ? radius + Rings[ring] : Rings[ring];
            if (r <= 4f) continue;
            for (int k = 0; k < Angles; k++)
            {
                float a = k * MathF.Tau / Angles;
                var c = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!paths.IsWalkable(c) || avoid is { } bad && Flat(c, bad) < StuckLeave) continue;
                float candidate = StandCost(view, paths, c, me, target, radius, screen);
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
    static float StandCost(BattleView view, BotPaths paths, Vector3 at, Vector3 me, int target, float radius, Vector2 screen)
    {
        ref var t = ref view[target];
        float d = Flat(at, t.Position);
        if (d > BulletReach) return float.MaxValue;
        if (t.Dormant && radius > WakeClearance && d < WakeClearance) return float.MaxValue;
        if (!view.JoystickMode && !view.OnScreenFrom(at, t.Object.Transform.Position, screen, ScreenMargin)) return float.MaxValue;
        if (!view.ClearShot(at, t.Object)) return float.MaxValue;
        // A place is only good to fight from if the bot can circle about it: a few strides to one side keep the shot.
        var across = Vector3.Normalize(new Vector3(at.Z - t.Position.Z, 0f, t.Position.X - at.X));
        int left = Room(view, paths, at, across, t.Object), right = Room(view, paths, at, -across, t.Object);
        if (Math.Max(left, right) < 2) return float.MaxValue;
        float cost = Flat(at, me) + MathF.Abs(d - radius) * 0.5f + (3 - Math.Max(left, right)) * 4f + (3 - Math.Min(left, right)) * 2f;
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
            else if (o.Zombie && od < 14f) cost += 40f;
        }
        // The other soldiers that can shoot there; the target itself is one of those counted.
        float others = MathF.Max(paths.DangerAt(at, view) - 1f, 0f);
        return cost + others * (low ? 40f : 22f);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
