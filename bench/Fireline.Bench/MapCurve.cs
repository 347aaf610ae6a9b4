using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Fireline.Desktop;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Opponents;
using Fireline.Game.Progress;

namespace Fireline.Bench;

/// <summary>
/// The maps group: the demo bot plays every built-in map for at most five minutes of game time, each match in a child
/// process of its own (the battle's registrations are process-wide), a few at a time. Three sets are played: from a
/// fresh store (first-run coins, so up to ten restores) on six seeds as soldier 0 in joystick mode and three in tap
/// mode and as soldier 2; with no coins at all (so no restore can be bought) on 24 seeds for soldier 0 in joystick mode
/// and six for the other two; and a campaign, maps 0 to 19 in order on one store with the coins kept, on three seeds. Every
/// match also counts the enemy shots fired by a soldier outside the window and the time an engaging soldier is in it.
/// The results become docs/maps.md and the chart docs/maps.png.
/// </summary>
public static class MapCurve
{
    public const int Maps = 20;
    public const int FrameLimit = 18000;
    const float Dt = 1f / 60f;

    /// <summary>A fresh store's coins: ten restores.</summary>
    const int FirstRunCoins = 20000;

    /// <summary>What the shop asks for soldiers 1 and 2 (the menu's shop prices).</summary>
    const int Soldier1Price = 12000, Soldier2Price = 30000;

    /// <summary>Times a campaign plays a lost map again before it counts as stalled there.</summary>
    const int CampaignTries = 3;

    const int RestoreSeeds = 6, RestoreOtherSeeds = 3, NoCoinSeeds = 24, NoCoinOtherSeeds = 6, CampaignSeeds = 3;

    /// <summary>The three ways of playing that are measured: soldier and control mode ("Controll": 0 joystick, 1 tap).</summary>
    static readonly (int Soldier, int Controll, string Label, string Short)[] Configs =
        [(0, 0, "soldier 0, joystick", "S0 joy"), (0, 1, "soldier 0, tap", "S0 tap"), (2, 0, "soldier 2, joystick", "S2 joy")];

    /// <summary>
    /// One match's outcome, as the child reports it: coins at the start and the end, the seconds the soldier lived
    /// (to the end or the limit), enemy shots fired and those fired by a soldier outside the window, and the frames
    /// enemy soldiers spent engaging (summed over soldiers) and those of them spent inside the window; and, over the
    /// frames some soldier engages, how the player's soldier moved against the line of fire of the nearest engaging
    /// one (along it, across it or standing) and the hits it took meanwhile.
    /// </summary>
    public readonly record struct Match(int Map, int Soldier, int Controll, int Seed, int Coins, bool Won, double Seconds,
        int LifeLost, int Restores, int Kills, int CoinsAfter, double Alive, int Shots, int OffScreen, int Engaged, int EngagedInView,
        int AlongFrames, int AlongHits, int AcrossFrames, int AcrossHits, int StillFrames, int StillHits);

    /// <summary>One map of a campaign: the try it was won on (0 when every try was lost) and the coins after it.</summary>
    public readonly record struct CampaignStep(int Map, int Tries, bool Won, int CoinsAfter, int Restores);

    // ---- the child's side ----

    /// <summary>Plays one match in this process as the program's headless battle would and prints its outcome.</summary>
    public static int Child(string[] args)
    {
        if (args.Length < 5 || !int.TryParse(args[0], out int map) || !int.TryParse(args[1], out int soldier)
            || !int.TryParse(args[2], out int controll) || !int.TryParse(args[3], out int seed) || !int.TryParse(args[4], out int coins))
        {
            Console.Error.WriteLine("bench: match needs MAP SOLDIER CONTROLL SEED COINS");
            return 2;
        }
        var m = Play(map, soldier, controll, seed, coins);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match {m.Map} {m.Soldier} {m.Controll} {m.Seed} {m.Coins} {(m.Won ? 1 : 0)} {m.Seconds:0.00} {m.LifeLost} {m.Restores} {m.Kills} {m.CoinsAfter} {m.Alive:0.00} {m.Shots} {m.OffScreen} {m.Engaged} {m.EngagedInView} {m.AlongFrames} {m.AlongHits} {m.AcrossFrames} {m.AcrossHits} {m.StillFrames} {m.StillHits}"));
        return 0;
    }

