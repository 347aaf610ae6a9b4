using ScottPlot;
using ScottPlot.TickGenerators;

namespace Fireline.Bench;

/// <summary>
/// docs/performance.png: frame cost against the number of opponents, ours beside the peer engine's on the shared
/// arena, and the game's own crowd battle, both axes on a log scale (a line of slope 1 is cost growing with the crowd).
/// </summary>
public static class Chart
{
    /// <summary>One line of the chart: a name and its median frame cost in ms by number of opponents.</summary>
    public sealed record Series(string Name, IReadOnlyList<(int Opponents, double Ms)> Points);

    public static void Write(string path, string subtitle, IReadOnlyList<Series> series)
    {
        var plot = new Plot();
        double lowest = double.MaxValue, highest = double.MinValue;
        foreach (var s in series)
        {
            var xs = new double[s.Points.Count];
            var ys = new double[s.Points.Count];
            for (int i = 0; i < xs.Length; i++)
            {
                xs[i] = Math.Log10(s.Points[i].Opponents);
                ys[i] = Math.Log10(s.Points[i].Ms);
                lowest = Math.Min(lowest, ys[i]);
                highest = Math.Max(highest, ys[i]);
            }
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = s.Name;
            line.LineWidth = 2;
            line.MarkerSize = 8;
            for (int i = 0; i < xs.Length; i++)
            {
                var label = plot.Add.Text($"{s.Points[i].Ms:0.###}", xs[i], ys[i]);
                label.LabelFontSize = 11;
                label.LabelFontColor = line.Color;
                label.OffsetY = -6;
                label.OffsetX = 6;
            }
        }

        plot.Axes.Bottom.TickGenerator = Decades(n => $"{n:0}");
        plot.Axes.Left.TickGenerator = Decades(ms => ms >= 1 ? $"{ms:0}" : $"{ms:0.###}");
        plot.Axes.SetLimits(0.8, 3.3, Math.Floor(lowest) - 0.05, Math.Ceiling(highest) + 0.05);
        plot.Title($"Frame cost by number of opponents\n{subtitle}");
        plot.XLabel("opponents (log scale)");
        plot.YLabel("median frame cost, ms (log scale)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 900, 560);
    }

    static NumericAutomatic Decades(Func<double, string> format) => new()
    {
        MinorTickGenerator = new LogMinorTickGenerator(),
        IntegerTicksOnly = true,
        LabelFormatter = v => format(Math.Pow(10, v)),
    };
}
