using Fireline.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>
/// Finds the trigger contacts that began this frame and reports them. Jitter makes no contacts between bodies
/// that scripts move, so triggers are our own queries after the bodies have been placed: a trigger that moved is
/// swept from its pose at the last physics phase to its pose now (a bullet crossing a wall or a body between two
/// frames still touches it), one that stayed is tested for overlap where it is. The candidates come from the ray
/// grids, which hold every collider (moving ones are not in Jitter's tree). A pair is reported once when it
/// begins to touch and again only after it has been apart for a frame.
/// </summary>
sealed class TriggerContacts
{
    // Most hits a trigger reports in one frame; a bullet rarely crosses more than one thing.
    const int MaxHitsPerTrigger = 16;

    readonly List<Collider> candidates = new();
    readonly List<Hit> hits = new();
    readonly List<Enter> enters = new();
    HashSet<ulong> touching = new();
    HashSet<ulong> touchedBefore = new();

    readonly struct Hit(Collider other, float time)
    {
        public readonly Collider Other = other;
        public readonly float Time = time;
    }

    readonly struct Enter(Collider trigger, Collider other)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
    }

    /// <summary>
    /// Collects every new contact first, then reports them in trigger creation order and, per trigger, in the
    /// order the sweep met them; so calls that destroy or deactivate objects cannot disturb the search.
    /// </summary>
    public void Run(List<Collider> triggers, RayGrid solids, RayGrid triggerGrid)
    {
        (touching, touchedBefore) = (touchedBefore, touching);
        touching.Clear();
        enters.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            Collect(t, solids, triggerGrid);
            t.stepCenter = t.center;
            t.stepRotation = t.rotation;
        }
        Report();
    }

    void Collect(Collider trigger, RayGrid solids, RayGrid triggerGrid)
    {
        var shape = trigger.shape!;
        var to = PhysicsMath.ToJ(trigger.center);
        var toRotation = PhysicsMath.ToJ(trigger.rotation);
        var from = PhysicsMath.ToJ(trigger.stepCenter);
        var fromRotation = PhysicsMath.ToJ(trigger.stepRotation);
        bool moved = trigger.center != trigger.stepCenter;

        shape.CalculateBoundingBox(toRotation, to, out var box);
        if (moved)
        {
            shape.CalculateBoundingBox(fromRotation, from, out var start);
            box = JBoundingBox.CreateMerged(box, start);
        }
        // Every collider is in one of the two grids; the hits are sorted below, so the order found does not matter.
        candidates.Clear();
        solids.Overlap(box, candidates);
        triggerGrid.Overlap(box, candidates);

        hits.Clear();
        var sweep = to - from;
        var still = JVector.Zero;
        for (int i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (other == trigger || SameBody(trigger, other)) continue;
            var otherShape = other.shape!;
            ref var otherData = ref other.body!.Data;
            var otherPosition = otherData.Position;
            var otherRotation = otherData.Orientation;
            // The grids hold boxes grown a little: those that only come near are passed over cheaply.
            otherShape.CalculateBoundingBox(otherRotation, otherPosition, out var otherBox);
            if (JBoundingBox.Disjoint(box, otherBox)) continue;
            float time;
            if (moved)
            {
                // Time of first touch along this frame's path, 0 if touching at the start; beyond 1 is next frame's business.
                if (!NarrowPhase.Sweep(shape, otherShape, fromRotation, otherRotation, from, otherPosition, sweep, still,
                        out _, out _, out _, out float lambda) || lambda > 1f) continue;
                time = lambda;
            }
            else
            {
                if (!NarrowPhase.Overlap(shape, otherShape, toRotation, otherRotation, to, otherPosition)) continue;
                time = 0f;
            }
            ulong key = Key(trigger.contactId, other.contactId);
            // Seen from the other side already (two triggers), or touching since an earlier frame.
            if (!touching.Add(key) || touchedBefore.Contains(key)) continue;
            AddSorted(new Hit(other, time));
        }
        for (int i = 0; i < hits.Count; i++) enters.Add(new Enter(trigger, hits[i].Other));
    }

    void AddSorted(Hit hit)
    {
        int i = hits.Count;
        while (i > 0 && Before(hit, hits[i - 1])) i--;
        if (i >= MaxHitsPerTrigger) return;
        hits.Insert(i, hit);
        if (hits.Count > MaxHitsPerTrigger) hits.RemoveAt(hits.Count - 1);
    }

    static bool Before(in Hit a, in Hit b) => a.Time < b.Time || a.Time == b.Time && a.Other.order < b.Other.order;

    void Report()
    {
        for (int i = 0; i < enters.Count; i++)
        {
            var e = enters[i];
            // An earlier call this frame may have destroyed or deactivated either side.
            if (!CanReport(e.Trigger) || !CanReport(e.Other)) continue;
            Deliver(e.Trigger.Owner, e.Other);
            Deliver(e.Other.Owner, e.Trigger);
        }
        enters.Clear();
    }

    static bool CanReport(Collider c) => c.body != null && !c.Owner.IsDestroyPending;

    static void Deliver(SceneObject receiver, Collider other)
    {
        var list = receiver.ComponentList;
        for (int k = 0; k < list.Count; k++)
        {
            if (!receiver.Exists || !receiver.ActiveInHierarchy || receiver.IsDestroyPending) return;
            if (list[k] is Behaviour { awoken: true } b) b.CallOnTriggerEnter(other);
        }
    }

    /// <summary>Colliders of one object, or of one rigid body, never touch each other.</summary>
    static bool SameBody(Collider a, Collider b) =>
        a.Owner == b.Owner || a.ownerBody != null && a.ownerBody == b.ownerBody;

    static ulong Key(uint a, uint b) => a < b ? (ulong)a << 32 | b : (ulong)b << 32 | a;

    int reservedPairs;

    /// <summary>Room for this many more pairs touching at once.</summary>
    public void Reserve(int pairs)
    {
        reservedPairs += pairs;
        // A bullet's search meets a few dozen boxes at most in a crowd, and reports at most its cap of hits.
        candidates.EnsureCapacity(64);
        hits.EnsureCapacity(MaxHitsPerTrigger + 1);
        touching.EnsureCapacity(reservedPairs);
        touchedBefore.EnsureCapacity(reservedPairs);
        enters.EnsureCapacity(reservedPairs);
    }

    public void Clear()
    {
        touching.Clear();
        touchedBefore.Clear();
        enters.Clear();
        hits.Clear();
        candidates.Clear();
    }
}