    /// <summary>
    /// The match of <c>--headless --scene 2 --autoplay --seed S --frames 18000</c> on a store holding
    /// <paramref name="coins"/> coins with the soldier, control mode and map set; it ends early once the result screen
    /// has had its two seconds.
    /// </summary>
    public static Match Play(int map, int soldier, int controll, int seed, int coins)
    {
        var store = ProgressStore.InMemory();
        store.Set(StoreKeys.IsGameStart, 0);
        store.Set(StoreKeys.TotalCent, coins);
        store.Set(StoreKeys.TurnSound, 1);
        store.Set(StoreKeys.Player0, 1);
        store.Set(soldier switch { 1 => StoreKeys.Player1, 2 => StoreKeys.Player2, _ => StoreKeys.Player0 }, 1);
        store.Set(StoreKeys.SelectSolider, soldier);
        store.Set(StoreKeys.Controll, controll);
        store.Set(StoreKeys.LevelPlay, map);
        var options = new LaunchOptions { Headless = true, Autoplay = true, Seed = seed, SceneIndex = SceneIds.BattleIndex, Offline = true };
        var input = new ScriptedInput { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var screen = new Vector2(options.Width, options.Height);
        var rt = App.CreateRuntime(options, store, Fireline.Engine.Audio.SilentAudio.Instance, input);

        int lifeLost = 0, restores = 0, kills = 0, shots = 0, offScreen = 0, engaged = 0, inView = 0;
        Span<int> motionFrames = stackalloc int[3], motionHits = stackalloc int[3];
        var lastAt = Vector3.Zero;
        int? over = null;
        double seconds = double.NaN;
        int previous = -1;
        var fired = new Dictionary<ControllEnemy, int>();
        var soldiers = new List<ControllEnemy>();
        ControllPlayer? listed = null;
        for (int f = 0; f < FrameLimit; f++)
        {
            rt.Step(Dt);
            var c = ControllPlayer.coltrplayer;
            if (c == null) continue;
            if (c != listed)
            {
                listed = c;
                soldiers.Clear();
                foreach (var o in c._enemy)
                    if (o.GetComponent<ControllEnemy>() is { } e) soldiers.Add(e);
            }
            int hit = previous >= 0 && c.live < previous ? previous - Math.Max(c.live, 0) : 0;
            if (previous >= 0)
            {
                lifeLost += hit;
                if (c.live > previous) restores++;
            }
            previous = c.live;
            var here = c.Transform.Position;
            if (over == null && f > 0)
            {
                // Against the nearest engaging soldier: moving along its line of fire, across it, or standing.
                ControllEnemy? nearest = null;
                float best = float.MaxValue;
                foreach (var e in soldiers)
                {
                    if (!e.IsEngaging) continue;
                    float d = Vector3.DistanceSquared(e.Transform.Position, here);
                    if (d < best)
                    {
                        best = d;
                        nearest = e;
                    }
                }
                if (nearest != null)
                {
                    var move = new Vector2(here.X - lastAt.X, here.Z - lastAt.Z);
                    var line = new Vector2(here.X - nearest.Transform.Position.X, here.Z - nearest.Transform.Position.Z);
                    int kind = move.Length() < 1f * Dt ? 2
                        : line.LengthSquared() > 1e-4f && MathF.Abs(Vector2.Dot(Vector2.Normalize(move), Vector2.Normalize(line))) > 0.7f ? 0 : 1;
                    motionFrames[kind]++;
                    motionHits[kind] += hit;
                }
            }
            lastAt = here;
            kills = c.countDeath;
            if (over == null && rt.CurrentScene?.MainCamera is { } camera)
            {
                var projection = camera.Projection(screen);
                foreach (var e in soldiers)
                {
                    bool seen = projection.WorldToScreenPoint(e.Transform.Position + new Vector3(0, 1f, 0), out var at)
                        && at.X >= 0 && at.Y >= 0 && at.X <= screen.X && at.Y <= screen.Y;
                    int before = fired.GetValueOrDefault(e);
                    if (e.ShotsFired > before)
                    {
                        shots += e.ShotsFired - before;
                        if (!seen) offScreen += e.ShotsFired - before;
                        fired[e] = e.ShotsFired;
                    }
                    if (e.IsEngaging)
                    {
                        engaged++;
                        if (seen) inView++;
                    }
                }
            }
            if (over == null && (c.live <= 0 || rt.CurrentScene?.CountWithTag(Tags.Enemy) == 0))
            {
                over = f;
                if (c.live > 0) seconds = (f + 1) * Dt;
            }
            // The result screen comes up two seconds after the end, and with it the reward and the first-clear marker.
            if (over is int end && f - end > 150) break;
        }
        bool won = store.HasKey(StoreKeys.LevelCleared(map));
        double alive = ((over ?? FrameLimit - 1) + 1) * Dt;
        return new Match(map, soldier, controll, seed, coins, won, won ? seconds : double.NaN, lifeLost, restores, kills,
            store.Get(StoreKeys.TotalCent), alive, shots, offScreen, engaged, inView,
            motionFrames[0], motionHits[0], motionFrames[1], motionHits[1], motionFrames[2], motionHits[2]);
    }

    // ---- the parent's side ----

    /// <summary>
    /// Runs every match, <paramref name="jobs"/> at a time, writes the page and the chart, prints the table. Seeds count
    /// from <paramref name="seedBase"/> + 1, so a second run on seeds never tuned on is one option away.
    /// </summary>
    public static void Run(string docs, int jobs, int seedBase)
    {
        var cases = new List<(int Map, int Soldier, int Controll, int Seed, int Coins)>();
        for (int map = 0; map < Maps; map++)
            foreach (var (s, c, _, _) in Configs)
            {
                int restore = s == 0 && c == 0 ? RestoreSeeds : RestoreOtherSeeds;
                for (int k = 1; k <= restore; k++) cases.Add((map, s, c, seedBase + k, FirstRunCoins));
                int noCoin = s == 0 && c == 0 ? NoCoinSeeds : NoCoinOtherSeeds;
                for (int k = 1; k <= noCoin; k++) cases.Add((map, s, c, seedBase + k, 0));
            }
        var results = new Match?[cases.Count];
        var campaigns = new List<CampaignStep>?[CampaignSeeds];
        var clock = Stopwatch.StartNew();
        // The campaigns are played a map after another, so they start first, each on one of the workers.
        Parallel.For(0, CampaignSeeds + cases.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            if (i < CampaignSeeds) campaigns[i] = Campaign(seedBase + i + 1);
            else
            {
                var (map, s, c, seed, coins) = cases[i - CampaignSeeds];
                results[i - CampaignSeeds] = RunChild(map, s, c, seed, coins);
            }
        });
        clock.Stop();
        var failed = Array.FindAll(results, r => r == null).Length;
        var matches = new List<Match>();
        foreach (var r in results)
            if (r is { } m) matches.Add(m);

        var levels = new LevelData[Maps];
        for (int map = 0; map < Maps; map++) levels[map] = LevelLoader.LoadBuiltIn(map);
        var targets = Targets(matches);
        var page = Page(levels, matches, campaigns, targets, seedBase, clock.Elapsed, jobs, failed);
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(docs, "maps.md"), page);
        Chart(matches, seedBase, Path.Combine(docs, "maps.png"));
        Console.WriteLine(page);
        Report.Value("maps, matches played", matches.Count, "", $"{cases.Count} matches", failed == 0,
            $"{clock.Elapsed.TotalSeconds:0} s with {jobs} at a time; page {Path.Combine(docs, "maps.md")}");
        double lifeRise = Rank(matches, m => m.LifeLost, false), timeRise = Rank(matches, m => m.Seconds, true);
        Report.Value("maps, rise of life lost (Spearman)", lifeRise, "", "(1 = strict rise)", null, lifeRise.ToString("0.00", CultureInfo.InvariantCulture));
        Report.Value("maps, rise of time to clear (Spearman)", timeRise, "", "(1 = strict rise)", null, timeRise.ToString("0.00", CultureInfo.InvariantCulture));
        foreach (var t in targets) Report.Value($"maps, {t.Name}", t.Value, t.Unit, t.Wanted, t.Held, t.Note);
        var (worst, worstShare) = WorstOffScreen(matches);
        Report.Value($"maps, shots from off screen, worst map ({worst})", worstShare, "%", "<= 1 %", worstShare <= 1.0,
            string.Create(CultureInfo.InvariantCulture, $"all maps {Share(matches.Sum(m => m.OffScreen), matches.Sum(m => m.Shots)):0.0} %"));
        double inView = Share(matches.Sum(m => m.EngagedInView), matches.Sum(m => m.Engaged));
        Report.Value("maps, engaged soldiers inside the view", inView, "%", "(share of engaged time)", null);
        Report.Value("maps, bot: hits taken a second, no coins", HitRate(matches), "/s", "(soldier 0, joystick, all maps)", null, Motion(matches));
        for (int k = 0; k < CampaignSeeds; k++)
        {
            var steps = campaigns[k] ?? [];
            int cleared = steps.Count(s => s.Won);
            Report.Value($"maps, campaign seed {seedBase + k + 1}: maps cleared in order", cleared, "", $"{Maps} of {Maps}", cleared == Maps,
                $"{steps.Sum(s => s.Restores)} restores, {steps.LastOrDefault().CoinsAfter} coins at the end");
        }
    }

    /// <summary>
    /// Maps 0 to 19 in order on one store: the coins won (and spent on restores) are kept from map to map, and a lost
    /// map is played again, on the next seed, up to <see cref="CampaignTries"/> times; after that the campaign stalls.
    /// </summary>
    static List<CampaignStep> Campaign(int seed)
    {
        var steps = new List<CampaignStep>();
        int coins = FirstRunCoins;
        for (int map = 0; map < Maps; map++)
        {
            int restores = 0, tries = 0;
            bool won = false;
            for (int t = 0; t < CampaignTries && !won; t++)
            {
                var m = RunChild(map, 0, 0, seed + 1000 * t, coins);
                if (m == null) break;
                restores += m.Value.Restores;
                coins = m.Value.CoinsAfter;
                won = m.Value.Won;
                tries = t + 1;
            }
            steps.Add(new CampaignStep(map, won ? tries : 0, won, coins, restores));
            if (!won) break;
        }
        return steps;
    }

    static Match? RunChild(int map, int soldier, int controll, int seed, int coins)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath!;
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(MapCurve).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add("match");
        foreach (int a in (ReadOnlySpan<int>)[map, soldier, controll, seed, coins]) psi.ArgumentList.Add(a.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var f = line.Trim().Split(' ');
            if (f.Length != 23 || f[0] != "match") continue;
            return new Match(Int(f[1]), Int(f[2]), Int(f[3]), Int(f[4]), Int(f[5]), f[6] == "1",
                double.Parse(f[7], CultureInfo.InvariantCulture), Int(f[8]), Int(f[9]), Int(f[10]), Int(f[11]),
                double.Parse(f[12], CultureInfo.InvariantCulture), Int(f[13]), Int(f[14]), Int(f[15]), Int(f[16]),
                Int(f[17]), Int(f[18]), Int(f[19]), Int(f[20]), Int(f[21]), Int(f[22]));
        }
        Console.Error.WriteLine($"bench: match {map} {soldier} {controll} {seed} {coins} failed: {stderr.Result.Trim()}");
        return null;
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static double Share(long part, long whole) => whole == 0 ? 0 : 100.0 * part / whole;

    static IEnumerable<Match> Set(List<Match> all, int map, int soldier, int controll, bool coins) =>
        all.Where(m => m.Map == map && m.Soldier == soldier && m.Controll == controll && (m.Coins > 0) == coins);

    static int Wins(List<Match> all, int map, int soldier, int controll, bool coins) => Set(all, map, soldier, controll, coins).Count(m => m.Won);

    static int Played(List<Match> all, int map, int soldier, int controll, bool coins) => Set(all, map, soldier, controll, coins).Count();

    /// <summary>Soldier 0's share of no-coin joystick matches won on the map, in per cent.</summary>
    static double NoCoinRate(List<Match> all, int map) => Share(Wins(all, map, 0, 0, false), Math.Max(1, Played(all, map, 0, 0, false)));

    static string WinsBySeed(List<Match> all, int map, int soldier, int controll)
    {
        var sb = new StringBuilder();
        foreach (var m in Set(all, map, soldier, controll, true).OrderBy(m => m.Seed)) sb.Append(m.Won ? 'W' : 'L');
        return $"{sb} {Wins(all, map, soldier, controll, true)}/{Played(all, map, soldier, controll, true)}";
    }

    static string NoCoinWins(List<Match> all, int map, int soldier, int controll) =>
        $"{Wins(all, map, soldier, controll, false)}/{Played(all, map, soldier, controll, false)}";

    /// <summary>Median over soldier 0's joystick matches on the map (with or without coins): of the won ones, or of all.</summary>
    static double Median(List<Match> all, int map, Func<Match, double> value, bool wonOnly, bool coins = true)
    {
        var v = Set(all, map, 0, 0, coins).Where(m => m.Won || !wonOnly).Select(value).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>Hits taken a second while alive, over soldier 0's no-coin joystick matches on the map.</summary>
    static double HitRate(List<Match> all, int map)
    {
        var set = Set(all, map, 0, 0, false).ToList();
        double alive = set.Sum(m => m.Alive);
        return alive <= 0 ? double.NaN : set.Sum(m => m.LifeLost) / alive;
    }

    /// <summary>Hits taken a second alive over all of soldier 0's no-coin joystick matches.</summary>
    static double HitRate(List<Match> all)
    {
        var set = all.Where(m => m.Soldier == 0 && m.Controll == 0 && m.Coins == 0).ToList();
        double alive = set.Sum(m => m.Alive);
        return alive <= 0 ? double.NaN : set.Sum(m => m.LifeLost) / alive;
    }

    /// <summary>How the bot moved while a soldier engaged it, and the hits a second it took each way (soldier 0, joystick, no coins).</summary>
    static string Motion(List<Match> all)
    {
        var set = all.Where(m => m.Soldier == 0 && m.Controll == 0 && m.Coins == 0).ToList();
        double along = set.Sum(m => m.AlongFrames), across = set.Sum(m => m.AcrossFrames), still = set.Sum(m => m.StillFrames);
        double total = Math.Max(1, along + across + still);
        string Rate(double frames, int hits) => frames <= 0 ? "-" : (hits / (frames * Dt)).ToString("0.00", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"engaged time along the line of fire {100 * along / total:0} % ({Rate(along, set.Sum(m => m.AlongHits))} hits/s), across {100 * across / total:0} % ({Rate(across, set.Sum(m => m.AcrossHits))}), standing {100 * still / total:0} % ({Rate(still, set.Sum(m => m.StillHits))})");
    }

    static double OffScreenShare(List<Match> all, int map)
    {
        var set = all.Where(m => m.Map == map).ToList();
        return Share(set.Sum(m => m.OffScreen), set.Sum(m => m.Shots));
    }

    static (int Map, double Share) WorstOffScreen(List<Match> all)
    {
        int worst = 0;
        for (int map = 1; map < Maps; map++)
            if (OffScreenShare(all, map) > OffScreenShare(all, worst)) worst = map;
        return (worst, OffScreenShare(all, worst));
    }

    /// <summary>One target of the map curve, its figure and whether it holds.</summary>
    public readonly record struct Target(string Name, double Value, string Unit, string Wanted, bool Held, string Note);

    /// <summary>The curve's targets: what soldier 0 in joystick mode must manage without coins, and with a fresh store.</summary>
    static List<Target> Targets(List<Match> all)
    {
        var inv = CultureInfo.InvariantCulture;
        var list = new List<Target>();
        void Band(string name, int from, int to, double least)
        {
            double lowest = double.MaxValue;
            int at = from;
            for (int map = from; map <= to; map++)
                if (NoCoinRate(all, map) < lowest)
                {
                    lowest = NoCoinRate(all, map);
                    at = map;
                }
            list.Add(new Target(name, lowest, "%", string.Create(inv, $">= {least:0} %"), lowest >= least, $"lowest on map {at}"));
        }
        Band("no coins, soldier 0 joystick: map 0 cleared", 0, 0, 90);
        Band("no coins, soldier 0 joystick: maps 1-2 cleared", 1, 2, 70);
        Band("no coins, soldier 0 joystick: maps 3-5 cleared", 3, 5, 40);
        // Falling steadily: from map 5 on, no map is won more often than the map before it by more than the noise of
        // the seeds played (about two seeds in 24).
        double step = 10.0, rise = 0;
        int riseAt = 6;
        for (int map = 6; map < Maps; map++)
            if (NoCoinRate(all, map) - NoCoinRate(all, map - 1) > rise)
            {
                rise = NoCoinRate(all, map) - NoCoinRate(all, map - 1);
                riseAt = map;
            }
        list.Add(new Target("no coins, soldier 0 joystick: largest rise from map 5 on", rise, "points", string.Create(inv, $"<= {step:0} (the seeds' noise)"),
            rise <= step, $"map {riseAt - 1} to {riseAt}"));
        int cleared = 0;
        var missing = new List<int>();
        for (int map = 0; map < Maps; map++)
            if (Wins(all, map, 0, 0, true) * 3 >= Played(all, map, 0, 0, true) * 2 && Played(all, map, 0, 0, true) > 0) cleared++;
            else missing.Add(map);
        list.Add(new Target("fresh store, soldier 0 joystick: maps cleared in 2 of 3 seeds", cleared, "", $"{Maps} of {Maps}", cleared == Maps,
            missing.Count == 0 ? "" : $"short on maps {string.Join(", ", missing)}"));
        double restores = Enumerable.Range(0, 5).Max(map => Median(all, map, m => m.Restores, false));
        list.Add(new Target("fresh store, soldier 0 joystick: most median restores on maps 0-4", restores, "", "<= 1", restores <= 1, ""));
        double finalRestores = Median(all, Maps - 1, m => m.Restores, false), finalLife = Median(all, Maps - 1, m => m.LifeLost, false);
        int harder = Enumerable.Range(0, Maps - 1).Count(map =>
            Median(all, map, m => m.Restores, false) > finalRestores
            || Median(all, map, m => m.Restores, false) == finalRestores && Median(all, map, m => m.LifeLost, false) > finalLife);
        list.Add(new Target("fresh store, soldier 0 joystick: maps costing more than the final one", harder, "", "0 (restores, then life lost)", harder == 0,
            string.Create(inv, $"map {Maps - 1}: {finalRestores:0} restores, {finalLife:0} life lost")));
        return list;
    }

    static string Page(LevelData[] levels, List<Match> all, List<CampaignStep>?[] campaigns, List<Target> targets, int seedBase, TimeSpan took, int jobs, int failed)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        string Seeds(int n) => $"{seedBase + 1}-{seedBase + n}";
        sb.AppendLine("# The twenty maps");
        sb.AppendLine();
        sb.AppendLine("Made by `dotnet run -c Release --project bench/Fireline.Bench -- --only maps` from a real run: the demo bot");
        sb.AppendLine("(`--autoplay`) plays each map for at most 5 minutes of game time");
        sb.AppendLine($"({FrameLimit} frames at 60 fps), as the command `--headless --scene 2 --autoplay --seed S --set LEVEL_PLAY=K --frames 18000`");
        sb.AppendLine("would. A win is the map's first-clear marker \"Level_K\" in the store at the end. `--seed-base N` plays seeds N+1 on");
        sb.AppendLine("instead, to check the figures on seeds the maps were not tuned on.");
        sb.AppendLine();
        sb.AppendLine("**S0 joy** is soldier 0 in joystick mode, **S0 tap** soldier 0 in tap mode, **S2 joy** soldier 2 in joystick mode.");
        sb.AppendLine($"*With restores* starts from a fresh store (20000 coins, so up to ten restores at 2000) on seeds {Seeds(RestoreSeeds)} for soldier 0 in joystick mode and {Seeds(RestoreOtherSeeds)} for the other two: wins per");
        sb.AppendLine("seed (W won, L lost) and counted; time, life lost and restores are medians over soldier 0's joystick matches (time over");
        sb.AppendLine("the won ones only); life lost counts every hit taken, across restores; soldier 0 has 16.");
        sb.AppendLine($"*No coins* starts with \"TOTAL CENT\" 0, so no restore can be bought: wins of soldier 0 in joystick mode on seeds {Seeds(NoCoinSeeds)},");
        sb.AppendLine($"of the other two on seeds {Seeds(NoCoinOtherSeeds)}; *hits/s* is soldier 0's (joystick) life lost per second alive there.");
        sb.AppendLine("*In range* is the opening: soldiers standing or patrolling within 54 units of the start, and zombies within 45.");
        sb.AppendLine();
        sb.AppendLine("| Map | Name | Size (units) | Soldiers | Zombies | In range | S0 joy | S0 tap | S2 joy | Time to clear (s) | Life lost | Restores | No coins: S0 joy | S0 tap | S2 joy | hits/s |");
        sb.AppendLine("|---:|---|---|---:|---:|---|---|---|---|---:|---:|---:|---:|---:|---:|---:|");
        for (int map = 0; map < levels.Length; map++)
        {
            var l = levels[map];
            double t = Median(all, map, m => m.Seconds, true);
            string time = double.IsNaN(t) ? "-" : t.ToString("0", inv);
            var (near, zombies) = Opening(l);
            sb.AppendLine(string.Create(inv, $"| {map} | {l.Name} | {l.Width:0} x {l.Depth:0} | {l.Soldiers.Length} | {l.Zombies.Length} | {near} + {zombies} | {WinsBySeed(all, map, 0, 0)} | {WinsBySeed(all, map, 0, 1)} | {WinsBySeed(all, map, 2, 0)} | {time} | {Median(all, map, m => m.LifeLost, false):0} | {Median(all, map, m => m.Restores, false):0} | {NoCoinWins(all, map, 0, 0)} | {NoCoinWins(all, map, 0, 1)} | {NoCoinWins(all, map, 2, 0)} | {HitRate(all, map):0.00} |"));
        }
        sb.AppendLine();
        var (lifeRise, timeRise) = (Rank(all, m => m.LifeLost, false), Rank(all, m => m.Seconds, true));
        sb.AppendLine(string.Create(inv, $"How steadily the curve rises: the rank correlation (Spearman) of the map's number with the median life lost is {lifeRise:0.00}, with the median time to clear {timeRise:0.00} (1 would be a strict rise from every map to the next)."));
        sb.AppendLine();
        sb.AppendLine(string.Create(inv, $"The bot without coins (soldier 0, joystick, all maps) takes {HitRate(all):0.00} hits a second alive; {Motion(all)}."));
        sb.AppendLine();
        sb.AppendLine("![No coins: share of soldier 0's matches won; with restores: median life lost, per map](maps.png)");
        sb.AppendLine();
        sb.AppendLine("## Targets");
        sb.AppendLine();
        sb.AppendLine("| Target | Figure | Wanted | |");
        sb.AppendLine("|---|---:|---|---|");
        foreach (var t in targets)
            sb.AppendLine(string.Create(inv, $"| {t.Name}{(t.Note.Length > 0 ? $" ({t.Note})" : "")} | {t.Value:0.#} {t.Unit} | {t.Wanted} | {(t.Held ? "ok" : "missed")} |"));
        sb.AppendLine();
        sb.AppendLine("## A campaign");
        sb.AppendLine();
        sb.AppendLine($"Soldier 0 in joystick mode plays maps 0 to 19 in order on one store that starts fresh ({FirstRunCoins} coins); the coins");
        sb.AppendLine($"won and those spent on restores are kept from map to map. A lost map is played again (at most {CampaignTries} tries);");
        sb.AppendLine($"each cell gives the coins after the map, the restores bought on it and, after a slash, the tries it took when more");
        sb.AppendLine($"than one. Soldier 1 costs {Soldier1Price} coins and soldier 2 {Soldier2Price}.");
        sb.AppendLine();
        sb.Append("| Map |");
        for (int k = 0; k < campaigns.Length; k++) sb.Append(inv, $" seed {seedBase + k + 1} |");
        sb.AppendLine();
        sb.Append("|---:|");
        for (int k = 0; k < campaigns.Length; k++) sb.Append("---:|");
        sb.AppendLine();
        for (int map = 0; map < Maps; map++)
        {
            sb.Append(inv, $"| {map} |");
            foreach (var steps in campaigns)
            {
                var s = steps?.Find(x => x.Map == map);
                if (s is not { } step) sb.Append(" - |");
                else if (!step.Won) sb.Append(inv, $" stalled ({step.Restores} restores) |");
                else sb.Append(inv, $" {step.CoinsAfter}, {step.Restores} restores{(step.Tries > 1 ? $" /{step.Tries}" : "")} |");
            }
            sb.AppendLine();
        }
        sb.Append("| restores |");
        foreach (var steps in campaigns) sb.Append(inv, $" {(steps ?? []).Sum(s => s.Restores)} |");
        sb.AppendLine();
        foreach (var (price, who) in new[] { (Soldier1Price, "soldier 1"), (Soldier2Price, "soldier 2") })
        {
            sb.Append(inv, $"| {who} affordable after |");
            foreach (var steps in campaigns)
            {
                var first = (steps ?? []).FindIndex(s => s.CoinsAfter >= price);
                sb.Append(first < 0 ? " never |" : string.Create(inv, $" map {steps![first].Map} |"));
            }
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("## What the camera shows");
        sb.AppendLine();
        sb.AppendLine("Over every match above: the share of enemy shots fired by a soldier outside the 1280x720 window, and the share of the");
        sb.AppendLine("time enemy soldiers spend engaging the player that they spend inside it.");
        sb.AppendLine();
        sb.AppendLine("| Map | Enemy shots | From off screen | Engaged soldiers in view |");
        sb.AppendLine("|---:|---:|---:|---:|");
        for (int map = 0; map < Maps; map++)
        {
            var set = all.Where(m => m.Map == map).ToList();
            sb.AppendLine(string.Create(inv, $"| {map} | {set.Sum(m => m.Shots)} | {OffScreenShare(all, map):0.0} % | {Share(set.Sum(m => m.EngagedInView), set.Sum(m => m.Engaged)):0.0} % |"));
        }
        var (worst, worstShare) = WorstOffScreen(all);
        sb.AppendLine();
        sb.AppendLine(string.Create(inv, $"Worst map for shots from off screen: map {worst}, {worstShare:0.0} %; all maps {Share(all.Sum(m => m.OffScreen), all.Sum(m => m.Shots)):0.0} % of {all.Sum(m => m.Shots)} shots; engaged soldiers in view {Share(all.Sum(m => m.EngagedInView), all.Sum(m => m.Engaged)):0.0} % of the time."));
        sb.AppendLine();
        string failures = failed > 0 ? $"; {failed} matches failed to report" : "";
        sb.AppendLine(string.Create(inv, $"{all.Count} matches and {campaigns.Length} campaigns in {took.TotalMinutes:0.0} minutes, {jobs} child processes at a time{failures}; {DateTime.UtcNow:yyyy-MM-dd}."));
        return sb.ToString();
    }

    /// <summary>The opening pressure: soldiers standing or patrolling within engagement reach of the start, zombies near it.</summary>
    static (int Soldiers, int Zombies) Opening(LevelData l)
    {
        var start = new Vector2(l.PlayerStart.X, l.PlayerStart.Z);
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        int soldiers = l.Soldiers.Count(s => Vector2.Distance(Flat(s.Position), start) <= 54f || s.Patrol.Any(p => Vector2.Distance(Flat(p), start) <= 54f));
        int zombies = l.Zombies.Count(z => Vector2.Distance(Flat(z.Position), start) <= 45f);
        return (soldiers, zombies);
    }

    /// <summary>Spearman's rank correlation of the map's number with the median of <paramref name="value"/> (soldier 0, joystick).</summary>
    public static double Rank(List<Match> all, Func<Match, double> value, bool wonOnly)
    {
        var medians = new List<(int Map, double Value)>();
        for (int map = 0; map < Maps; map++)
        {
            double v = Median(all, map, value, wonOnly);
            if (!double.IsNaN(v)) medians.Add((map, v));
        }
        // A correlation needs at least two maps.
        if (medians.Count < 2) return double.NaN;
        var ranks = Ranks(medians.Select(m => m.Value).ToArray());
        // The map numbers are ranked too, because maps without a median leave gaps: maps 0, 3 and
        // 5 become 1, 2 and 3.
        var order = Ranks(medians.Select(m => (double)m.Map).ToArray());
        // The mean of the ranks 1 to n, 10.5 for twenty maps. Ties do not shift it, as they share
        // the mean of the ranks they cover.
        double mean = (medians.Count + 1) / 2.0, cov = 0, va = 0, vb = 0;
        for (int i = 0; i < ranks.Length; i++)
        {
            cov += (ranks[i] - mean) * (order[i] - mean);
            va += (ranks[i] - mean) * (ranks[i] - mean);
            vb += (order[i] - mean) * (order[i] - mean);
        }
        // If all medians are equal their ranks do not vary and the quotient is undefined, so NaN
        // is returned.
        return va == 0 || vb == 0 ? double.NaN : cov / Math.Sqrt(va * vb);
    }

    /// <summary>Ranks from 1, ties sharing the mean of their ranks.</summary>
    static double[] Ranks(double[] values)
    {
        // Positions in values, ordered by value: index[0] is where the smallest one sits.
        var index = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Length];
        for (int i = 0; i < index.Length;)
        {
            // Finds the end of the run of equal values that starts at i.
            int j = i;
            while (j + 1 < index.Length && values[index[j + 1]] == values[index[i]]) j++;
            // i and j count from 0, hence the + 1. For 5, 7, 7, 9 the two sevens have i = 1 and j
            // = 2, so both get 2.5, and the ranks are 1, 2.5, 2.5, 4.
            for (int k = i; k <= j; k++) ranks[index[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return ranks;
    }

    static void Chart(List<Match> all, int seedBase, string file)
    {
        var xs = new double[Maps];
        var life = new double[Maps];
        var rate = new double[Maps];
        for (int map = 0; map < Maps; map++)
        {
            xs[map] = map;
            life[map] = Median(all, map, m => m.LifeLost, false);
            rate[map] = NoCoinRate(all, map);
        }
        var plot = new ScottPlot.Plot();
        var won = plot.Add.Scatter(xs, rate);
        won.LegendText = $"no coins: matches won, % (seeds {seedBase + 1}-{seedBase + NoCoinSeeds})";
        won.LineWidth = 2;
        won.MarkerSize = 7;
        var lost = plot.Add.Scatter(xs, life);
        lost.LegendText = $"with restores: life lost (median, seeds {seedBase + 1}-{seedBase + RestoreSeeds})";
        lost.LineWidth = 2;
        lost.MarkerSize = 7;
        lost.Axes.YAxis = plot.Axes.Right;
        plot.Title("Difficulty by map: soldier 0, joystick mode");
        plot.XLabel("map");
        plot.YLabel("matches won without coins, %");
        plot.Axes.Right.Label.Text = "life lost with restores";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Left.Min = 0;
        plot.Axes.Left.Max = 105;
        plot.Axes.Right.Min = 0;
        plot.Axes.Right.Max = Math.Max(1, life.Where(v => !double.IsNaN(v)).DefaultIfEmpty(1).Max()) * 1.1;
        plot.Axes.Bottom.Min = -0.5;
        plot.Axes.Bottom.Max = Maps - 0.5;
        // The won share falls from the upper left and the life lost climbs to the upper right: the top middle is free.
        plot.ShowLegend(ScottPlot.Alignment.UpperCenter);
        plot.SavePng(file, 900, 460);
    }
}
