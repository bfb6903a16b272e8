using Gobble.Platform.Analytics;

namespace Gobble.Report;

/// <summary>How one level went for the players: attempts started, won, lost, and continued after a video.</summary>
public sealed class LevelFunnel
{
    public long Starts { get; internal set; }

    public long Wins { get; internal set; }

    public long Losses { get; internal set; }

    public long Continues { get; internal set; }

    /// <summary>Wins by the whole seconds left on the timer.</summary>
    public SortedDictionary<int, long> WinTimes { get; } = new();

    /// <summary>The share of finished attempts that were lost, in percent; NaN before any ended.</summary>
    public float LossRate => Wins + Losses == 0 ? float.NaN : 100f * Losses / (Wins + Losses);

    /// <summary>The median of the seconds left at a win; NaN without wins.</summary>
    public float MedianWinTime
    {
        get
        {
            if (Wins == 0) return float.NaN;
            var middle = (Wins - 1) / 2;
            foreach (var (seconds, count) in WinTimes)
            {
                if (middle < count) return seconds;
                middle -= count;
            }
            return float.NaN;
        }
    }
}

/// <summary>
/// What the analytics files of a data folder (or of a folder of players' data folders) say about play: the funnel of
/// each designed level and of the random levels past the list, the seconds left at wins, and sessions per day.
/// </summary>
public sealed class PlayData
{
    /// <summary>The analytics networks' files in the order one is chosen per player: all carry the same events.</summary>
    public static readonly string[] Networks = ["firebase", "appmetrica", "facebook"];

    private PlayData(IReadOnlyList<string> levelNames)
    {
        LevelNames = levelNames;
        Levels = levelNames.Select(_ => new LevelFunnel()).ToArray();
    }

    public IReadOnlyList<string> LevelNames { get; }

    /// <summary>One funnel per designed level, in the list's order.</summary>
    public IReadOnlyList<LevelFunnel> Levels { get; }

    /// <summary>The levels drawn at random once the designed list is played through.</summary>
    public LevelFunnel PastTheList { get; } = new();

    /// <summary>Distinct sessions seen on each UTC day (day numbers of <see cref="DateOnly"/>).</summary>
    public SortedDictionary<int, long> SessionsPerDay { get; } = new();

    /// <summary>The files read, one per player.</summary>
    public List<string> Files { get; } = new();

    public long Events { get; private set; }

    public long SkippedLines { get; private set; }

    /// <summary>Reads every player's analytics under <paramref name="folder"/>: its own, and those of the folders in it.</summary>
    public static PlayData Read(string folder, IReadOnlyList<string> levelNames)
    {
        var data = new PlayData(levelNames);
        foreach (var file in PlayerFiles(folder)) data.ReadPlayer(file);
        return data;
    }

    /// <summary>For each data folder (the one given and those directly inside it), its first non-empty network file.</summary>
    public static IEnumerable<string> PlayerFiles(string folder)
    {
        var folders = new List<string> { folder };
        if (Directory.Exists(folder))
        {
            var inside = Directory.GetDirectories(folder);
            Array.Sort(inside, StringComparer.Ordinal);
            folders.AddRange(inside);
        }
        foreach (var dataFolder in folders)
        {
            if (!Directory.Exists(Path.Combine(dataFolder, JsonLinesFile.FOLDER))) continue;
            var chosen = Networks.Select(n => JsonLinesFile.PathOf(dataFolder, n))
                .FirstOrDefault(f => new FileInfo(f) is { Exists: true, Length: > 0 } info && !info.Attributes.HasFlag(FileAttributes.Directory));
            if (chosen != null) yield return chosen;
        }
    }

    private void ReadPlayer(string file)
    {
        Files.Add(file);
        var sessions = new HashSet<(int Day, int Session)>();
        // A video between a level's loss and its next start is that loss's continue.
        var lostLevel = (LevelFunnel?)null;
        var tally = AnalyticsLog.Read(file, e =>
        {
            if (e.Day >= 0 && sessions.Add((e.Day, e.SessionId)))
                SessionsPerDay[e.Day] = SessionsPerDay.GetValueOrDefault(e.Day) + 1;
            var level = FunnelOf(e.Level);
            switch (e.Event)
            {
                case ReportEvent.LevelStart when level != null:
                    level.Starts++;
                    lostLevel = null;
                    break;
                case ReportEvent.LevelCompleted when level != null:
                    level.Wins++;
                    if (!float.IsNaN(e.WinTime))
                    {
                        var seconds = (int)MathF.Max(0f, MathF.Round(e.WinTime));
                        level.WinTimes[seconds] = level.WinTimes.GetValueOrDefault(seconds) + 1;
                    }
                    lostLevel = null;
                    break;
                case ReportEvent.LevelFailed when level != null:
                    level.Losses++;
                    lostLevel = level;
                    break;
                case ReportEvent.RewardedShow when lostLevel != null:
                    lostLevel.Continues++;
                    lostLevel = null;
                    break;
            }
        });
        Events += tally.Events;
        SkippedLines += tally.Skipped;
    }

    private LevelFunnel? FunnelOf(int level) =>
        level < 0 ? null : level < Levels.Count ? Levels[level] : PastTheList;
}
