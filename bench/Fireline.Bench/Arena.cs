/*
 * Times the stress arena at several crowd sizes and compares the medians with a peer engine's, run
 * live or taken from stored figures. Figures drives it all: it loads one JSON layout, has Build
 * turn it into a loaded runtime for each size, measures that runtime, and runs the peer on the
 * same file. Inside a built scene the opponents chase the circling player, strike or fire pooled
 * bullets, and count each event in the Tally they share. Two further scenes time chasing alone and
 * ray casts alone.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Bench;

/// <summary>
/// The shared stress arena: 40 walls on a 200x200 floor, a player walking a circle, and N opponents that
/// chase it; shooters cast a ray each frame and fire volleys, chasers strike in reach. The same work other
/// engines measured, rebuilt on ours.
/// </summary>
public static class Arena
{
    /// <summary>
    /// X and Z are the centre and Yaw is in radians. Length lies along the wall's own x axis and
    /// Thickness along its z, as Build sizes the box.
    /// </summary>
    public sealed record Wall(float X, float Z, float Yaw, float Length, float Thickness, float Height);

    /// <summary>
    /// Shooter is only a wish: Build makes a chaser of the spawn when shooters are not allowed.
    /// </summary>
    public sealed record Spawn(float X, float Z, bool Shooter);

    /// <summary>
    /// Half is half the floor's side, so the floor runs from -Half to Half on x and z. The order of
    /// Spawns matters, because a crowd of n takes the first n.
    /// </summary>
    public sealed record Layout(float Half, Wall[] Walls, Spawn[] Spawns)
    {
        /// <summary>The same layout shrunk about the centre (walls keep their thickness and height).</summary>
        public Layout Scaled(float k) => new(Half * k,
            Array.ConvertAll(Walls, w => w with { X = w.X * k, Z = w.Z * k, Length = w.Length * k }),
            Array.ConvertAll(Spawns, s => s with { X = s.X * k, Z = s.Z * k }));
    }

    /// <summary>
    /// The peer engine's figures as its run of the same scene reported them on 2026-12-23 (the medians per frame; the
    /// bullets fired only at 1,000), used when the peer engine is not installed here.
    /// </summary>
    static readonly (int N, double Ms, int? Shots)[] StoredPeer = [(10, 0.099, null), (100, 0.958, null), (1000, 17.0, 22896)];

    const string StoredDate = "2026-12-23";

    /// <summary>The peer's medians by size, live or stored, as the last <see cref="Figures"/> found them.</summary>
    public static List<(int, double)> PeerMedians { get; } = new();

    /// <summary>
    /// The shared stress arena at 10, 100 and 1,000 opponents beside the peer engine's run of the same scene: live, in
    /// this run, when godot3-server is installed (bench/Fireline.Bench/peer-arena), else its stored figures. Then the
    /// chase and ray figures of our engine alone. Returns our medians by size.
    /// </summary>
    public static List<(int, double)> Figures(int warmup, int frames, bool quick)
    {
        // The peer is handed this same path, so both engines build their scene from one file.
        var layoutPath = Path.Combine(AppContext.BaseDirectory, "arena-200.json");
        var layout = Load(layoutPath);
        var medians = new List<(int, double)>();
        PeerMedians.Clear();
        // When no peer is found, this reason stays in why for each size below, since RunPeer is
        // then not called to overwrite it.
        var peerEngine = PeerEngine(out string why);
        var peerTimes = new Dictionary<int, double>();
        // The growth figure after the loop reads medians by position and the peer's times by key,
        // so StoredPeer must keep 100 second, 1,000 third.
        foreach (var (n, stored, storedShots) in StoredPeer)
        {
            // A fresh tally for each size keeps the counts of one crowd out of the next row. They
            // include the warmup frames, as the tally is not cleared between warmup and measuring.
            var tally = new Tally();
            var rt = Build(layout, n, shootersAllowed: true, tally);
            var run = FrameRun.Measure(rt, warmup, frames);
            medians.Add((n, run.Frame.Median));

            double peer = stored;
            string peerNote;
            var live = peerEngine == null ? null : RunPeer(peerEngine.Value, layoutPath, n, warmup, frames, quick, out why);
            // A failed live run falls back to the stored median for that size alone, and the note
            // then carries the reason.
            if (live is { } p)
            {
                peer = p.Median;
                peerNote = $"peer live {p.Median:0.000} ms, shots {p.Shots}, hits {p.Hits}, strikes {p.Strikes}";
            }
            else peerNote = $"peer stored {StoredDate} ({why}){(storedShots is { } ss ? $", shots {ss} in its 3,120 frames" : "")}";
            peerTimes[n] = peer;
            PeerMedians.Add((n, peer));
            // Below 1 means ours is faster: 1.36 ms against a peer's 17.0 ms gives 0.08, which
            // meets the 0.1 target.
            double share = run.Frame.Median / peer;
            Report.Row($"arena, {n} opponents, frame", run.Frame, $"<= 0.1x peer ({peer:0.###} ms)", share <= 0.1,
                $"{share:0.00}x peer; ours: shots {tally.Shots}, hits {tally.BulletHits}, strikes {tally.Strikes}; {peerNote}");
            // The Bench qualifier is needed because the plain name Figures means this method
            // inside the class.
            Bench.Figures.Allocation($"arena, {n} opponents, allocation", run);
        }
        // Ten times the opponents at linear cost would read 10; the stored peer figures give 17.0
        // / 0.958, about 17.7.
        Report.Value("arena, cost(1000) / cost(100)", medians[2].Item2 / medians[1].Item2, "x",
            $"(peer {peerTimes[1000] / peerTimes[100]:0.0})", null);

        {
            // The player's circle is halved along with the layout, from 40 to 20, so it keeps its
            // place among the walls.
            var tally = new Tally();
            var rt = Build(layout.Scaled(0.5f), 100, shootersAllowed: false, tally, playerRadius: 20f);
            var run = FrameRun.Measure(rt, warmup, frames);
            Report.Row("arena, chase, 100 agents, 100x100 with walls", run.Frame, "(engine figure)", null);
        }

        {
            var tally = new Tally();
            var rt = Build(layout, 100, shootersAllowed: false, tally);
            // Stepping first lets the opponents leave their spawns. After this the scene is not
            // stepped again, so each batch of rays meets the same bodies in the same places.
            for (int i = 0; i < warmup; i++) rt.Step(FrameRun.Dt);
            var physics = rt.CurrentScene!.Physics;
            var rays = new Samples(frames);
            // The fixed seed gives the same rays on each run, and preparing them here keeps the
            // random numbers out of the timed part.
            var rng = new Random(1);
            var dirs = new Vector3[1000];
            var origins = new Vector3[1000];
            for (int i = 0; i < dirs.Length; i++)
            {
                float a = rng.NextSingle() * MathF.Tau;
                dirs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                // Origins fall within 90 units of the centre on x and z, at height 1, the middle
                // of the standing capsules.
                origins[i] = new Vector3(rng.NextSingle() * 180 - 90, 1, rng.NextSingle() * 180 - 90);
            }
            int hits = 0;
            // At most 500 batches of 1,000 rays are cast, however many frames were asked for.
            for (int f = 0; f < Math.Min(frames, 500); f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < dirs.Length; i++)
                    if (physics.Raycast(origins[i], dirs[i], out _, 49f)) hits++;
                rays.AddTicks(Stopwatch.GetTimestamp() - t0);
            }
            // The batches are identical, so the mean is the count of any one of them. Math.Max
            // avoids dividing by zero when no batch ran.
            Report.Row("arena, 1,000 ray casts (49 units, 100 bodies)", rays, "(engine figure)", null, $"{hits / Math.Max(1, rays.Count)} hits per batch");
        }
        return medians;
    }

    /// <summary>
    /// Median is in milliseconds. A count of -1 means the peer's line lacked it or it did not
    /// parse.
    /// </summary>
    readonly record struct PeerRun(double Median, int Shots, int Hits, int Strikes);

    /// <summary>godot3-server on the PATH and the peer's scene in the checkout, or null with the reason.</summary>
    static (string Exe, string Project)? PeerEngine(out string why)
    {
        string? exe = null;
        // The first match on the PATH wins. Empty entries are skipped, as combining one would give
        // a bare file name looked up in the current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "godot3-server"))) { exe = Path.Combine(dir, "godot3-server"); break; }
        if (exe == null)
        {
            why = "godot3-server not installed";
            return null;
        }
        // Climbs from the folder of the binaries to the root, so the scene is found from any build
        // output folder inside the checkout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "bench", "Fireline.Bench", "peer-arena");
            if (File.Exists(Path.Combine(project, "project.godot")))
            {
                why = "";
                return (exe, project);
            }
        }
        why = "the peer's scene (bench/Fireline.Bench/peer-arena) not found";
        return null;
    }

    /// <summary>One headless run of the peer's scene at <paramref name="n"/> opponents, the same frames as ours.</summary>
    static PeerRun? RunPeer((string Exe, string Project) peer, string layoutPath, int n, int warmup, int frames, bool quick, out string why)
    {
        var start = new ProcessStartInfo(peer.Exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a layout path with spaces needs no
        // quoting.
        foreach (var a in new[] { "--path", peer.Project, "--fixed-fps", "60", "-s", "arena.gd", $"n={n}", $"frames={frames}", $"warmup={warmup}", $"layout={layoutPath}" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process == null)
        {
            why = "godot3-server did not start";
            return null;
        }
        process.ErrorDataReceived += (_, _) => { };
        // Both streams are drained while the peer runs, errors being discarded. Otherwise a full
        // pipe would block the peer and the wait below would end in a timeout.
        process.BeginErrorReadLine();
        string? line = null;
        var reading = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(quick ? 2 : 6)))
        {
            process.Kill(entireProcessTree: true);
            why = "the peer's run timed out";
            return null;
        }
        // If several lines match, the last one is used.
        foreach (var l in reading.Result.Split('\n'))
            if (l.StartsWith("peer n=", StringComparison.Ordinal)) line = l.Trim();
        if (line == null)
        {
            why = "the peer's run printed no figures";
            return null;
        }
        // Splits "peer n=100 median_ms=0.958" into n and median_ms; "peer" has no equals sign and
        // is passed over.
        var values = new Dictionary<string, string>();
        foreach (var part in line.Split(' '))
            if (part.IndexOf('=') is int eq and > 0) values[part[..eq]] = part[(eq + 1)..];
        // The invariant culture reads "0.958" alike on machines whose decimal sign is a comma.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!values.TryGetValue("median_ms", out var median) || !double.TryParse(median, inv, out double ms))
        {
            why = "the peer's figures did not read";
            return null;
        }
        int Count(string key) => values.TryGetValue(key, out var v) && int.TryParse(v, inv, out int c) ? c : -1;
        why = "";
        return new PeerRun(ms, Count("shots"), Count("hits"), Count("strikes"));
    }

    /// <summary>
    /// A missing property throws, so a broken layout stops the bench. Any kind other than "shooter"
    /// becomes a chaser.
    /// </summary>
    public static Layout Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var walls = new List<Wall>();
        foreach (var w in root.GetProperty("walls").EnumerateArray())
            walls.Add(new Wall(w.GetProperty("centre_x").GetSingle(), w.GetProperty("centre_z").GetSingle(), w.GetProperty("yaw_rad").GetSingle(),
                w.GetProperty("length").GetSingle(), w.GetProperty("thickness").GetSingle(), w.GetProperty("height").GetSingle()));
        var spawns = new List<Spawn>();
        foreach (var s in root.GetProperty("spawns").EnumerateArray())
            spawns.Add(new Spawn(s.GetProperty("x").GetSingle(), s.GetProperty("z").GetSingle(), s.GetProperty("kind").GetString() == "shooter"));
        return new Layout(root.GetProperty("arena_half").GetSingle(), walls.ToArray(), spawns.ToArray());
    }

    /// <summary>Counts what happened, so a run can show it did the work.</summary>
    public sealed class Tally
    {
        /// <summary>
        /// One instance is shared by reference among the opponents and bullets of a scene.
        /// BulletHits counts walls and the player alike.
        /// </summary>
        public int Strikes, Shots, BulletHits;
    }

    /// <summary>
    /// Returns a runtime with the arena already loaded, ready to step. A crowd larger than the
    /// layout's spawns is cut to their number without notice.
    /// </summary>
    public static Runtime Build(Layout layout, int opponents, bool shootersAllowed, Tally tally, float playerRadius = 40f)
    {
        var def = new SceneDefinition("arena", scene =>
        {
            var ground = scene.Create("ground");
            ground.Tag = "Ground";
            // The box is 1 thick, so its top lies at height 0, and it reaches 5 units past the
            // arena on each side.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(layout.Half * 2 + 10, 1, layout.Half * 2 + 10);

            foreach (var w in layout.Walls)
            {
                var o = scene.Create("wall");
                o.Tag = "Wall";
                o.Transform.Position = new Vector3(w.X, w.Height / 2, w.Z);
                // The file's yaw turns +x toward +z; ours turns +z toward +x, hence the sign.
                o.Transform.Rotation = Rotations.Yaw(-w.Yaw * Rotations.Rad2Deg);
                o.AddComponent<BoxCollider>().Size = new Vector3(w.Length, w.Height, w.Thickness);
            }
            // Baked after the walls and before the player and opponents, so only the fixed
            // geometry exists at this point.
            scene.Navigation.Bake(new Vector3(-layout.Half, 0, -layout.Half), new Vector3(layout.Half, 0, layout.Half));

            var player = scene.Create("player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(playerRadius, 1, 0);
            player.AddComponent<RigidBody>();
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            player.AddComponent<CirclingPlayer>().Radius = playerRadius;

            var bullet = new Prefab("bullet", root =>
            {
                root.Tag = "GunEnemy";
                root.AddComponent<RigidBody>();
                var s = root.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                s.IsTrigger = true;
                root.AddComponent<ArenaBullet>().Tally = tally;
            })
            { Poolable = true };

            for (int i = 0; i < opponents && i < layout.Spawns.Length; i++)
            {
                var sp = layout.Spawns[i];
                // A shooter has at most two bullets in flight (shots 0.45 s apart, each flying 0.5 s).
                if (sp.Shooter && shootersAllowed) scene.Reserve(bullet, 2);
                var o = scene.Create("opponent");
                o.Tag = "Enemy";
                o.Transform.Position = new Vector3(sp.X, 1, sp.Z);
                o.AddComponent<RigidBody>();
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                var agent = o.AddComponent<NavAgent>();
                agent.Speed = 3.5f;
                agent.Acceleration = 20f;
                agent.StoppingDistance = 1.5f;
                // ArenaOpponent turns the body toward the player itself, and its line of fire
                // depends on that heading.
                agent.UpdateRotation = false;
                var chase = o.AddComponent<ArenaOpponent>();
                chase.Player = player.Transform;
                chase.Agent = agent;
                chase.Tally = tally;
                chase.Shooter = sp.Shooter && shootersAllowed;
                chase.Bullet = bullet;
            }
        });
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = [def], Store = ProgressStore.InMemory() });
        rt.LoadScene(0);
        return rt;
    }

    sealed class CirclingPlayer : Behaviour
    {
        public float Radius = 40f;
        float angle;

        protected override void Update()
        {
            // Dividing by the radius keeps the ground speed at 5 units per second: a lap takes
            // about 50 s at radius 40 and 25 s at 20.
            angle += 5f / Radius * DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(angle) * Radius, 1, MathF.Sin(angle) * Radius);
        }
    }

    sealed class ArenaOpponent : Behaviour
    {
        const float Reach = 5.2f, StrikeEvery = 1.15f, VolleyEvery = 2.35f, ShotGap = 0.45f, Sight = 49f;

        public Transform Player = null!;
        public NavAgent Agent = null!;
        public Tally Tally = null!;
        public Prefab Bullet = null!;
        public bool Shooter;
        /// <summary>
        /// So far away that the first Update always sets a destination.
        /// </summary>
        Vector3 lastTarget = new(float.MaxValue);
        /// <summary>
        /// Both timers start full, so the first strike or volley waits only for reach or sight.
        /// </summary>
        float sinceStrike = StrikeEvery, sinceVolley = VolleyEvery, nextShot;
        int shotsLeft;

        protected override void Update()
        {
            var me = Transform.Position;
            var target = Player.Position;
            var flat = new Vector2(target.X - me.X, target.Z - me.Z);
            float d = flat.Length();
            // A new path is requested only once the player is over 1 unit from the last
            // destination, a little under five times a second at its speed, rather than each
            // frame.
            if (Vector3.DistanceSquared(target, lastTarget) > 1f)
            {
                Agent.SetDestination(target);
                lastTarget = target;
            }
            // Must come before the ray cast and the shot, which both go along Forward.
            Transform.LookAtFlat(target);
            float dt = DeltaTime;

            if (!Shooter)
            {
                sinceStrike += dt;
                if (d <= Reach && sinceStrike >= StrikeEvery)
                {
                    Tally.Strikes++;
                    sinceStrike = 0;
                }
                return;
            }

            sinceVolley += dt;
            var eye = me + new Vector3(0, 0.5f, 0);
            // As the peer's scene casts it: walls and the player stop the line of fire, other opponents do not.
            bool seen = Scene.Physics.Raycast(eye, Transform.Forward, out var hit, Sight, ignore: Owner, passTag: "Enemy") && hit.Object == Player.Owner;
            // sinceVolley restarts with the first shot, so volleys start at least 2.35 s apart,
            // the three shots taking 0.9 s of that.
            if (seen && shotsLeft == 0 && sinceVolley >= VolleyEvery)
            {
                shotsLeft = 3;
                nextShot = 0;
                sinceVolley = 0;
            }
            // A volley once begun is finished even if the player goes out of sight.
            if (shotsLeft > 0)
            {
                nextShot -= dt;
                if (nextShot <= 0)
                {
                    // 0.8 ahead clears the shooter's own capsule, whose radius of 0.5 and the
                    // bullet's 0.1 make 0.6.
                    Instantiate(Bullet, eye + Transform.Forward * 0.8f, Transform.Rotation);
                    Tally.Shots++;
                    shotsLeft--;
                    // Adding the gap, rather than setting it, carries over the time by which the
                    // shot was late, so the mean spacing holds at 0.45 s.
                    nextShot += ShotGap;
                }
            }
        }
    }

    sealed class ArenaBullet : Behaviour, IRecyclable
    {
        public Tally Tally = null!;
        float life;

        /// <summary>
        /// A pooled bullet comes back with its old fields; without this reset it would expire on
        /// its first Update.
        /// </summary>
        public void Recycle() => life = 0;

        protected override void Update()
        {
            life += DeltaTime;
            // Half a second at 100 units per second is about 50 units, just past the shooter's
            // sight of 49.
            if (life >= 0.5f) { Destroy(Owner); return; }
            Transform.Position += Transform.Forward * (100f * DeltaTime);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // The ground, other opponents and other bullets do not stop a bullet, which matches
            // the ray passing through opponents.
            if (!other.Owner.CompareTag("Wall") && !other.Owner.CompareTag("Player")) return;
            Tally.BulletHits++;
            Destroy(Owner);
        }
    }
}
