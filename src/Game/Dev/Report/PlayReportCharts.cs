/*
 * Turns gathered play data and the bot's proving results into four PNG charts. Draw registers the
 * font, then builds, saves and disposes one plot after another; whoever calls a chart method
 * directly must dispose the plot it returns. Levels sit at zero-based positions on the axis in the
 * order of PlayData's list, and LevelTicks labels them from 1. The only state that changes between
 * calls is the flag that the font has been added, kept under a lock.
 */
using System.Globalization;
using Gobble.Proving;
using ScottPlot;

namespace Gobble.Report;

/// <summary>The play report's charts, drawn as PNG pictures with the game's font and colours.</summary>
public static class PlayReportCharts
{
    public const string FUNNEL = "funnel.png";
    public const string WIN_TIMES = "win-times.png";
    public const string DIFFICULTY = "difficulty.png";
    public const string SESSIONS = "sessions.png";
    public const int WIDTH = 900;
    public const int HEIGHT = 420;

    /// <summary>
    /// UseFont registers the font file under this name and NewPlot asks for it by the same name.
    /// </summary>
    private const string FONT = "Comfortaa";

    private static readonly Color Ink = Color.FromHex("#4A2B45");
    private static readonly Color Orange = Color.FromHex("#FF8A3D");
    private static readonly Color Green = Color.FromHex("#58C95B");
    private static readonly Color Pink = Color.FromHex("#FF5C7A");
    private static readonly Color Sky = Color.FromHex("#4CC3E0");
    private static readonly Color Plum = Color.FromHex("#8E5CC9");
    private static readonly Lock FontLock = new();
    private static bool _fontAdded;

    /// <summary>Draws every chart into <paramref name="folder"/>; returns the pictures' file names in page order.</summary>
    public static IReadOnlyList<string> Draw(string folder, PlayData data, IReadOnlyList<ProvedLevel> proving, string contentRoot)
    {
        // Comes before the first plot, because NewPlot sets the font by its registered name.
        UseFont(contentRoot);
        using (var funnel = Funnel(data)) Save(funnel, folder, FUNNEL);
        using (var winTimes = WinTimes(data)) Save(winTimes, folder, WIN_TIMES);
        using (var difficulty = Difficulty(data, proving)) Save(difficulty, folder, DIFFICULTY);
        using (var sessions = Sessions(data)) Save(sessions, folder, SESSIONS);
        return [FUNNEL, WIN_TIMES, DIFFICULTY, SESSIONS];
    }

