/*
 * Checks that scripts cannot tell a reused prefab copy from a newly built one. Range sets up a gun
 * that fires Shot copies at a wall while both write to one log, and a pooled and an unpooled run
 * must produce the same text. The other tests call Instantiate, Destroy and a runtime step by
 * hand, in that order, because a destroyed copy returns to its pool during the step, not at the
 * Destroy call. Object identity then tells reuse from a new build. Shot.Hits and Counted.Made are
 * static and outlive a test, so tests compare a difference or reset them first.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Engine.Tween;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Core;

public sealed class PoolingTests
{
    /// <summary>A bullet: it flies along +z, ends itself after a while, and logs what the engine calls.</summary>
    sealed class Shot : Behaviour, IRecyclable
    {
        /// <summary>Where the calls are written; null writes nothing (and so makes no strings).</summary>
        public List<string>? Log;
        /// <summary>
        /// Seconds until the shot ends itself, through the tick count in Update or the wait in End,
        /// as EndBySequence chooses. The template sets it at build time and nothing changes it
        /// later, so Recycle can leave it alone.
        /// </summary>
        public float Lifetime = 0.3f;
        public int Ticks;
        public bool EndBySequence;

        /// <summary>
        /// Has to run before the next Awake, which logs the count: a leftover number would show
        /// there instead of ticks=0. It would also bring Update to the lifetime too early and cut
        /// the next flight short.
        /// </summary>
        public void Recycle() => Ticks = 0;

        /// <summary>
        /// Worked out at the moment of logging, so it shows the current id and tag. Update
        /// overwrites the tag, so a reused copy wakes as [Bullet] only if the engine put the tag
        /// back.
        /// </summary>
        string Me => $"#{Owner.Id} {Owner.Name} [{Owner.Tag}]";

        protected override void Awake() => Log?.Add($"{Me} awake ticks={Ticks}");
        protected override void OnEnable() => Log?.Add($"{Me} enable");

        protected override void Start()
        {
            // Position and scale are logged as a life begins, so growth left over from an earlier
            // flight would show here as something other than the built scale.
            Log?.Add($"{Me} start at {Transform.Position.Z:0.00} scale {Transform.LocalScale.X:0.00}");
            if (EndBySequence) StartSequence(End());
        }

        IEnumerator<Wait> End()
        {
            // The sequence holds its own place between steps, which Recycle does not touch. The
            // engine must drop it when the copy is destroyed, or the Destroy below would strike
            // the object's next life.
            yield return Wait.ForSeconds(Lifetime);
            Log?.Add($"{Me} sequence ends it");
            Destroy(Owner);
        }

        protected override void Update()
        {
            Ticks++;
            Transform.Position += new Vector3(0, 0, 30f * DeltaTime);
            // Scripts may change their copy in its life: all of it must come back as built.
            Owner.Tag = "Spent";
            // The growth compounds: a scale of 0.5 is about 0.81 after five updates (0.5 × 1.1^5),
            // which makes a scale that was not restored easy to see.
            Transform.LocalScale *= 1.1f;
            // Age is the tick count times the step, so it depends on Ticks starting from zero.
            // Shots ended by a sequence skip this test, which leaves End as their timer.
            if (!EndBySequence && Ticks * DeltaTime >= Lifetime) Destroy(Owner);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            Log?.Add($"{Me} hits {other.Owner.Name}");
            // Counts contacts with other triggers or shots as well as the wall, though only the
            // wall ends the flight.
            Hits++;
            if (other.Owner.Name == "wall") Destroy(Owner);
        }

        protected override void OnDisable() => Log?.Add($"{Me} disable");
        protected override void OnDestroy() => Log?.Add($"{Me} destroy");

        /// <summary>
        /// Shared by all shots and not reset between tests, so a reader should compare two readings
        /// rather than rely on the value itself.
        /// </summary>
        public static int Hits;
    }

    /// <summary>Fires a copy every few frames and checks on the handles it was given.</summary>
    sealed class Gun : Behaviour
    {
        public List<string>? Log;
        public Prefab Bullet = null!;
        public int Every = 4;
        public readonly List<SceneObject> Fired = new();
        /// <summary>
        /// Holds one entry per object, however often it is fired. Compared with Shots, it shows how
        /// much was reused: equal counts mean that no object came back.
        /// </summary>
        public readonly HashSet<SceneObject> Distinct = new();
        public int Shots;
        int frame;

        protected override void Update()
        {
            frame++;
            // The sweep must come before firing. A pooled object exists again once it is handed
            // out, so an old handle not dropped by then would look alive and the same object would
            // stand in the list twice. Stepping i back after a removal keeps the handle that slid
            // into the gap from being skipped.
            for (int i = 0; i < Fired.Count; i++)
                if (!Fired[i].Exists)
                {
                    Log?.Add($"handle {i} gone");
                    Fired.RemoveAt(i--);
                }
            if (frame % Every != 0) return;
            // The height matches the wall's centre, and the start depth cycles through 0, 1 and 2.
            // With Every = 4, frames 4, 8 and 12 fire from z = 1, 2 and 0, so a position kept from
            // an earlier life would show in the log.
            var copy = Instantiate(Bullet, new Vector3(0, 1, frame % 3), Quaternion.Identity);
            Log?.Add($"fired #{copy.Id} exists={copy.Exists}");
            Fired.Add(copy);
            Distinct.Add(copy);
            Shots++;
        }
    }

    /// <summary>
    /// Builds the range; two calls that differ only in poolable give runs that can be compared line
    /// by line. Shots and gun share one log, so the order of calls between them is compared too.
    /// With quiet set, scripts get a null log and build no strings, and the returned list stays
    /// empty.
    /// </summary>
    static (Runtime Rt, List<string> Log) Range(bool poolable, bool endBySequence, int every = 4, bool quiet = false)
    {
        var log = new List<string>();
        var rt = Worlds.Create(s =>
        {
            var wall = s.Create("wall");
            wall.Transform.Position = new Vector3(0, 1, 8);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 0.5f);
            var bullet = new Prefab("bullet", root =>
            {
                root.Tag = "Bullet";
                root.Transform.LocalScale = new Vector3(0.5f);
                root.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                root.AddComponent<RigidBody>();
                root.AddComponent<Model>().Add("core", PartShape.Box, Vector3.One, Rgba.White, Vector3.Zero);
                // At 30 units a second, 0.5 s would carry a shot 15 units, so it meets the wall at
                // z = 8 before its time is up. The 0.2 s given to sequences covers about 6, short
                // of the wall for a shot fired from z = 0.
                root.AddComponent(new Shot { Log = quiet ? null : log, EndBySequence = endBySequence, Lifetime = endBySequence ? 0.2f : 0.5f });
            })
            { Poolable = poolable };
            s.Create("gun").AddComponent(new Gun { Log = quiet ? null : log, Bullet = bullet, Every = every });
        });
        return (rt, log);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 4)]
    [InlineData(false, 1)]
    [InlineData(true, 7)]
    public void PoolableTemplate_ScriptsSeeWhatNewCopiesShow(bool endBySequence, int every)
    {
        var plain = Range(poolable: false, endBySequence, every);
        var pooled = Range(poolable: true, endBySequence, every);

        plain.Rt.Steps(240);
        pooled.Rt.Steps(240);

        // Guards against an empty comparison: two logs in which no shot ever ended would match
        // without testing reuse.
        Assert.Contains(plain.Log, l => l.Contains("hits wall") || l.Contains("sequence ends it"));
        // Ids are part of the lines, so a reused copy must take the same new id that a freshly
        // built one would get.
        Assert.Equal(plain.Log, pooled.Log);
        // Copies waiting in the pool must not count as scene objects, or the pooled scene would
        // hold more.
        Assert.Equal(plain.Rt.CurrentScene!.Objects.Count, pooled.Rt.CurrentScene!.Objects.Count);
        var plainGun = GunOf(plain.Rt);
        var pooledGun = GunOf(pooled.Rt);
        Assert.Equal(plainGun.Shots, plainGun.Distinct.Count);
        // The half is an integer division: 60 shots must be served by fewer than 30 objects.
        Assert.True(pooledGun.Distinct.Count < pooledGun.Shots / 2, $"{pooledGun.Distinct.Count} objects for {pooledGun.Shots} shots");
    }

    static Gun GunOf(Runtime rt) => rt.CurrentScene!.FindByName("gun")!.GetComponent<Gun>()!;


    [Fact]
    public void DestroyedCopy_IsHandedOutAgain_AndItsOldHandleIsGoneUntilThen()
    {
        // Firing every 1000 frames keeps the gun silent during these few steps, so the copies made
        // by hand are the only ones to pass through the pool.
        var (rt, _) = Range(poolable: true, endBySequence: false, every: 1000);
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var template = scene.FindByName("gun")!.GetComponent<Gun>()!.Bullet;

        var first = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        long firstId = first.Id;
        scene.Destroy(first);
        // Destroy only marks the copy; it still exists until the step carries the removal out.
        Assert.True(first.Exists);
        rt.Step(Worlds.Dt);
        Assert.False(first.Exists);
        Assert.False(first.ActiveInHierarchy);
        Assert.DoesNotContain(first, scene.Objects);

        var second = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Same(first, second);
        Assert.True(second.Exists);
        // The object is the same but its life is new, so it gets a later id. Code that remembers
        // ids can tell the two lives apart even though the references are equal.
        Assert.True(second.Id > firstId);
        Assert.Equal("Bullet", second.Tag);
        Assert.Same(second, scene.FindWithTag("Bullet"));
        // Coming back must add the object to the scene list once, not leave an old entry beside
        // the new one.
        Assert.Single(scene.Objects, o => o == second);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
    }

    [Fact]
    public void RecycledCopy_ComesBackAsBuilt_AfterItsLifeChangedIt()
    {
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var muzzle = scene.Create("muzzle");
        muzzle.Transform.Position = new Vector3(5, 0, 0);
        var template = new Prefab("flash", root =>
        {
            root.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3), IsTrigger = true });
            root.AddComponent<RigidBody>().UseGravity = true;
            var model = root.AddComponent<Model>();
            model.Add("burst", PartShape.Sphere, Vector3.One, Rgba.White, Vector3.Zero);
            model.ShadowRadius = 0.5f;
            root.AddComponent<Shot>().Log = new List<string>();
        })
        { Poolable = true };

        var copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Transform.SetParent(muzzle.Transform);
        copy.Name = "renamed";
        // The component references taken here are read again after the reuse. That works because
        // the pool returns the object with its own components instead of building others.
        var model = copy.GetComponent<Model>()!;
        model.Tint = Rgba.Black;
        model.Parts[0].Color = Rgba.Black;
        model.Parts[0].Visible = false;
        model.Add("extra", PartShape.Box, Vector3.One, Rgba.White, Vector3.Zero);
        var box = copy.GetComponent<BoxCollider>()!;
        box.Size = Vector3.One;
        box.IsTrigger = false;
        // The template leaves this at its default, which the check below expects to be true. A
        // body that stayed non-kinematic with gravity on could also fall away from y = 1.
        copy.GetComponent<RigidBody>()!.IsKinematic = false;
        scene.Create("child", copy);
        // Still running when the copy is destroyed. It has to be cancelled with it, or it would go
        // on scaling the object towards 9 in its next life.
        scene.Tweens.ScaleTo(copy.Transform, new Vector3(9), 1f, Ease.Linear);
        scene.Destroy(copy);
        rt.Step(Worlds.Dt);

        var again = scene.Instantiate(template, Vector3.One, Quaternion.Identity);
        rt.Steps(3);

        Assert.Same(copy, again);
        Assert.Null(again.Transform.Parent);
        Assert.Empty(again.Transform.Children);
        Assert.Empty(muzzle.Transform.Children);
        Assert.Equal("flash", again.Name);
        Assert.Equal(Rgba.White, model.Tint);
        Assert.Equal(0.5f, model.ShadowRadius);
        Assert.Single(model.Parts);
        Assert.Equal(Rgba.White, model.Parts[0].Color);
        Assert.True(model.Parts[0].Visible);
        Assert.Equal(new Vector3(1, 2, 3), box.Size);
        Assert.True(box.IsTrigger);
        Assert.True(box.IsInWorld);
        var body = again.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.Equal(0, scene.Tweens.Count);
        var at = again.Transform.Position;
        Assert.Equal(1f, at.X);
        Assert.Equal(1f, at.Y);
        // Three updates of Shot move it from z = 1 by 30 × Dt each. The exact distance shows that
        // the script runs once per step after the reuse, from the new position.
        Assert.Equal(1f + 3 * 30f * Worlds.Dt, at.Z, 4);
    }

    public enum Unfit
    {
        ScriptNotRecyclable,
        ComponentAddedInLife,
        BuildMadeChildren,
        NotPoolable,
    }

    [Theory]
    [InlineData(Unfit.ScriptNotRecyclable)]
    [InlineData(Unfit.ComponentAddedInLife)]
    [InlineData(Unfit.BuildMadeChildren)]
    [InlineData(Unfit.NotPoolable)]
    public void CopyThatCannotBePutBack_IsNeverHandedOutAgain(Unfit unfit)
    {
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        // The build reads the case, so each row spoils the template in one way.
        // ComponentAddedInLife is the exception: its template is fit, and the copy is spoilt after
        // it was handed out.
        var template = new Prefab("copy", root =>
        {
            root.AddComponent<Model>();
            if (unfit == Unfit.ScriptNotRecyclable) root.AddComponent<Recorder>();
            if (unfit == Unfit.BuildMadeChildren) scene.Create("part", root);
        })
        { Poolable = unfit != Unfit.NotPoolable };

        var first = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (unfit == Unfit.ComponentAddedInLife) first.AddComponent<BoxCollider>();
        scene.Destroy(first);
        rt.Step(Worlds.Dt);
        var second = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // The old handle must also stay dead: nothing may bring the first object back once it is
        // refused by the pool.
        Assert.NotSame(first, second);
        Assert.False(first.Exists);
    }

    [Fact]
    public void SequenceOfTheDestroyedCopy_DoesNotGoOnInItsNextLife()
    {
        var log = new List<string>();
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var template = new Prefab("copy", root => root.AddComponent(new Shot { Log = log, EndBySequence = true, Lifetime = 0.5f })) { Poolable = true };

        var first = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        rt.Steps(2);
        scene.Destroy(first);
        rt.Step(Worlds.Dt);
        var second = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Clears what the first life wrote, so the checks that follow count lines from the second
        // life alone.
        log.Clear();
        rt.Steps(20);

        Assert.Same(first, second);
        Assert.DoesNotContain(log, l => l.Contains("sequence ends it"));
        // Together with the 20 steps before, this covers the full 0.5 s, and the second life's own
        // sequence ends it once.
        rt.Steps(20);
        Assert.Single(log, l => l.Contains("sequence ends it"));
    }

    [Fact]
    public void CopyDestroyedWithItsParent_IsKeptAndComesBackAtTheRoot()
    {
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var template = new Prefab("mark", root => root.AddComponent<Model>()) { Poolable = true };
        var opponent = scene.Create("opponent");

        var mark = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The copy is never destroyed directly: it goes down with its parent, and that path must
        // return it to the pool and detach it too.
        mark.Transform.SetParent(opponent.Transform);
        scene.Destroy(opponent);
        rt.Step(Worlds.Dt);
        var again = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.False(opponent.Exists);
        Assert.Same(mark, again);
        Assert.Null(again.Transform.Parent);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void KeptCopyPutUnderALiveObjectByAStaleHandle_IsKeptOnceWhenThatObjectGoes()
    {
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var template = new Prefab("mark", root => root.AddComponent<Model>()) { Poolable = true };
        var holder = scene.Create("holder");

        var stale = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        scene.Destroy(stale);
        rt.Step(Worlds.Dt);
        // The copy is already in the pool here. Destroying its new parent reaches it a second
        // time, and a second pool entry would make the next two Instantiate calls return the same
        // object.
        stale.Transform.SetParent(holder.Transform);
        scene.Destroy(holder);
        rt.Step(Worlds.Dt);
        var a = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.Equal(2, scene.Objects.Count(o => o.Name == "mark"));
    }

    [Fact]
    public void FiringPoolableCopies_AllocatesNothingOnceWarm()
    {
        var (rt, _) = Range(poolable: true, endBySequence: false, every: 2, quiet: true);
        // Warming up lets the pool, the gun's lists and the engine's buffers reach their working
        // size, so that growth does not count as allocation below.
        rt.Steps(300);
        int hits = Shot.Hits;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Steps(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that shots were flying and hitting during the measured steps; a range where
        // nothing happened would allocate nothing as well.
        Assert.True(Shot.Hits > hits);
    }

    /// <summary>Writes its object's name when it starts.</summary>
    sealed class StartLog : Behaviour, IRecyclable
    {
        public List<string> Log = null!;

        public void Recycle() { }

        protected override void Start() => Log.Add(Owner.Name);
    }

    [Fact]
    public void CopyDestroyedBeforeItStarted_StartsInItsNewPlace_WhenHandedOutAgain()
    {
        var log = new List<string>();
        Prefab copy = null!;
        var rt = Worlds.Create(s => copy = new Prefab("copy", root => root.AddComponent(new StartLog { Log = log })) { Poolable = true });
        rt.Steps(1);
        var scene = rt.CurrentScene!;
        // Never active, so never started, and back in the pool at the end of the frame.
        var first = scene.Instantiate(copy, Vector3.Zero, Quaternion.Identity);
        first.SetActive(false);
        scene.Destroy(first);
        rt.Steps(1);

        // A new script first, then the copy handed out again: they start in that order, and once each.
        scene.Create("made").AddComponent(new StartLog { Log = log });
        var again = scene.Instantiate(copy, Vector3.Zero, Quaternion.Identity);
        rt.Steps(2);

        Assert.Same(first, again);
        // A start still queued from the copy's first life would put "copy" before "made" or log it
        // twice.
        Assert.Equal(["made", "copy"], log);
    }

    /// <summary>A script that counts how many of it were ever made.</summary>
    sealed class Counted : Behaviour, IRecyclable
    {
        /// <summary>
        /// Raised by the constructor, so it counts builds and not reuses; a copy taken from the
        /// pool leaves it unchanged.
        /// </summary>
        public static int Made;
        public int Awakes, Ticks;

        public Counted() => Made++;

        /// <summary>
        /// Awakes is left out on purpose of the count: it adds up over the object's lives, so an
        /// Awake run while the copy was only reserved would still be visible.
        /// </summary>
        public void Recycle() => Ticks = 0;

        protected override void Awake() => Awakes++;

        protected override void Update()
        {
            if (++Ticks >= 6) Destroy(Owner);
        }
    }

    [Fact]
    public void ReservedCopies_RunNoCallsUntilHandedOut_AndABurstOfThemBuildsNothing()
    {
        Prefab bullet = null!;
        Counted.Made = 0;
        var rt = Worlds.Create(s =>
        {
            bullet = new Prefab("bullet", root =>
            {
                root.Tag = "Bullet";
                root.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
                root.AddComponent<RigidBody>();
                root.AddComponent<Model>().Add("core", PartShape.Box, Vector3.One, Rgba.White, Vector3.Zero);
                root.AddComponent<Counted>();
            })
            { Poolable = true };
            // Builds the 12 copies ahead, while the scene is being set up, so that the burst below
            // finds them ready.
            s.Reserve(bullet, 12);
        });
        rt.Steps(3);
        var scene = rt.CurrentScene!;
        // Kept, not in the scene: no object, no tag, no collider, no call.
        Assert.Equal(12, Counted.Made);
        Assert.Null(scene.FindByName("bullet"));
        Assert.Equal(0, scene.CountWithTag("Bullet"));
        Assert.Empty(scene.Physics.Colliders);

        var copies = new SceneObject[12];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Copies stand 2 units apart with a radius of 0.2, so they do not touch. Only the handing
        // out is measured, not the steps after it.
        for (int i = 0; i < copies.Length; i++) copies[i] = scene.Instantiate(bullet, new Vector3(i * 2f, 1, 0), Quaternion.Identity);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rt.Steps(2);

        Assert.Equal(0, allocated);
        Assert.Equal(12, Counted.Made);
        Assert.Equal(12, scene.CountWithTag("Bullet"));
        Assert.Equal(12, scene.Physics.Colliders.Count);
        // One Awake and two updates per copy: the three steps spent in reserve added nothing, and
        // two updates stay below the six at which Counted destroys its object.
        Assert.All(copies, c => Assert.Equal((1, 2), (c.GetComponent<Counted>()!.Awakes, c.GetComponent<Counted>()!.Ticks)));
        // A thirteenth at once is built as usual.
        scene.Instantiate(bullet, new Vector3(30, 1, 0), Quaternion.Identity);
        Assert.Equal(13, Counted.Made);
    }

    [Fact]
    public void Reserve_RefusesATemplateThatIsNotPoolable_AndOneWhoseCopiesCannotBeReused()
    {
        var rt = Worlds.Create(_ => { });
        rt.Steps(1);
        var scene = rt.CurrentScene!;
        var plain = new Prefab("plain", root => root.AddComponent<Model>());
        // Poolable by its flag, but its build makes a child object, so the fault can show only
        // once a copy has been built.
        var unfit = new Prefab("unfit", root => scene.Create("child", root)) { Poolable = true };

        Assert.Throws<ArgumentException>(() => scene.Reserve(plain, 2));
        Assert.Throws<ArgumentException>(() => scene.Reserve(unfit, 2));
        // The refused copy and its child must be gone from the scene at once, without a step in
        // between.
        Assert.Null(scene.FindByName("unfit"));
        Assert.Null(scene.FindByName("child"));
    }
}
