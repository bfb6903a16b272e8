/*
 * Tests how analytics logs become figures per level and a report page. Most tests write JSON lines
 * with Line, Win and WritePlayer into a temporary data folder, read it with PlayData.Read and
 * compare the counts through Funnel. Others feed the line reader a stream cut into small pieces,
 * play a test game and read its log, or run the report command itself. Level numbers in the log
 * are zero-based positions in the list of names handed to the reader.
 */
using System.Text;
using Gobble.Proving;
using Gobble.Report;

namespace Gobble.Tests.Dev;

public sealed class PlayReportTests
{
    private static readonly string[] Names = ["01-a", "02-b"];

    /// <summary>
    /// Builds one event as a line of JSON, each parameter wrapped in its kind and value. The extra
    /// text goes in front of the other parameters unescaped, so it must be valid JSON that ends in
    /// a comma.
    /// </summary>
    private static string Line(string time, string name, int level, int session = 1, string extra = "") =>
        "{\"time\":\"" + time + "\",\"name\":\"" + name + "\",\"parameters\":{" + extra
        + "\"event_timestamp\":{\"kind\":\"long\",\"value\":1},\"level_number\":{\"kind\":\"long\",\"value\":" + level
        + "},\"session_id\":{\"kind\":\"long\",\"value\":" + session + "},\"coins\":{\"kind\":\"long\",\"value\":0}}}";

    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a comma from the machine's culture
    /// would break the JSON.
    /// </summary>
    private static string Win(string time, int level, double left, int session = 1) =>
        Line(time, "level_completed", level, session, "\"attempts_count\":{\"kind\":\"long\",\"value\":1},\"win_time\":{\"kind\":\"double\",\"value\":"
            + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + "},");

    /// <summary>
    /// With no lines the file exists but is empty, which is how a test makes the reader fall back
    /// to another network's file.
    /// </summary>
    private static void WritePlayer(string dataFolder, string network, params string[] lines)
    {
        Directory.CreateDirectory(Path.Combine(dataFolder, "analytics"));
        File.WriteAllText(Path.Combine(dataFolder, "analytics", network + ".jsonl"), lines.Length == 0 ? "" : string.Join("\n", lines) + "\n");
    }

