using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fireline.Desktop;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Progress;

namespace Fireline.Bench;

/// <summary>
/// The maps group: the demo bot plays every built-in map from a fresh store (first-run coins, so up to ten restores)
/// for at most five minutes of game time, on three seeds, as soldier 0 in joystick and in tap mode and as soldier 2 in
/// joystick mode. Each match runs in a child process of its own (the battle's registrations are process-wide),
/// a few at a time. The results become docs/maps.md and the curve docs/maps.png.
/// </summary>
public static class MapCurve
{
    public const int Maps = 20;
    public const int FrameLimit = 18000;
    const float Dt = 1f / 60f;
    static readonly int[] Seeds = [1, 2, 3];

    /// <summary>The three ways of playing that are measured: soldier and control mode ("Controll": 0 joystick, 1 tap).</summary>
    static readonly (int Soldier, int Controll, string Label)[] Configs = [(0, 0, "soldier 0, joystick"), (0, 1, "soldier 0, tap"), (2, 0, "soldier 2, joystick")];

    /// <summary>One match's outcome, as the child reports it.</summary>
    public readonly record struct Match(int Map, int Soldier, int Controll, int Seed, bool Won, double Seconds, int LifeLost, int Restores, int Kills);

    // ---- the child's side ----

    /// <summary>Plays one match in this process as the program's headless battle would and prints its outcome.</summary>
    public static int Child(string[] args)
    {
        if (args.Length < 4 || !int.TryParse(args[0], out int map) || !int.TryParse(args[1], out int soldier)
            || !int.TryParse(args[2], out int controll) || !int.TryParse(args[3], out int seed))
        {
            Console.Error.WriteLine("bench: match needs MAP SOLDIER CONTROLL SEED");
            return 2;
        }
        var m = Play(map, soldier, controll, seed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match {m.Map} {m.Soldier} {m.Controll} {m.Seed} {(m.Won ? 1 : 0)} {m.Seconds:0.00} {m.LifeLost} {m.Restores} {m.Kills}"));
        return 0;
    }

    /// <summary>
    /// The match of <c>--headless --scene 2 --autoplay --seed S --frames 18000</c> on a fresh store with the soldier,
    /// control mode and map set; it ends early once the result screen has had its two seconds.
    /// </summary>
    public static Match Play(int map, int soldier, int controll, int seed)
    {
        var store = ProgressStore.InMemory();
        store.Set(StoreKeys.IsGameStart, 0);
        store.Set(StoreKeys.TotalCent, 20000);
        store.Set(StoreKeys.TurnSound, 1);
        store.Set(StoreKeys.Player0, 1);
        store.Set(soldier switch { 1 => StoreKeys.Player1, 2 => StoreKeys.Player2, _ => StoreKeys.Player0 }, 1);
        store.Set(StoreKeys.SelectSolider, soldier);
        store.Set(StoreKeys.Controll, controll);
        store.Set(StoreKeys.LevelPlay, map);
        var options = new LaunchOptions { Headless = true, Autoplay = true, Seed = seed, SceneIndex = SceneIds.BattleIndex, Offline = true };
        var input = new ScriptedInput { ScreenWidth = options.Width, ScreenHeight = options.Height };
        var rt = App.CreateRuntime(options, store, Fireline.Engine.Audio.SilentAudio.Instance, input);

        int lifeLost = 0, restores = 0, kills = 0;
        int? over = null;
        double seconds = double.NaN;
        int previous = -1;
        for (int f = 0; f < FrameLimit; f++)
        {
            rt.Step(Dt);
            var c = ControllPlayer.coltrplayer;
            if (c == null) continue;
            if (previous >= 0)
            {
                if (c.live < previous) lifeLost += previous - Math.Max(c.live, 0);
                else if (c.live > previous) restores++;
            }
            previous = c.live;
            kills = c.countDeath;
            if (over == null && (c.live <= 0 || rt.CurrentScene?.CountWithTag(Tags.Enemy) == 0))
            {
                over = f;
                if (c.live > 0) seconds = (f + 1) * Dt;
            }
            // The result screen comes up two seconds after the end, and with it the reward and the first-clear marker.
            if (over is int end && f - end > 150) break;
        }
        bool won = store.HasKey(StoreKeys.LevelCleared(map));
        return new Match(map, soldier, controll, seed, won, won ? seconds : double.NaN, lifeLost, restores, kills);
    }

    // ---- the parent's side ----

    /// <summary>Runs every match, <paramref name="jobs"/> at a time, writes the page and the chart, prints the table.</summary>
    public static void Run(string docs, int jobs)
    {
        var cases = new List<(int, int, int, int)>();
        for (int map = 0; map < Maps; map++)
            foreach (var (s, c, _) in Configs)
                foreach (int seed in Seeds)
                    cases.Add((map, s, c, seed));
        var results = new Match?[cases.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (map, s, c, seed) = cases[i];
            results[i] = RunChild(map, s, c, seed);
        });
        clock.Stop();
        var failed = Array.FindAll(results, r => r == null).Length;
        var matches = new List<Match>();
        foreach (var r in results)
            if (r is { } m) matches.Add(m);

        var levels = new LevelData[Maps];
        for (int map = 0; map < Maps; map++) levels[map] = LevelLoader.LoadBuiltIn(map);
        var page = Page(levels, matches, clock.Elapsed, jobs, failed);
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(docs, "maps.md"), page);
        Chart(matches, Path.Combine(docs, "maps.png"));
        Console.WriteLine(page);
        Report.Value("maps, matches played", matches.Count, "", $"{cases.Count} matches", failed == 0,
            $"{clock.Elapsed.TotalSeconds:0} s with {jobs} at a time; page {Path.Combine(docs, "maps.md")}");
        double lifeRise = Rank(matches, m => m.LifeLost, false), timeRise = Rank(matches, m => m.Seconds, true);
        Report.Value("maps, rise of life lost (Spearman)", lifeRise, "", "(1 = strict rise)", null, lifeRise.ToString("0.00", CultureInfo.InvariantCulture));
        Report.Value("maps, rise of time to clear (Spearman)", timeRise, "", "(1 = strict rise)", null, timeRise.ToString("0.00", CultureInfo.InvariantCulture));
        foreach (var (s, c, label) in Configs)
        {
            int need = s == 2 ? 3 : 2, maps = s == 0 && c == 1 ? 5 : Maps, held = 0;
            for (int map = 0; map < maps; map++)
                if (Wins(matches, map, s, c) >= need) held++;
            Report.Value($"maps, {label}: maps won {need} of 3", held, "", $"{maps} of {maps} (maps 0-{maps - 1})", held == maps);
        }
    }

    static Match? RunChild(int map, int soldier, int controll, int seed)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath!;
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(MapCurve).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add("match");
        foreach (int a in (ReadOnlySpan<int>)[map, soldier, controll, seed]) psi.ArgumentList.Add(a.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            var f = line.Trim().Split(' ');
            if (f.Length != 10 || f[0] != "match") continue;
            return new Match(Int(f[1]), Int(f[2]), Int(f[3]), Int(f[4]), f[5] == "1",
                double.Parse(f[6], CultureInfo.InvariantCulture), Int(f[7]), Int(f[8]), Int(f[9]));
        }
        Console.Error.WriteLine($"bench: match {map} {soldier} {controll} {seed} failed: {stderr.Result.Trim()}");
        return null;
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static int Wins(List<Match> all, int map, int soldier, int controll) =>
        all.Count(m => m.Map == map && m.Soldier == soldier && m.Controll == controll && m.Won);

    static string WinsBySeed(List<Match> all, int map, int soldier, int controll)
    {
        var sb = new StringBuilder();
        foreach (int seed in Seeds)
        {
            var m = all.Find(x => x.Map == map && x.Soldier == soldier && x.Controll == controll && x.Seed == seed);
            sb.Append(m.Map == map && m.Seed == seed ? (m.Won ? "W" : "L") : "?");
        }
        return $"{sb} {Wins(all, map, soldier, controll)}/3";
    }

    /// <summary>Median of soldier 0's joystick matches on the map: of the won ones for the time, of all for life and restores.</summary>
    static double Median(List<Match> all, int map, Func<Match, double> value, bool wonOnly)
    {
        var v = all.Where(m => m.Map == map && m.Soldier == 0 && m.Controll == 0 && (m.Won || !wonOnly)).Select(value).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static string Page(LevelData[] levels, List<Match> all, TimeSpan took, int jobs, int failed)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# The twenty maps");
        sb.AppendLine();
        sb.AppendLine("Made by `dotnet run -c Release --project bench/Fireline.Bench -- --only maps` from a real run: the demo bot");
        sb.AppendLine("(`--autoplay`) plays each map from a fresh store (20000 coins, so up to ten restores at 2000) for at most");
        sb.AppendLine($"5 minutes of game time ({FrameLimit} frames at 60 fps) on seeds 1, 2 and 3, as the command");
        sb.AppendLine("`--headless --scene 2 --autoplay --seed S --set LEVEL_PLAY=K --frames 18000` would. A win is the map's");
        sb.AppendLine("first-clear marker \"Level_K\" in the store at the end.");
        sb.AppendLine();
        sb.AppendLine("Wins are given per seed (W won, L lost) and counted: **S0 joy** is soldier 0 in joystick mode, **S0 tap** soldier 0");
        sb.AppendLine("in tap mode, **S2 joy** soldier 2 in joystick mode. Time, life lost and restores are medians over soldier 0's three");
        sb.AppendLine("joystick matches (time over the won ones only). Life lost counts every hit taken, across restores; soldier 0 has 16.");
        sb.AppendLine();
        sb.AppendLine("| Map | Name | Size (units) | Soldiers | Zombies | S0 joy | S0 tap | S2 joy | Time to clear (s) | Life lost | Restores |");
        sb.AppendLine("|---:|---|---|---:|---:|---|---|---|---:|---:|---:|");
        for (int map = 0; map < levels.Length; map++)
        {
            var l = levels[map];
            double t = Median(all, map, m => m.Seconds, true);
            string time = double.IsNaN(t) ? "-" : t.ToString("0", inv);
            sb.AppendLine(string.Create(inv, $"| {map} | {l.Name} | {l.Width:0} x {l.Depth:0} | {l.Soldiers.Length} | {l.Zombies.Length} | {WinsBySeed(all, map, 0, 0)} | {WinsBySeed(all, map, 0, 1)} | {WinsBySeed(all, map, 2, 0)} | {time} | {Median(all, map, m => m.LifeLost, false):0} | {Median(all, map, m => m.Restores, false):0} |"));
        }
        sb.AppendLine();
        var (lifeRise, timeRise) = (Rank(all, m => m.LifeLost, false), Rank(all, m => m.Seconds, true));
        sb.AppendLine(string.Create(inv, $"How steadily the curve rises: the rank correlation (Spearman) of the map's number with the median life lost is {lifeRise:0.00}, with the median time to clear {timeRise:0.00} (1 would be a strict rise from every map to the next)."));
        sb.AppendLine();
        sb.AppendLine("![Soldier 0 in joystick mode: median life lost and time to clear per map](maps.png)");
        sb.AppendLine();
        string failures = failed > 0 ? $"; {failed} matches failed to report" : "";
        sb.AppendLine(string.Create(inv, $"{all.Count} matches in {took.TotalMinutes:0.0} minutes, {jobs} child processes at a time{failures}; {DateTime.UtcNow:yyyy-MM-dd}."));
        return sb.ToString();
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
        if (medians.Count < 2) return double.NaN;
        var ranks = Ranks(medians.Select(m => m.Value).ToArray());
        var order = Ranks(medians.Select(m => (double)m.Map).ToArray());
        double mean = (medians.Count + 1) / 2.0, cov = 0, va = 0, vb = 0;
        for (int i = 0; i < ranks.Length; i++)
        {
            cov += (ranks[i] - mean) * (order[i] - mean);
            va += (ranks[i] - mean) * (ranks[i] - mean);
            vb += (order[i] - mean) * (order[i] - mean);
        }
        return va == 0 || vb == 0 ? double.NaN : cov / Math.Sqrt(va * vb);
    }

    /// <summary>Ranks from 1, ties sharing the mean of their ranks.</summary>
    static double[] Ranks(double[] values)
    {
        var index = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Length];
        for (int i = 0; i < index.Length;)
        {
            int j = i;
            while (j + 1 < index.Length && values[index[j + 1]] == values[index[i]]) j++;
            for (int k = i; k <= j; k++) ranks[index[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return ranks;
    }

    static void Chart(List<Match> all, string file)
    {
        var xs = new double[Maps];
        var life = new double[Maps];
        var time = new double[Maps];
        for (int map = 0; map < Maps; map++)
        {
            xs[map] = map;
            life[map] = Median(all, map, m => m.LifeLost, false);
            time[map] = Median(all, map, m => m.Seconds, true);
        }
        var plot = new ScottPlot.Plot();
        var lost = plot.Add.Scatter(xs, life);
        lost.LegendText = "life lost (median)";
        lost.LineWidth = 2;
        lost.MarkerSize = 7;
        var cleared = plot.Add.Scatter(xs, time);
        cleared.LegendText = "time to clear, s (median of wins)";
        cleared.LineWidth = 2;
        cleared.MarkerSize = 7;
        cleared.Axes.YAxis = plot.Axes.Right;
        plot.Title("Difficulty by map: soldier 0, joystick mode, seeds 1-3");
        plot.XLabel("map");
        plot.YLabel("life lost");
        plot.Axes.Right.Label.Text = "seconds to clear";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Left.Min = 0;
        plot.Axes.Left.Max = Math.Max(1, life.Where(v => !double.IsNaN(v)).DefaultIfEmpty(1).Max()) * 1.1;
        plot.Axes.Right.Min = 0;
        plot.Axes.Right.Max = Math.Max(1, time.Where(v => !double.IsNaN(v)).DefaultIfEmpty(1).Max()) * 1.1;
        plot.Axes.Bottom.Min = -0.5;
        plot.Axes.Bottom.Max = Maps - 0.5;
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(file, 900, 460);
    }
}
