/*
 * Turns the hourly figures of an autoplay run into PNG charts and a chart list in the summary.
 * Main checks the arguments and the file, has Csv parse the whole table into numbers, then draws
 * one chart after another from its columns, with the hour column as the shared x axis. Each saved
 * chart is added to one list, which is written into summary.md at the end. Bad usage or a missing
 * CSV returns 2 and a table without rows returns 1, while malformed data or a missing column ends
 * in an exception.
 */
using System.Globalization;
using ScottPlot;

namespace MergeLane.AutoplayReport;

/// <summary>
/// Draws the charts of an autoplay report folder from its hours.csv (written by the game's --autoplay) into
/// charts/*.png and lists them at the end of summary.md.
/// Usage: AutoplayReport REPORT_DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: AutoplayReport REPORT_DIR"); return 2; }
        var dir = args[0];
        var csv = Path.Combine(dir, "hours.csv");
        if (!File.Exists(csv)) { Console.Error.WriteLine($"no hours.csv in {dir}: run the game with --autoplay first"); return 2; }
        var table = Csv.Read(csv);
        // Past this check there is at least one row, which rate.Max() below relies on, as it
        // throws on an empty array.
        if (table.Rows.Count == 0) { Console.Error.WriteLine($"{csv} has no rows"); return 1; }
        var charts = Path.Combine(dir, "charts");
        Directory.CreateDirectory(charts);
        var hour = table.Column("hour");
        var made = new List<(string File, string Title)>();

        // Draws one line chart with a series per named column and records it in made, so the order
        // of the calls is the order in the summary.
        void Lines(string file, string title, string yLabel, params (string Column, string Label)[] series)
        {
            var plot = new Plot();
            foreach (var (column, label) in series)
            {
                var s = plot.Add.Scatter(hour, table.Column(column));
                s.LegendText = label;
                s.MarkerSize = 3;
            }
            plot.Title(title);
            plot.XLabel("game hours played");
            plot.YLabel(yLabel);
            plot.ShowLegend(Alignment.UpperLeft);
            plot.SavePng(Path.Combine(charts, file), 900, 500);
            made.Add((file, title));
        }

        Lines("levels.png", "Progress", "level",
            ("game_level", "game level (battle)"), ("hero_level", "highest hero level"), ("player_level", "player level"));
        Lines("money.png", "Red-pocket money", "money (1/10000 yuan)", ("money", "money held"));
        Lines("gold_energy.png", "Gold and energy at the end of each hour", "amount", ("gold", "gold"), ("energy", "energy"));
        Lines("adverts.png", "Rewarded videos counted by the server", "adverts", ("ad_count", "adverts (total)"));

        // defeats and battles per hour as bars
        {
            var plot = new Plot();
            var v = table.Column("victories");
            var d = table.Column("defeats");
            var rate = new double[hour.Length];
            for (var i = 0; i < hour.Length; i++)
            {
                // The columns are running totals, so an hour's own count is the difference from
                // the row before, and the first row counts from 0. With victories going from 10 to
                // 16 and defeats from 2 to 4, dv is 6 and dd is 2, a loss rate of 25%.
                var dv = v[i] - (i > 0 ? v[i - 1] : 0);
                var dd = d[i] - (i > 0 ? d[i - 1] : 0);
                // An hour without battles gets 0 instead of a division by zero.
                rate[i] = dv + dd > 0 ? 100.0 * dd / (dv + dd) : 0;
            }
            var bars = plot.Add.Bars(hour, rate);
            bars.LegendText = "defeats per battle (%)";
            plot.Title("Loss rate by hour");
            plot.XLabel("game hours played");
            plot.YLabel("% of battles lost");
            // Leaves 15% of headroom above the tallest bar, so a peak of 40 gives a top of 46; the
            // minimum of 10 keeps a usable axis when the rates are all 0.
            plot.Axes.SetLimitsY(0, Math.Max(10, rate.Max() * 1.15));
            plot.SavePng(Path.Combine(charts, "loss_rate.png"), 900, 500);
            made.Add(("loss_rate.png", "Loss rate by hour"));
        }

        // money by source, stacked areas of the running totals drawn as lines of each source
        {
            var plot = new Plot();
            // Sources are found by prefix, so a new money_ column in the CSV gets its line without
            // a change here. The total, named just "money", doesn't match.
            foreach (var column in table.Names.Where(n => n.StartsWith("money_", StringComparison.Ordinal)))
            {
                var values = table.Column(column);
                // A source that never paid would only add a flat line and a legend entry.
                if (values.All(x => x == 0)) continue;
                var s = plot.Add.Scatter(hour, values);
                s.LegendText = column["money_".Length..];
                s.MarkerSize = 0;
                s.LineWidth = 2;
            }
            plot.Title("Money gained by source (running totals)");
            plot.XLabel("game hours played");
            plot.YLabel("money (1/10000 yuan)");
            plot.ShowLegend(Alignment.UpperLeft);
            plot.SavePng(Path.Combine(charts, "money_by_source.png"), 900, 500);
            made.Add(("money_by_source.png", "Money gained by source"));
        }

        var summary = Path.Combine(dir, "summary.md");
        var text = File.Exists(summary) ? File.ReadAllText(summary) : "# Autoplay summary\n";
        var marker = "\n## Charts\n";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        // Cuts off the chart list of an earlier run so that a rerun replaces it; whatever follows
        // that heading goes with it, so the section must stay last.
        if (at >= 0) text = text[..at];
        text = text.TrimEnd() + "\n" + marker + "\n" + string.Concat(made.Select(m => $"- {m.Title}: charts/{m.File}\n"));
        File.WriteAllText(summary, text);
        Console.WriteLine($"{made.Count} charts in {charts}");
        return 0;
    }
}

/// <summary>A CSV file of numbers with a header line.</summary>
internal sealed class Csv
{
    public List<string> Names = new();
    public List<double[]> Rows = new();

    public static Csv Read(string path)
    {
        var csv = new Csv();
        var lines = File.ReadAllLines(path).Where(l => l.Trim().Length > 0).ToList();
        // An empty file gives a table without names or rows, which Main reports as having no rows.
        if (lines.Count == 0) return csv;
        csv.Names = lines[0].Split(',').Select(n => n.Trim()).ToList();
        for (var i = 1; i < lines.Count; i++)
        {
            // A plain split without quoting rules, so a value can't contain a comma.
            var cells = lines[i].Split(',');
            // Rows as wide as the header are what lets Column index each row without a check.
            if (cells.Length != csv.Names.Count) throw new InvalidDataException($"{path} line {i + 1}: {cells.Length} values, {csv.Names.Count} expected");
            // The invariant culture reads "1.5" the same under any regional setting.
            csv.Rows.Add(cells.Select(c => double.TryParse(c, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
                : throw new InvalidDataException($"{path} line {i + 1}: \"{c}\" is not a number")).ToArray());
        }
        return csv;
    }

    public double[] Column(string name)
    {
        // The match is exact, including case; of two columns with the same name the first is used.
        var i = Names.IndexOf(name);
        if (i < 0) throw new InvalidDataException($"hours.csv has no column \"{name}\"");
        return Rows.Select(r => r[i]).ToArray();
    }
}
