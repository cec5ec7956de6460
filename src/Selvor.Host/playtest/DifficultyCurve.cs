using ScottPlot;

namespace Selvor.Host.Playtest;

/// <summary>The difficulty curve: win rate per level, one line per skill, drawn to a PNG without a window.</summary>
internal static class DifficultyCurve
{
    /// <summary>Up to this many levels the axis names them; past it, numbers alone.</summary>
    private const int NamedLevels = 12;

    public static void Save(PlaytestReport report, string path)
    {
        var plot = new Plot();
        var rows = report.Rows();
        var levels = report.Meta.Levels;
        var skills = report.Meta.Skills;
        for (int k = 0; k < skills.Count; k++)
        {
            var mine = rows.Where(r => r.Skill == skills[k]).ToList();
            if (mine.Count == 0) continue;
            // Each skill a little to the side, so equal win rates do not hide one line under another.
            double shift = (k - (skills.Count - 1) / 2.0) * 0.06;
            var line = plot.Add.Scatter(mine.Select(r => r.Level + 1 + shift).ToArray(), mine.Select(r => r.WinRate * 100.0).ToArray());
            line.LegendText = skills[k];
            line.LineWidth = 2;
            line.MarkerSize = 8;
        }
        plot.Title("Win rate per level (" + report.Meta.Seeds + " seeds per skill)");
        plot.XLabel("level");
        plot.YLabel("win rate (%)");
        plot.Axes.SetLimitsY(-5, 105);
        if (levels.Count > 0) plot.Axes.SetLimitsX(0.5, levels.Count + 0.5);
        // Names fit under a short campaign; a long one is told by its numbers, or the names run into each other.
        bool named = levels.Count <= NamedLevels;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            levels.Select(l => (double)(l.Index + 1)).ToArray(), levels.Select(l => named ? (l.Index + 1) + "\n" + l.Name : (l.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1100, 560);
    }
}
