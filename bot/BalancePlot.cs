using ScottPlot;

namespace Trellan.Bot;

/// <summary>
/// balance.png: the sword's damage and health on the left axis; on the right the sword's catalogue index and the
/// share of the last ten levels played that were won; wins and losses marked on the damage line. The x axis counts
/// levels played rather than the level number, which repeats after a loss.
/// </summary>
public static class BalancePlot
{
    public const int WinWindow = 10;

    public static void Write(string path, IReadOnlyList<LevelRecord> rows, string title)
    {
        var plot = new Plot();
        var played = new double[rows.Count];
        var damage = new double[rows.Count];
        var health = new double[rows.Count];
        var sword = new double[rows.Count];
        var winRate = WinRates(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            played[i] = i + 1;
            damage[i] = rows[i].Damage;
            health[i] = rows[i].Health;
            sword[i] = rows[i].WeaponIndex;
        }

        Line(plot, played, damage, "damage", "#D63B3B", 2);
        Line(plot, played, health, "health", "#2E9E4F", 1);
        AddMarks(plot, rows, played, damage, won: true);
        AddMarks(plot, rows, played, damage, won: false);

        // The index (0 to 4) and the win rate (0 to 1) share the right axis.
        var swordLine = Line(plot, played, sword, "sword index", "#3B5BD6", 2);
        swordLine.ConnectStyle = ConnectStyle.StepHorizontal;
        swordLine.Axes.YAxis = plot.Axes.Right;
        var rateLine = Line(plot, played, winRate, $"won, last {WinWindow} levels (share)", "#E0A800", 2);
        rateLine.LinePattern = LinePattern.Dashed;
        rateLine.Axes.YAxis = plot.Axes.Right;
        plot.Axes.SetLimitsY(0, 4.2, plot.Axes.Right);
        double top = Math.Max(damage.DefaultIfEmpty(0).Max(), health.DefaultIfEmpty(0).Max());
        plot.Axes.SetLimitsY(0, Math.Max(10, top * 1.1), plot.Axes.Left);

        plot.Title(title);
        plot.XLabel("levels played (a lost level is played again)");
        plot.YLabel("damage / health");
        plot.Axes.Right.Label.Text = "sword index / share won";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }

    /// <summary>For each level played, the share of wins among it and the levels before it, at most <see cref="WinWindow"/>.</summary>
    public static double[] WinRates(IReadOnlyList<LevelRecord> rows)
    {
        var rates = new double[rows.Count];
        int wins = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Won) wins++;
            if (i >= WinWindow && rows[i - WinWindow].Won) wins--;
            rates[i] = (double)wins / Math.Min(i + 1, WinWindow);
        }
        return rates;
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, double[] xs, double[] ys, string name, string color, float width)
    {
        var line = plot.Add.Scatter(xs, ys);
        line.LegendText = name;
        line.Color = Color.FromHex(color);
        line.LineWidth = width;
        line.MarkerSize = 0;
        return line;
    }

    private static void AddMarks(Plot plot, IReadOnlyList<LevelRecord> rows, double[] played, double[] damage, bool won)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Won != won) continue;
            xs.Add(played[i]);
            ys.Add(damage[i]);
        }
        if (xs.Count == 0) return;
        var marks = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
        marks.LegendText = won ? "won" : "lost";
        marks.Color = won ? Color.FromHex("#1F8A3A") : Color.FromHex("#C0392B");
        marks.MarkerShape = won ? MarkerShape.FilledCircle : MarkerShape.Cross;
        marks.MarkerSize = won ? 5 : 9;
    }
}
