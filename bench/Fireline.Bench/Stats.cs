/*
 * Stores frame times and prints the bench's table from them. Callers fill a Samples through Add or
 * AddTicks, and Report reads its percentiles when a row is printed. Row and Value also record
 * failed targets in Missed, which is static and so gathers them over the whole process until the
 * program reads it at the end.
 */
using System.Diagnostics;

namespace Fireline.Bench;

/// <summary>Per-frame samples in milliseconds, summarised as median and tail percentiles.</summary>
public sealed class Samples(int capacity)
{
    /// <summary>
    /// At least one slot, because growth doubles the length and zero would stay zero.
    /// </summary>
    double[] values = new double[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public void Add(double ms)
    {
        if (Count == values.Length) Array.Resize(ref values, values.Length * 2);
        values[Count++] = ms;
    }

    public void AddTicks(long ticks) => Add(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>
    /// Interpolates between the two nearest ranks of a sorted copy, so the stored samples keep
    /// their order. For 1, 2, 3 and 10 at p95 the rank is 2.85, giving 3 + 7 * 0.85 = 8.95. Keep p
    /// within 0 to 100, or the index can leave the array.
    /// </summary>
    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        var sorted = values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        double rank = p / 100.0 * (Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public double Median => Percentile(50);

    public double Max => Percentile(100);

    /// <summary>
    /// Count / Total * 1000 gives frames per second: 120 frames in 2000 ms is 60.
    /// </summary>
    public double Total
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < Count; i++) sum += values[i];
            return sum;
        }
    }
}

/// <summary>The table the bench prints: one row per figure, with its target and whether it holds.</summary>
public static class Report
{
    /// <summary>Figures whose target did not hold, in the order printed.</summary>
    public static List<string> Missed { get; } = new();

    public static void Header()
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {CpuModel()}, .NET {Environment.Version}, {OsName()}, {DateTime.UtcNow:yyyy-MM-dd}");
        // These column widths are repeated in Row, Value and Skipped; change them together.
        Console.WriteLine($"{"figure",-46} {"median",11} {"p95",11} {"p99",11}  {"target",-26} {"",-6} note");
    }

    /// <summary>A row of three figures; <paramref name="held"/> is null for rows without a target.</summary>
    public static void Row(string figure, double median, double p95, double p99, string unit, string target, bool? held, string note = "")
    {
        Console.WriteLine($"{figure,-46} {Fmt(median, unit),11} {Fmt(p95, unit),11} {Fmt(p99, unit),11}  {target,-26} {Verdict(held),-6} {note}");
        // A null verdict is not equal to false, so rows without a target are not recorded.
        if (held == false) Missed.Add(figure);
    }

    public static void Row(string figure, Samples s, string target, bool? held, string note = "") =>
        Row(figure, s.Median, s.Percentile(95), s.Percentile(99), "ms", target, held, note);

    public static void Value(string figure, double value, string unit, string target, bool? held, string note = "")
    {
        Console.WriteLine($"{figure,-46} {Fmt(value, unit),11} {"",11} {"",11}  {target,-26} {Verdict(held),-6} {note}");
        if (held == false) Missed.Add(figure);
    }

    /// <summary>
    /// Leaves Missed alone, so a skipped figure does not fail a strict run.
    /// </summary>
    public static void Skipped(string figure, string target, string why) =>
        Console.WriteLine($"{figure,-46} {"-",11} {"",11} {"",11}  {target,-26} {"",-6} skipped: {why}");

    static string Verdict(bool? held) => held switch { true => "ok", false => "MISSED", null => "" };

    /// <summary>
    /// NaN is tested before the unit, so a figure without samples shows "-" whatever its unit.
    /// </summary>
    static string Fmt(double v, string unit) => double.IsNaN(v) ? "-" : unit switch
    {
        "ms" => $"{v:0.000} ms",
        "B" => $"{v:0.#} B",
        "MB" => $"{v:0} MB",
        "fps" => $"{v:0} fps",
        "" => $"{v:0}",
        _ => $"{v:0.##} {unit}",
    };

    /// <summary>
    /// ReadLines reads while the loop runs, so the whole loop sits inside the try; a missing file
    /// raises an IOException and leads to the fallback.
    /// </summary>
    static string CpuModel()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "unknown CPU";
    }

    static string OsName()
    {
        try
        {
            foreach (var line in File.ReadLines("/etc/os-release"))
                if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal)) return line["PRETTY_NAME=".Length..].Trim('"');
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    }
}
