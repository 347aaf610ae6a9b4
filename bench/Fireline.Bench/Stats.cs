using System.Diagnostics;

namespace Fireline.Bench;

/// <summary>Per-frame samples in milliseconds, summarised as median and tail percentiles.</summary>
public sealed class Samples(int capacity)
{
    readonly double[] values = new double[capacity];

    public int Count { get; private set; }

    public void Add(double ms) => values[Count++] = ms;

    public void AddTicks(long ticks) => Add(ticks * 1000.0 / Stopwatch.Frequency);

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
}

/// <summary>The table the bench prints: one row per figure.</summary>
public static class Report
{
    public static void Header()
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {CpuModel()}, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}");
        Console.WriteLine($"{"figure",-44} {"median",10} {"p95",10} {"p99",10}  {"target",-22} note");
    }

    public static void Row(string figure, double median, double p95, double p99, string unit, string target, string note = "") =>
        Console.WriteLine($"{figure,-44} {Fmt(median, unit),10} {Fmt(p95, unit),10} {Fmt(p99, unit),10}  {target,-22} {note}");

    public static void Row(string figure, Samples s, string target, string note = "") =>
        Row(figure, s.Median, s.Percentile(95), s.Percentile(99), "ms", target, note);

    public static void Value(string figure, double value, string unit, string target, string note = "") =>
        Console.WriteLine($"{figure,-44} {Fmt(value, unit),10} {"",10} {"",10}  {target,-22} {note}");

    static string Fmt(double v, string unit) => double.IsNaN(v) ? "-" : unit switch
    {
        "ms" => $"{v:0.000} ms",
        "B" => $"{v:0} B",
        "MB" => $"{v:0} MB",
        "fps" => $"{v:0} fps",
        _ => $"{v:0.###} {unit}",
    };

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
}
