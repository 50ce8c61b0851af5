using ScottPlot;

namespace Trellan.Bot;

/// <summary>
/// balance.png: coin balance, damage and health over the levels played, with wins and losses marked. The x axis
/// counts levels played rather than the level number, which repeats after a loss.
/// </summary>
public static class BalancePlot
{
    public static void Write(string path, IReadOnlyList<LevelRecord> rows, string title)
    {
        var plot = new Plot();
        var level = new double[rows.Count];
        var coins = new double[rows.Count];
        var damage = new double[rows.Count];
        var health = new double[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            level[i] = i + 1;
            coins[i] = rows[i].CoinBalanceAfter;
            damage[i] = rows[i].Damage;
            health[i] = rows[i].Health;
        }

        var coinLine = plot.Add.Scatter(level, coins);
        coinLine.LegendText = "coin balance";
        coinLine.Color = Color.FromHex("#E0A800");
        coinLine.LineWidth = 2;
        coinLine.MarkerSize = 0;

        // Damage and health share the right axis: they grow on a scale of their own.
        var damageLine = plot.Add.Scatter(level, damage);
        damageLine.LegendText = "damage";
        damageLine.Color = Color.FromHex("#D63B3B");
        damageLine.MarkerSize = 0;
        damageLine.Axes.YAxis = plot.Axes.Right;
        var healthLine = plot.Add.Scatter(level, health);
        healthLine.LegendText = "health";
        healthLine.Color = Color.FromHex("#2E9E4F");
        healthLine.MarkerSize = 0;
        healthLine.Axes.YAxis = plot.Axes.Right;

        AddMarks(plot, rows, level, coins, won: true);
        AddMarks(plot, rows, level, coins, won: false);

        plot.Title(title);
        plot.XLabel("levels played (a lost level is played again)");
        plot.YLabel("coins");
        plot.Axes.Right.Label.Text = "damage / health";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }

    private static void AddMarks(Plot plot, IReadOnlyList<LevelRecord> rows, double[] level, double[] coins, bool won)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Won != won) continue;
            xs.Add(level[i]);
            ys.Add(coins[i]);
        }
        if (xs.Count == 0) return;
        var marks = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
        marks.LegendText = won ? "won" : "lost";
        marks.Color = won ? Color.FromHex("#1F8A3A") : Color.FromHex("#C0392B");
        marks.MarkerShape = won ? MarkerShape.FilledCircle : MarkerShape.Cross;
        marks.MarkerSize = won ? 7 : 10;
    }
}
