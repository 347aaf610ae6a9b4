using System.Numerics;
using System.Runtime.InteropServices;
using Fireline.Engine.Animation;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.Tween;
using Fireline.Engine.UI;

namespace Fireline.Engine.Core;

/// <summary>
/// One loaded scene: its objects, their scripts, and the systems that move, collide, animate and lay them out.
/// Structural changes are deferred: objects destroyed during a frame go at its end, and the calls of
/// objects created inside a build (a scene's builder, a template copy) run once the build is complete.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = new();
    readonly List<Behaviour> behaviours = new();
    // The behaviours whose Start has not run yet, in creation order: the first-frame phase walks these, not every
    // script of the scene, which in a crowd is a cache miss per script and frame for nothing.
    readonly List<Behaviour> unstarted = new();
    readonly List<Component> pendingCalls = new();
    readonly List<SceneObject> destroyQueue = new();
    // An opponent's whole body (model, muzzle, bars) goes at once; room for it from the start.
    readonly List<SceneObject> destroyScratch = new(32);
    readonly Stack<List<SceneObject>> listPool = new();
    readonly List<SceneObject> recycled = new();
    readonly Dictionary<Prefab, Stack<SceneObject>> copyPools = new();
    long nextId;
    int buildDepth;
    // The first place in the object and script lists from which something was removed this frame, or -1: removed
    // copies are mostly the newest (bullets, flashes), so the lists are compacted from there and not read whole.
    int firstRemovedObject = -1, firstRemovedScript = -1;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Tags = new TagIndex();
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Animation = new AnimationSystem(this);
        Tweens = new TweenSystem(this);
        Ui = new UiSystem(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Index in the runtime's scene list.</summary>
    public int BuildIndex { get; }

    public SequenceScheduler Sequences { get; }

    public PhysicsWorld Physics { get; }

    public NavigationSystem Navigation { get; }

    public AnimationSystem Animation { get; }

    public TweenSystem Tweens { get; }

    public UiSystem Ui { get; }

    /// <summary>The camera the scene is drawn through and screen rays are cast from.</summary>
    public Camera? MainCamera { get; set; }

    public SceneLighting Lighting { get; } = new();

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal TagIndex Tags { get; }

    /// <summary>Every existing object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    // ---- creating and removing objects ----

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, nextId++);
        List(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    /// <summary>
    /// Copies a template at a world position and rotation; its creation calls run before this returns. A poolable
    /// template (<see cref="Prefab.Poolable"/>) may hand out one of its destroyed copies, put back as built.
    /// </summary>
    public SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            if (template.Poolable && copyPools.TryGetValue(template, out var pool) && pool.Count > 0)
            {
                root = pool.Pop();
                root.InPool = false;
                Revive(root, parent);
            }
            else
            {
                root = Create(template.Name, parent);
                template.BuildInto(root);
                if (template.Poolable) root.CaptureBuilt(template);
            }
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Builds <paramref name="copies"/> copies of a poolable template now and keeps them in its pool, with room made
    /// for them in the scene's lists and systems, so that up to that many more copies at once are handed out without
    /// building anything during play. The copies run no calls until they are handed out. A template whose copies
    /// cannot be reused (see <see cref="Prefab.Poolable"/>) gets nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The template is not poolable.</exception>
    public void Reserve(Prefab template, int copies)
    {
        if (!template.Poolable) throw new ArgumentException($"{template} is not poolable", nameof(template));
        if (copies <= 0) return;
        BeginBuild();
        try
        {
            for (int k = 0; k < copies; k++)
            {
                int firstObject = objects.Count, firstScript = behaviours.Count, firstUnstarted = unstarted.Count;
                var o = Create(template.Name);
                template.BuildInto(o);
                o.CaptureBuilt(template);
                bool fit = o.CopyOf != null;
                // What the build made is taken off the lists at once (it was appended last, so nothing that walks the
                // lists is disturbed): it never exists for the scene, its pending calls are skipped, and the copy
                // goes straight to the pool.
                for (int i = firstObject; i < objects.Count; i++)
                {
                    var made = objects[i];
                    if (made.Tag.Length > 0) Tags.Remove(made, made.Tag);
                    made.Exists = false;
                    made.ActiveInHierarchy = false;
                }
                objects.RemoveRange(firstObject, objects.Count - firstObject);
                behaviours.RemoveRange(firstScript, behaviours.Count - firstScript);
                unstarted.RemoveRange(firstUnstarted, unstarted.Count - firstUnstarted);
                if (!fit) throw new ArgumentException($"copies of {template} cannot be reused (see Prefab.Poolable)", nameof(template));
                if (k == 0) MakeRoom(o, copies);
                Keep(o);
            }
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Room for this many more objects to carry a tag they take in play (opponents re-tagged at their death, say).</summary>
    public void ReserveTag(string tag, int count)
    {
        if (string.IsNullOrEmpty(tag) || count <= 0) return;
        Tags.Reserve(tag, count);
        roomPending = true;
        if (buildDepth == 0) MakeReservedRoom();
    }

    /// <summary>
    /// Counts <paramref name="copies"/> more objects like <paramref name="o"/> against the scene's lists and systems;
    /// the room is made at the end of the build, once the scene's own objects are all there (see <see cref="MakeReservedRoom"/>).
    /// </summary>
    void MakeRoom(SceneObject o, int copies)
    {
        reservedObjects += copies;
        reservedCalls += copies * o.ComponentList.Count;
        if (o.Tag.Length > 0) Tags.Reserve(o.Tag, copies);
        var list = o.ComponentList;
        int scripts = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour) scripts++;
            list[i].Reserve(copies);
        }
        reservedScripts += copies * scripts;
        Sequences.Reserve(copies * scripts);
        roomPending = true;
    }

    int reservedObjects, reservedScripts, reservedCalls;
    bool roomPending;

    /// <summary>Every list that holds the scene's objects and components gets room for the reserved copies on top of what it holds.</summary>
    void MakeReservedRoom()
    {
        roomPending = false;
        objects.EnsureCapacity(objects.Count + reservedObjects);
        behaviours.EnsureCapacity(behaviours.Count + reservedScripts);
        unstarted.EnsureCapacity(unstarted.Count + reservedScripts);
        destroyQueue.EnsureCapacity(reservedObjects);
        recycled.EnsureCapacity(reservedObjects);
        pendingCalls.EnsureCapacity(reservedCalls);
        Tags.MakeReservedRoom();
        Sequences.MakeReservedRoom(behaviours.Count);
        Physics.MakeReservedRoom();
        Animation.MakeReservedRoom();
    }

    /// <summary>A kept copy becomes a new object: listed, tagged, its components attached again in this build.</summary>
    void Revive(SceneObject o, SceneObject? parent)
    {
        o.Revive(nextId++);
        List(o);
        if (o.Tag.Length > 0) Tags.Add(o, o.Tag);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) OnComponentAdded(list[i]);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    /// <summary>Marks the object and its children for removal at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || !o.Exists || o.IsDestroyPending || o.Scene != this) return;
        o.IsDestroyPending = true;
        destroyQueue.Add(o);
    }

    // ---- searching ----

    /// <summary>The earliest created active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.FirstActive(tag);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects with this tag, in creation order.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> into) => Tags.CollectActive(tag, into);

    /// <summary>Number of active objects with this tag, in O(1).</summary>
    public int CountWithTag(string tag) => Tags.CountActive(tag);

    /// <summary>The first existing object with this name (a slow search, for set-up and tests).</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.Exists && o.Name == name) return o;
        return null;
    }

    // ---- build batches ----

    /// <summary>Defers creation and activation calls until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--buildDepth > 0) return;
        FlushPendingCalls();
        if (roomPending) MakeReservedRoom();
    }

    void FlushPendingCalls()
    {
        // Calls made here may create more objects; those join the list and run in turn.
        for (int i = 0; i < pendingCalls.Count; i++)
        {
            var c = pendingCalls[i];
            if (!c.Owner.Exists) continue;
            AttachNow(c);
        }
        pendingCalls.Clear();
    }

    void List(SceneObject o)
    {
        o.listIndex = objects.Count;
        objects.Add(o);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.listIndex = behaviours.Count;
            behaviours.Add(b);
            unstarted.Add(b);
        }
        if (buildDepth > 0) pendingCalls.Add(c);
        else AttachNow(c);
    }

    static void AttachNow(Component c)
    {
        if (c.attached) return;
        c.attached = true;
        c.OnAttached();
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    static void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                b.awoken = true;
                b.CallAwake();
                if (!b.Owner.ActiveInHierarchy || !b.Owner.Exists) return;
            }
            if (!b.enabledCalled)
            {
                b.enabledCalled = true;
                b.CallOnEnable();
            }
        }
        else c.OnActiveChanged(true);
    }

    void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            Sequences.StopAll(b);
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                b.CallOnDisable();
            }
        }
        else c.OnActiveChanged(false);
    }

    // ---- activity ----

    internal void RefreshActive(SceneObject o)
    {
        var parent = o.Transform.Parent;
        bool now = o.ActiveSelf && (parent == null || parent.Owner.ActiveInHierarchy) && o.Exists;
        if (now == o.ActiveInHierarchy) return;
        // A list per call: the calls below may change activity again before this one is done.
        var changed = listPool.Count > 0 ? listPool.Pop() : new List<SceneObject>();
        CollectChangingSubtree(o, now, changed);
        foreach (var x in changed)
        {
            x.ActiveInHierarchy = now;
            Tags.ActiveChanged(x, now);
        }
        foreach (var x in changed)
        {
            if (x.ActiveInHierarchy != now || !x.Exists) continue;
            var list = x.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.attached) continue;
                if (now) Activate(c); else Deactivate(c);
            }
        }
        changed.Clear();
        listPool.Push(changed);
    }

    static void CollectChangingSubtree(SceneObject o, bool now, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Owner.ActiveSelf) CollectChangingSubtree(children[i].Owner, now, into);
    }

    // ---- the frame's phases (called by Runtime.Step) ----

    internal void RunStarts()
    {
        int count = unstarted.Count;
        if (count == 0) return;
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var b = unstarted[i];
            if (b.started || !b.awoken || !b.IsActive || b.Owner.IsDestroyPending && !b.Owner.Exists) continue;
            b.started = true;
            anyStarted = true;
            b.CallStart();
        }
        if (anyStarted) unstarted.RemoveAll(static b => b.started);
    }

    internal void RunUpdates()
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            CacheHint.Ahead(behaviours, i);
            if (i + 2 < behaviours.Count) behaviours[i + 2].FetchAhead();
            var b = behaviours[i];
            if (!b.started || !b.IsActive) continue;
            b.CallUpdate();
        }
    }

    /// <summary>Removes the objects destroyed during this frame, with their children.</summary>
    internal void EndOfFrame()
    {
        for (int q = 0; q < destroyQueue.Count; q++)
        {
            var root = destroyQueue[q];
            if (!root.Exists) continue;
            destroyScratch.Clear();
            CollectSubtree(root, destroyScratch);
            Remove(destroyScratch);
            root.Transform.DetachFromParent();
            for (int i = 0; i < destroyScratch.Count; i++)
                if (destroyScratch[i].IsRecyclable) recycled.Add(destroyScratch[i]);
            destroyScratch.Clear();
        }
        destroyQueue.Clear();
        CompactLists();
        // Kept only once off the scene's lists, so that a copy handed out again is listed once.
        for (int i = 0; i < recycled.Count; i++) Keep(recycled[i]);
        recycled.Clear();
    }

    /// <summary>Puts a removed copy in its template's pool, its tweens ended and its transform cut loose.</summary>
    void Keep(SceneObject o)
    {
        Tweens.StopAll(o.Transform);
        o.Transform.Reset(Vector3.One);
        var template = o.CopyOf!;
        if (!copyPools.TryGetValue(template, out var pool)) copyPools[template] = pool = new Stack<SceneObject>();
        o.InPool = true;
        pool.Push(o);
    }

    static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectSubtree(children[i].Owner, into);
    }

    void Remove(List<SceneObject> doomed)
    {
        foreach (var x in doomed)
        {
            if (!x.ActiveInHierarchy) continue;
            foreach (var c in x.ComponentList)
                if (c.attached) Deactivate(c);
        }
        foreach (var x in doomed)
        {
            Sequences.StopAllOf(x);
            foreach (var c in x.ComponentList)
            {
                if (c is Behaviour b && b.awoken) b.CallOnDestroy();
            }
        }
        foreach (var x in doomed)
        {
            foreach (var c in x.ComponentList)
            {
                if (c.attached) c.OnDetached();
                if (c is Behaviour b) firstRemovedScript = Earlier(firstRemovedScript, b.listIndex);
            }
            if (x.Tag.Length > 0) Tags.Remove(x, x.Tag);
            x.ActiveInHierarchy = false;
            x.Exists = false;
            firstRemovedObject = Earlier(firstRemovedObject, x.listIndex);
        }
    }

    static int Earlier(int first, int index) => first < 0 || index < first ? index : first;

    void CompactLists()
    {
        if (firstRemovedScript >= 0)
        {
            var list = CollectionsMarshal.AsSpan(behaviours);
            int kept = firstRemovedScript;
            for (int i = firstRemovedScript; i < list.Length; i++)
            {
                var b = list[i];
                if (!b.Owner.Exists) continue;
                b.listIndex = kept;
                list[kept++] = b;
            }
            behaviours.RemoveRange(kept, list.Length - kept);
            unstarted.RemoveAll(static b => !b.Owner.Exists);
            firstRemovedScript = -1;
        }
        if (firstRemovedObject >= 0)
        {
            var list = CollectionsMarshal.AsSpan(objects);
            int kept = firstRemovedObject;
            for (int i = firstRemovedObject; i < list.Length; i++)
            {
                var o = list[i];
                if (!o.Exists) continue;
                o.listIndex = kept;
                list[kept++] = o;
            }
            objects.RemoveRange(kept, list.Length - kept);
            firstRemovedObject = -1;
        }
    }

    /// <summary>Removes every object: the scene is being replaced.</summary>
    internal void Unload()
    {
        var all = new List<SceneObject>(objects);
        Remove(all);
        foreach (var o in all) o.Transform.DetachFromParent();
        Sequences.Clear();
        destroyQueue.Clear();
        CompactLists();
        copyPools.Clear();
        Physics.Dispose();
        IsLoaded = false;
    }
}
