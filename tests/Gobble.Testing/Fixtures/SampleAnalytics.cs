/*
 * Simulates players working through levels and writes their events as JSON lines, one file per
 * player under a folder of its own. Write shares out the requested events and passes one seeded
 * Random through the players in turn, so an added or removed draw shifts everything generated
 * after it. WritePlayer loops over level attempts, and its local Emit moves the time on and writes
 * one line from the current time, level and session. State must therefore change before the Emit
 * that should report it.
 */
using System.Globalization;
using System.Text;
using Gobble.Platform.Analytics;

namespace Gobble.Testing;

/// <summary>Writes made-up players' analytics files, seeded, for the play report's benchmark and pictures.</summary>
/// <remarks>
/// The files are in the analytics stand-ins' format: players start, win, lose, continue and restart levels, later
/// levels lost more often, sessions over days.
/// </remarks>
public static class SampleAnalytics
{
    /// <summary>
    /// The UTC kind carries through to Emit, where a literal Z is appended and DateTimeOffset would
    /// read another kind as local time.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <returns>The events written.</returns>
    public static long Write(string folder, int players, long events, int levels = 12, int seed = 7)
    {
        var random = new Random(seed);
        var perPlayer = events / players;
        long written = 0;
        for (var p = 0; p < players; p++)
        {
            // Attempts are finished once begun, so a player can write up to four events beyond
            // count. The last player gets what is left, and a file with no events if that is zero
            // or less.
            var count = p == players - 1 ? events - written : perPlayer;
            var file = JsonLinesFile.PathOf(Path.Combine(folder, $"player-{p + 1:000}"), "firebase");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var writer = new StreamWriter(file, false, new UTF8Encoding(false), 1 << 16);
            written += WritePlayer(writer, random, count, levels, Start.AddHours(random.Next(0, 24 * 6)));
        }
        return written;
    }

    private static long WritePlayer(StreamWriter writer, Random random, long count, int levels, DateTime time)
    {
        long written = 0;
        var level = 0;
        var session = 1;
        var attemptsInSession = 0;
        // Each player plays a little better or worse than the others.
        var skill = 0.7 + random.NextDouble() * 0.6;
        // A non-empty own must end in a comma, because the shared parameters follow it.
        void Emit(string name, string own = "")
        {
            time = time.AddSeconds(2 + random.Next(0, 30));
            writer.Write("{\"time\":\"");
            writer.Write(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.Write("\",\"name\":\"");
            writer.Write(name);
            writer.Write("\",\"parameters\":{");
            writer.Write(own);
            writer.Write(FormattableString.Invariant(
                $"\"event_timestamp\":{{\"kind\":\"long\",\"value\":{new DateTimeOffset(time).ToUnixTimeMilliseconds()}}},\"level_number\":{{\"kind\":\"long\",\"value\":{level}}},"));
            writer.Write(FormattableString.Invariant(
                $"\"session_id\":{{\"kind\":\"long\",\"value\":{session}}},\"secs_in_game\":{{\"kind\":\"long\",\"value\":0}},\"coins\":{{\"kind\":\"long\",\"value\":{level * 50}}}}}}}\n"));
            written++;
        }

        while (written < count)
        {
            // The limit of 6 to 11 is redrawn each attempt, so a first session holds 6 to 11
            // attempts.
            if (++attemptsInSession > 6 + random.Next(0, 6))
            {
                // Away for a while: a new session, often the next day.
                attemptsInSession = 0;
                session++;
                time = time.AddHours(random.NextDouble() < 0.5 ? 20 + random.Next(0, 10) : 1 + random.Next(0, 4));
                Emit("session_start");
            }
            Emit("level_start");
            // Level 6 of 12 gives 0.5, and at skill 1 a loss chance of 0.08 + 0.275 = 0.355.
            var hardness = Math.Min(level, levels) / (double)levels;
            var lossChance = Math.Clamp((0.08 + 0.55 * hardness) / skill, 0.02, 0.9);
            if (random.NextDouble() >= lossChance)
            {
                var left = Math.Clamp(26 - 20 * hardness * (0.6 + random.NextDouble() * 0.8) / skill, 0, 29);
                Emit("level_completed", FormattableString.Invariant(
                    $"\"attempts_count\":{{\"kind\":\"long\",\"value\":1}},\"win_time\":{{\"kind\":\"double\",\"value\":{Math.Round(left):0.0}}},"));
                // Raised after the event, which so carries the level just won; a loss repeats the
                // level.
                level++;
                continue;
            }
            Emit("level_failed", FormattableString.Invariant($"\"level_progress\":{{\"kind\":\"long\",\"value\":{random.Next(40, 99)}}},"));
            if (random.NextDouble() < 0.35)
            {
                Emit("rewarded_show");
                Emit("rewarded_closed");
            }
        }
        return written;
    }
}