    /// <summary>Starts, wins, losses and continues side by side for each level, and for the random levels past the list.</summary>
    public static Plot Funnel(PlayData data)
    {
        var plot = NewPlot("Funnel per level", "level", "attempts");
        // The levels past the list come last, so their index equals the number of designed levels,
        // which is where LevelTicks puts "past".
        var funnels = data.Levels.Append(data.PastTheList).ToList();
        (string Name, Color Color, Func<LevelFunnel, long> Count)[] series =
        [
            ("starts", Sky, f => f.Starts), ("wins", Green, f => f.Wins), ("losses", Pink, f => f.Losses), ("continues", Plum, f => f.Continues),
        ];
        // Four bars of 0.2 take 0.8 of the one unit each level has, leaving a gap of 0.2 between
        // neighbouring groups.
        const double width = 0.2;
        var bars = new List<Bar>();
        for (var level = 0; level < funnels.Count; level++)
        {
            for (var s = 0; s < series.Length; s++)
            {
                // The 1.5 is the middle of the series indexes 0 to 3 and centres the group on its
                // tick: index 2 gets bars at 1.7, 1.9, 2.1 and 2.3. Another number of series needs
                // another middle and width.
                bars.Add(new Bar
                {
                    Position = level + (s - 1.5) * width,
                    Value = series[s].Count(funnels[level]),
                    FillColor = series[s].Color,
                    LineWidth = 0,
                    Size = width * 0.92,
                });
            }
        }
        plot.Add.Bars(bars);
        // Colours are set on single bars, so the legend gets its entries by hand, one per series.
        foreach (var (name, color, _) in series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = color });
        plot.ShowLegend(Alignment.UpperCenter);
        plot.Legend.Orientation = Orientation.Horizontal;
        LevelTicks(plot, data.LevelNames.Count, withPastTheList: true);
        // Headroom for the legend over the bars.
        plot.Axes.Margins(bottom: 0, top: 0.22);
        return plot;
    }

    /// <summary>How many wins left how many whole seconds on the timer, over every level.</summary>
    public static Plot WinTimes(PlayData data)
    {
        var plot = NewPlot("Time left at a win", "seconds left", "wins");
        var counts = new SortedDictionary<int, long>();
        foreach (var level in data.Levels.Append(data.PastTheList))
        {
            foreach (var (seconds, count) in level.WinTimes) counts[seconds] = counts.GetValueOrDefault(seconds) + count;
        }
        plot.Add.Bars(counts.Select(c => new Bar { Position = c.Key, Value = c.Value, FillColor = Orange, LineWidth = 0, Size = 0.9 }).ToList());
        plot.Axes.Margins(bottom: 0);
        // Without wins there is no first or last key to take, so a fixed empty frame is shown.
        // Otherwise the axis takes in 0 and leaves 0.7 at each end, more than half a bar: wins at
        // 3 to 12 seconds give -0.7 to 12.7.
        if (counts.Count == 0) plot.Axes.SetLimits(0, 30, 0, 1);
        else plot.Axes.SetLimitsX(Math.Min(0, counts.Keys.First()) - 0.7, counts.Keys.Last() + 0.7);
        return plot;
    }

    /// <summary>The bot's difficulty of each designed level beside the share of the players' attempts lost there.</summary>
    public static Plot Difficulty(PlayData data, IReadOnlyList<ProvedLevel> proving)
    {
        var plot = NewPlot("Difficulty across the level list", "level", "percent");
        // Grouping keeps the first result when a level name occurs twice, where ToDictionary alone
        // would throw. Names must match exactly, case included.
        var byName = proving.GroupBy(p => p.level, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var xs = Enumerable.Range(0, data.LevelNames.Count).Select(i => (double)i).ToArray();
        // A level without a proving result becomes NaN rather than 0, which would pass it off as
        // one of no difficulty.
        var bot = data.LevelNames.Select(n => byName.TryGetValue(n, out var p) ? p.difficulty : double.NaN).ToArray();
        // PlayData makes one funnel per name in the same order, so these values line up with xs.
        // LossRate is NaN until an attempt has ended.
        var lost = data.Levels.Select(l => (double)l.LossRate).ToArray();
        var botLine = plot.Add.Scatter(xs, bot, Orange);
        botLine.LegendText = "bot: share of the time needed";
        botLine.LineWidth = 3;
        botLine.MarkerSize = 9;
        var playersLine = plot.Add.Scatter(xs, lost, Plum);
        playersLine.LegendText = "players: attempts lost";
        playersLine.LineWidth = 3;
        playersLine.MarkerSize = 9;
        var limit = plot.Add.HorizontalLine(100, 1, Pink, LinePattern.Dashed);
        limit.LegendText = "the whole time";
        plot.ShowLegend(Alignment.UpperLeft);
        LevelTicks(plot, data.LevelNames.Count, withPastTheList: false);
        // NaN is filtered out before Max, and DefaultIfEmpty covers the case where nothing finite
        // is left. The top is at least 110, which keeps the line at 100 in view, and a highest
        // value of 140 raises it to 150.
        plot.Axes.SetLimitsY(0, Math.Max(110, bot.Concat(lost).Where(double.IsFinite).DefaultIfEmpty(0).Max() + 10));
        return plot;
    }

    /// <summary>Distinct sessions on each day, by the UTC day of their events.</summary>
    public static Plot Sessions(PlayData data)
    {
        var plot = NewPlot("Sessions per day", "day (UTC)", "sessions");
        var days = data.SessionsPerDay.ToList();
        // The position is the day number itself, so days without sessions keep an empty place.
        plot.Add.Bars(days.Select(d => new Bar { Position = d.Key, Value = d.Value, FillColor = Sky, LineWidth = 0, Size = 0.8 }).ToList());
        if (days.Count > 0)
        {
            // At most a dozen dates under the bars, evenly spread.
            var step = Math.Max(1, (days[^1].Key - days[0].Key + 1 + 11) / 12);
            // For 30 days the step is (30 + 11) / 12 = 3, which gives 29 / 3 + 1 = 10 dates, the
            // first on the first day and the last on the 28th. The last day has a date only when
            // the step lands on it.
            var ticks = Enumerable.Range(0, (days[^1].Key - days[0].Key) / step + 1).Select(i => days[0].Key + i * step).ToArray();
            plot.Axes.Bottom.SetTicks(ticks.Select(t => (double)t).ToArray(),
                ticks.Select(t => DateOnly.FromDayNumber(t).ToString("MMM d", CultureInfo.InvariantCulture)).ToArray());
        }
        else
        {
            plot.Axes.SetLimits(0, 1, 0, 1);
        }
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(FONT);
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.Axes.Title.Label.ForeColor = Ink;
        plot.FigureBackground.Color = Color.FromHex("#FFF7E8");
        plot.DataBackground.Color = Colors.White;
        return plot;
    }

    /// <summary>
    /// With three levels and the extra tick, positions 0 to 3 read "1", "2", "3" and "past".
    /// </summary>
    private static void LevelTicks(Plot plot, int levels, bool withPastTheList)
    {
        var positions = Enumerable.Range(0, levels + (withPastTheList ? 1 : 0)).Select(i => (double)i).ToArray();
        var labels = positions.Select(p => p < levels ? ((int)p + 1).ToString(CultureInfo.InvariantCulture) : "past").ToArray();
        plot.Axes.Bottom.SetTicks(positions, labels);
    }

    private static void Save(Plot plot, string folder, string name) => plot.SavePng(Path.Combine(folder, name), WIDTH, HEIGHT);

    private static void UseFont(string contentRoot)
    {
        lock (FontLock)
        {
            // The font is added once per process, so the content root of the first successful call
            // is the one that counts.
            if (_fontAdded) return;
            Fonts.AddFontFile(FONT, Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf"));
            // Set only after the font was added, so a call that throws leaves the next one free to
            // try again.
            _fontAdded = true;
        }
    }
}