    [Fact]
    public void The_funnel_counts_starts_wins_losses_and_continues_per_level_and_past_the_list()
    {
        using var folder = new TempDirectory();
        WritePlayer(folder.Path, "firebase",
            """{"time":"2026-01-01T10:00:00.000Z","call":"Initialize"}""",
            Line("2026-01-01T10:00:01.000Z", "level_start", 0),
            Win("2026-01-01T10:00:20.000Z", 0, 12.4),
            Line("2026-01-01T10:00:30.000Z", "level_start", 1),
            Line("2026-01-01T10:01:00.000Z", "level_failed", 1),
            // A continue: the video between the loss and the next start of the level.
            Line("2026-01-01T10:01:05.000Z", "rewarded_show", 1),
            Line("2026-01-01T10:01:40.000Z", "level_start", 1),
            Line("2026-01-01T10:02:10.000Z", "level_failed", 1),
            // A restart: a new start without a video, then a video somewhere else that is no continue.
            Line("2026-01-01T10:02:20.000Z", "level_start", 1),
            Line("2026-01-01T10:02:25.000Z", "rewarded_show", 1),
            Win("2026-01-02T09:00:00.000Z", 1, 3.6, session: 2),
            Line("2026-01-02T09:00:10.000Z", "level_start", 7, session: 2));
        // The same events also went to the other networks: only one file per player is read.
        WritePlayer(folder.Path, "appmetrica", Line("2026-01-01T10:00:01.000Z", "level_start", 0));

        var data = PlayData.Read(folder.Path, Names);
        Assert.Single(data.Files);
        Assert.Equal((1, 1, 0, 0), Funnel(data.Levels[0]));
        // Level 1 starts at 10:00:30, 10:01:40 and 10:02:20. Only the second start follows a loss
        // and then a video, so one continue is counted.
        Assert.Equal((3, 1, 2, 1), Funnel(data.Levels[1]));
        // Level 7 lies beyond the two names, so its start is gathered here instead of being
        // dropped.
        Assert.Equal((1, 0, 0, 0), Funnel(data.PastTheList));
        // Win times come back in whole seconds: 12.4 becomes 12, and 3.6 below becomes 4.
        Assert.Equal(12f, data.Levels[0].MedianWinTime);
        Assert.Equal(4f, data.Levels[1].MedianWinTime);
        Assert.Equal(200f / 3f, data.Levels[1].LossRate, 3);
        // The Initialize line carries no event name and is not counted; the two video events are,
        // which makes 11.
        Assert.Equal(11, data.Events);
        // A session counts once a day however many events it sent: nine events of session 1 on the
        // first day make 1, two of session 2 on the next day make 1.
        Assert.Equal([(new DateOnly(2026, 1, 1).DayNumber, 1L), (new DateOnly(2026, 1, 2).DayNumber, 1L)],
            data.SessionsPerDay.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Damaged_lines_are_counted_and_passed_over_and_every_players_folder_is_read()
    {
        using var folder = new TempDirectory();
        var longLine = "{\"name\":\"level_start\",\"pad\":\"" + new string('x', AnalyticsLog.MAX_LINE_BYTES * 2) + "\"}";
        WritePlayer(Path.Combine(folder.Path, "player-1"), "firebase",
            Line("2026-01-01T10:00:00.000Z", "level_start", 0),
            "{not json",
            "[1, 2]",
            longLine,
            """{"time":"someday","name":"level_start","parameters":{"level_number":{"kind":"string","value":"zero"}}}""",
            """{"time":"2026-02-30T00:00:00Z","name":"level_start","parameters":{"level_number":{"kind":"double","value":1e300}}}""",
            Line("2026-01-01T10:00:09.000Z", "level_failed", 0));
        // A player whose Firebase file is empty: the next network's file is read.
        WritePlayer(Path.Combine(folder.Path, "player-2"), "firebase");
        WritePlayer(Path.Combine(folder.Path, "player-2"), "facebook", Line("2026-01-03T10:00:00.000Z", "level_start", 0, session: 5));

        var data = PlayData.Read(folder.Path, Names);
        Assert.Equal(2, data.Files.Count);
        Assert.EndsWith("facebook.jsonl", data.Files[1], StringComparison.Ordinal);
        // Skipped are the broken JSON, the array that is no object, and the line over the length
        // limit. An unusable time or level does not make a line damaged.
        Assert.Equal(3, data.SkippedLines);
        // Lines without a known level or time still count as events, in no level and on no day.
        Assert.Equal(5, data.Events);
        // One start from each player and one loss; the text "zero" and the number 1e300 must not
        // end up as level 0.
        Assert.Equal((2, 0, 1, 0), Funnel(data.Levels[0]));
        // These are 1 and 3 January; "someday" and 30 February are no dates and add no day.
        Assert.Equal(2, data.SessionsPerDay.Count);
    }

    [Fact]
    public void The_reader_takes_lines_split_anywhere_by_the_stream()
    {
        var lines = Enumerable.Range(0, 5000).Select(i => Line("2026-01-01T10:00:00.000Z", "level_start", i % 3)).ToList();
        // There is no line end after the last line, so the reader also has to hand out what is
        // left when the stream ends, and to cope with a carriage return before each newline.
        var bytes = Encoding.UTF8.GetBytes(string.Join("\r\n", lines));
        var levels = new List<int>();
        var tally = AnalyticsLog.Read(new TrickleStream(bytes), e => levels.Add(e.Level));
        Assert.Equal(5000, tally.Events);
        Assert.Equal(0, tally.Skipped);
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => i % 3), levels);
    }

