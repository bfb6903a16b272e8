/*
 * Turns already counted play data, the bot's proving results and a list of chart names into one
 * HTML string. Html builds it in a single pass over a StringBuilder: head and summary, pictures,
 * one table row a level, closing notes. It touches no file itself; ReportCommand.Run gathers the
 * inputs, calls it once the charts are drawn and saves the result under FILE. Strings from outside
 * go through Text, and figures that may be undefined go through Number.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Gobble.Proving;

namespace Gobble.Report;

/// <summary>
/// The play report as one HTML page beside its chart pictures. Every text that comes from the files read (level names,
/// paths) is HTML-escaped: the files are the players' and the designers', not ours.
/// </summary>
public static class PlayReportPage
{
    public const string FILE = "index.html";

    public static string Html(PlayData data, IReadOnlyList<ProvedLevel> proving, IReadOnlyList<string> charts, string source)
    {
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Gobble play report</title>
            <style>
            body { font-family: sans-serif; background: #FFF7E8; color: #4A2B45; margin: 2em auto; max-width: 960px; }
            h1 { color: #F0642E; } table { border-collapse: collapse; margin: 1em 0; }
            th, td { padding: 4px 10px; border-bottom: 1px solid #F5E4C8; text-align: right; }
            th:first-child, td:first-child { text-align: left; } img { max-width: 100%; border-radius: 12px; }
            .note { color: #7A5A70; }
            </style></head><body>
            <h1>Gobble play report</h1>

            """);
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">{Text(source)}: {data.Files.Count} player file(s), {data.Events:N0} events");
        if (data.SkippedLines > 0) html.Append(CultureInfo.InvariantCulture, $", {data.SkippedLines:N0} damaged or unreadable lines passed over");
        html.Append(".</p>\n");
        foreach (var chart in charts) html.Append(CultureInfo.InvariantCulture, $"<p><img src=\"{Text(chart)}\" alt=\"{Text(Path.GetFileNameWithoutExtension(chart))}\"></p>\n");

        html.Append("<h2>Levels</h2>\n<table><tr><th>level</th><th>starts</th><th>wins</th><th>losses</th><th>continues</th>"
                    + "<th>lost %</th><th>median s left</th><th>bot wins</th><th>bot difficulty</th></tr>\n");
        // Grouping first lets a level that was proved more than once through: its first entry
        // wins, where a plain ToDictionary would throw on the second. Names match ordinally, so a
        // difference in case leaves the bot's cells blank.
        var byName = proving.GroupBy(p => p.level, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        // Runs one step beyond the last index on purpose: with 30 levels, i = 30 is the extra row
        // for PastTheList. isPast must guard each lookup by i, as Levels has no entry there.
        for (var i = 0; i <= data.Levels.Count; i++)
        {
            var isPast = i == data.Levels.Count;
            var funnel = isPast ? data.PastTheList : data.Levels[i];
            var name = isPast ? "past the list (random levels)" : $"{i + 1}. {data.LevelNames[i]}";
            var bot = isPast ? null : byName.GetValueOrDefault(data.LevelNames[i]);
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{Text(name)}</td><td>{funnel.Starts:N0}</td><td>{funnel.Wins:N0}</td><td>{funnel.Losses:N0}</td>");
            html.Append(CultureInfo.InvariantCulture, $"<td>{funnel.Continues:N0}</td><td>{Number(funnel.LossRate, "0")}</td><td>{Number(funnel.MedianWinTime, "0")}</td>");
            // The conditional yields a finished string, so the invariant culture has to be asked
            // for here rather than in Append.
            html.Append(bot == null ? "<td></td><td></td>" : FormattableString.Invariant($"<td>{bot.wins}/{bot.runs}</td><td>{bot.difficulty:0}</td>"));
            html.Append("</tr>\n");
        }
        html.Append("""
            </table>
            <p class="note">A continue is a rewarded video shown between a loss and the level's next start. Bot difficulty: the median
            share of the level's time the bot needs over its seeded runs, in percent; a lost run counts 100 plus the share of food
            it left. Sessions are told apart by their session number and counted on each day their events fall on.</p>
            </body></html>

            """);
        return html.ToString();
    }

    /// <summary>
    /// Quotes become entities too, so the result can stand inside the double-quoted src and alt
    /// attributes as well as between tags.
    /// </summary>
    private static string Text(string value) => WebUtility.HtmlEncode(value);

    /// <summary>
    /// NaN and the infinities give an empty cell instead of a word in a column of figures.
    /// </summary>
    private static string Number(float value, string format) => float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "";
}
