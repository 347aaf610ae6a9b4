using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Game.Controls;

namespace Fireline.Game.Battle;

// Targeting for the keys and the gamepad: which opponent "fire at nearest" fires at, and the key that moves it on.
public sealed partial class ControllPlayer
{
    /// <summary>Height above the ground at which the soldier's bullets fly.</summary>
    public const float GunHeight = 1.1f;

    /// <summary>How far to either side of the soldier's middle the guns are held: bullets leave from there.</summary>
    const float GunSide = 0.6f;

    /// <summary>Seconds between looks at which opponent the fire would pick, for the mark that shows it.</summary>
    const float PreviewEvery = 0.1f;

    struct Candidate
    {
        public SceneObject Object;
        public float Distance;
        public bool InSight;
    }

    /// <summary>How many of the nearest opponents in reach the fire and the target keys choose among.</summary>
    const int MostCandidates = 16;

    readonly Candidate[] candidates = new Candidate[MostCandidates];
    int candidateCount;

    /// <summary>The opponent picked with the target keys, until it falls or goes out of reach.</summary>
    SceneObject? selected;

    /// <summary>The opponent the fire would pick now, looked at every <see cref="PreviewEvery"/> seconds.</summary>
    SceneObject? preview;

    float previewAge = PreviewEvery;

    /// <summary>
    /// The opponent the battle view marks: the target of a burst under way, else the one the fire keys would fire
    /// at. Null when there is none or the match is not running.
    /// </summary>
    public SceneObject? MarkedTarget
    {
        get
        {
            if (clbtn || live <= 0) return null;
            if (clickenemy && i < numgun) return IsTarget(enemy) ? enemy : null;
            if (IsSelectable(selected)) return selected;
            return IsSelectable(preview) ? preview : null;
        }
    }

    /// <summary>Whether <paramref name="o"/> was picked with the target keys (and still can be fired at).</summary>
    public bool IsSelected(SceneObject? o) => o != null && o == selected && IsSelectable(o);

    /// <summary>
    /// The target keys (Q, Shift+Q for the one before; the bumpers): the next opponent in reach, in the fire's order
    /// (those a bullet would reach first, nearest first). During a burst they move its aim, as a tap on an opponent
    /// does.
    /// </summary>
    void CycleTargetFromKeys()
    {
        var input = Runtime.Input;
        bool next = input.WasPressed(GameKeys.NextTarget) && !input.IsHeld(Keys.Shift) || input.WasPressed(GameKeys.PadNextTarget);
        bool back = input.WasPressed(GameKeys.NextTarget) && input.IsHeld(Keys.Shift) || input.WasPressed(GameKeys.PadPreviousTarget);
        if (next == back) return;
        CollectCandidates();
        if (candidateCount == 0) return;
        // The mark may be a look old: the fire's own pick is the first candidate.
        preview = candidates[0].Object;
        var current = MarkedTarget;
        int at = -1;
        for (int k = 0; k < candidateCount; k++)
            if (candidates[k].Object == current) at = k;
        int step = next ? 1 : -1;
        // Nothing marked yet: the first key press picks the nearest (the last, going back).
        int pick = at < 0 ? (next ? 0 : candidateCount - 1) : (at + step + candidateCount) % candidateCount;
        selected = candidates[pick].Object;
        if (clickenemy && i < numgun) AimBurstAt(selected);
        previewAge = PreviewEvery;
    }

    /// <summary>Keeps the mark of the opponent the fire would pick up to date.</summary>
    void UpdatePreview()
    {
        previewAge += DeltaTime;
        if (previewAge < PreviewEvery) return;
        previewAge = 0f;
        preview = PickTarget();
    }

    /// <summary>
    /// The opponent the fire keys and the fire button fire at: the one picked with the target keys while it is in
    /// reach, else the nearest in reach that a bullet would reach, else the nearest in reach; null if none is in reach.
    /// </summary>
    SceneObject? PickTarget()
    {
        if (IsSelectable(selected)) return selected;
        selected = null;
        CollectCandidates();
        return candidateCount > 0 ? candidates[0].Object : null;
    }

    /// <summary>
    /// The opponents of the match's start within <see cref="maxdis"/> and still tagged "Enemy", in the fire's order:
    /// those in sight first, nearest first, and on equal distances in list order. Only the
    /// <see cref="MostCandidates"/> nearest are weighed, so that a crowd costs a look no more rays than a squad.
    /// </summary>
    void CollectCandidates()
    {
        candidateCount = 0;
        var from = Transform.Position;
        for (int k = 0; k < _enemy.Count; k++)
        {
            var o = _enemy[k];
            if (!o.Exists || !o.CompareTag(Tags.Enemy)) continue;
            float distance = Vector3.Distance(from, o.Transform.Position);
            if (distance > maxdis) continue;
            if (candidateCount == MostCandidates && distance >= candidates[MostCandidates - 1].Distance) continue;
            // Into the run sorted by distance, the furthest dropping out when it is full; earlier opponents win ties.
            int at = candidateCount < MostCandidates ? candidateCount++ : MostCandidates - 1;
            while (at > 0 && distance < candidates[at - 1].Distance)
            {
                candidates[at] = candidates[at - 1];
                at--;
            }
            candidates[at] = new Candidate { Object = o, Distance = distance };
        }
        // Then those a bullet would reach before the others, keeping the order of distance within each.
        for (int k = 0; k < candidateCount; k++) candidates[k].InSight = InLineOfSight(from, candidates[k].Object);
        for (int k = 1; k < candidateCount; k++)
        {
            var entry = candidates[k];
            int at = k;
            while (at > 0 && Before(entry, candidates[at - 1]))
            {
                candidates[at] = candidates[at - 1];
                at--;
            }
            candidates[at] = entry;
        }
    }

    static bool Before(in Candidate a, in Candidate b) => a.InSight != b.InSight ? a.InSight : a.Distance < b.Distance;

    /// <summary>
    /// A bullet from <paramref name="standing"/> would reach <paramref name="target"/>: the lines at gun height from
    /// the middle and from either side, where the guns are held, meet the target before any wall, rock or crate.
    /// </summary>
    public bool InLineOfSight(Vector3 standing, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var origin = standing with { Y = standing.Y + GunHeight };
        var to = target.Transform.Position;
        var line = new Vector3(to.X, origin.Y, to.Z) - origin;
        float length = line.Length();
        if (length < 1e-3f) return true;
        if (!Scene.Physics.Raycast(origin, line, out var hit, length + 1f, ignore: Owner) || hit.Object != target) return false;
        var side = Vector3.Normalize(new Vector3(-line.Z, 0f, line.X)) * GunSide;
        return Unblocked(origin + side, line, length, target) && Unblocked(origin - side, line, length, target);
    }

    bool Unblocked(Vector3 origin, Vector3 line, float length, SceneObject target)
    {
        // The side lines stop short of the target's middle: its own body may lie across them.
        float reach = length - 0.6f;
        if (reach <= 0f) return true;
        return !Scene.Physics.Raycast(origin, line, out var hit, reach, ignore: Owner) || hit.Object == target;
    }

    void AimBurstAt(SceneObject target)
    {
        enemy = target;
        var at = target.Transform.Position;
        posenemy = new Vector3(at.X, AimHeight(), at.Z);
    }

    bool IsSelectable(SceneObject? o) =>
        IsTarget(o) && Vector3.DistanceSquared(Transform.Position, o!.Transform.Position) <= (float)maxdis * maxdis;

    static bool IsTarget(SceneObject? o) => o != null && o.Exists && o.CompareTag(Tags.Enemy);
}