    [Fact]
    public void The_page_escapes_what_the_files_say_and_shows_every_chart()
    {
        using var folder = new TempDirectory();
        var names = new[] { "<script>alert(1)</script>" };
        WritePlayer(folder.Path, "firebase", Line("2026-01-01T10:00:00.000Z", "level_start", 0));
        var data = PlayData.Read(folder.Path, names);
        var proving = new List<ProvedLevel> { new() { level = names[0], runs = 2, wins = 2, difficulty = 40f } };
        var charts = PlayReportCharts.Draw(folder.Path, data, proving, Path.Combine(AppContext.BaseDirectory, "content"));
        var html = PlayReportPage.Html(data, proving, charts, "<b>folder</b>");

        // This holds for the whole page, so its own markup must not contain a plain script tag
        // either.
        Assert.DoesNotContain("<script>", html, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html, StringComparison.Ordinal);
        Assert.Contains("&lt;b&gt;folder&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.Contains("<td>2/2</td><td>40</td>", html, StringComparison.Ordinal);
        foreach (var chart in charts)
        {
            Assert.Contains($"<img src=\"{chart}\"", html, StringComparison.Ordinal);
            var png = File.ReadAllBytes(Path.Combine(folder.Path, chart));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4));
        }
    }

    [Fact]
    public void A_played_level_is_read_back_from_the_files_the_game_wrote()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        game.Drag();
        game.Eat(1f);
        game.StepSeconds(0.5f);
        game.Shutdown();

        var data = PlayData.Read(game.DataPath, Names);
        Assert.Equal((1, 1, 0, 0), Funnel(data.Levels[0]));
        Assert.Equal(1, data.Levels[0].WinTimes.Values.Sum());
        Assert.Equal(0, data.SkippedLines);
        // The day is fixed, so the test game has to stamp its events from a set clock and not from
        // today's date.
        Assert.Equal([new DateOnly(2026, 1, 1).DayNumber], data.SessionsPerDay.Keys);
    }

    [Fact]
    public void The_report_command_writes_its_page_into_the_data_folder_and_refuses_a_bad_proving_file()
    {
        using var folder = new TempDirectory();
        SampleAnalytics.Write(folder.Path, players: 3, events: 300);
        var proving = folder.File("proving.json");
        File.WriteAllText(proving, """[ { "level": "01-first-bites", "runs": 2, "wins": 1, "difficulty": 97 } ]""");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ReportCommand.Run(LaunchOptions.Parse(["--report", folder.Path, "--proving", proving]), output, errors));
        var html = File.ReadAllText(Path.Combine(folder.Path, "report", PlayReportPage.FILE));
        Assert.Contains("3 player file(s)", html, StringComparison.Ordinal);
        // The page numbers levels from 1, while the log counts from 0.
        Assert.Contains("<td>1. 01-first-bites</td>", html, StringComparison.Ordinal);
        Assert.Contains("<td>1/2</td><td>97</td>", html, StringComparison.Ordinal);

        File.WriteAllText(proving, "{ not json");
        Assert.Equal(1, ReportCommand.Run(LaunchOptions.Parse(["--report", folder.Path, "--proving", proving]), output, errors));
        // Both runs share this writer, so a message at the very start also shows that the good run
        // wrote no errors.
        Assert.StartsWith($"--proving: {proving} cannot be read", errors.ToString(), StringComparison.Ordinal);
    }

    private static (long, long, long, long) Funnel(LevelFunnel f) => (f.Starts, f.Wins, f.Losses, f.Continues);

    /// <summary>Hands out a few bytes a read, so lines arrive cut at every place.</summary>
    private sealed class TrickleStream(byte[] bytes) : MemoryStream(bytes)
    {
        private int _next = 1;

        /// <summary>
        /// Read sizes go 2, 3 and so on to 97, then 1, 2 again. They are never 0, which a reader
        /// would take for the end of the stream, and count still caps them to fit the buffer.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, _next = _next % 97 + 1));
    }
}
