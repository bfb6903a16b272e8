using System.Globalization;
using System.Text;
using Gobble.Engine;
using Newtonsoft.Json;
using SkiaSharp;

namespace Gobble.Proving;

/// <summary>What the bot's seeded runs of one level show, with the level's difficulty.</summary>
/// <remarks>
/// The difficulty is the share of the level's time the bot needs, in percent, as the median over the runs: a won run
/// counts its time played over the time limit, a lost run 1 plus the share of the food it left. Under 100 the bot wins
/// with time to spare (a player, slower than the bot, needs more); over 100 it loses more often than not.
/// </remarks>
public sealed record LevelProof(string Level, float LevelTime, IReadOnlyList<ProvingRun> Runs)
{
    public int Wins => Runs.Count(r => r.Won);

    /// <summary>Whether the bot could win the level: in one run at least (how often it wins shows in the difficulty).</summary>
    public bool IsProven => Wins > 0;

    public int Items => Runs.Count == 0 ? 0 : Runs[0].Items;

    /// <summary>The least time left over the runs (a loss leaves none).</summary>
    public float MinTimeLeft => Runs.Count == 0 ? 0f : Runs.Min(r => r.TimeLeft);

    public float MedianTimeLeft => Median(Runs.Select(r => r.TimeLeft));

    public float MedianPathLength => Median(Runs.Select(r => r.PathLength));

    public float MedianEatenPerSecond => Median(Runs.Select(r => r.EatenPerSecond));

    public float MedianBumps => Median(Runs.Select(r => (float)r.Bumps));

    public float Difficulty => 100f * Median(Runs.Select(Effort));

    private float Effort(ProvingRun run)
    {
        if (run.Won) return LevelTime > 0f ? run.TimePlayed / LevelTime : 1f;
        return 1f + (run.Items == 0 ? 1f : (run.Items - run.Eaten) / (float)run.Items);
    }

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0f;
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2f;
    }
}

/// <summary>The proving table: as text for the console, as Markdown, and as JSON for the play report.</summary>
public static class ProvingTable
{
    public const string JSON_FILE = "proving.json";
    public const string MARKDOWN_FILE = "proving.md";
    public const string PICTURE_FILE = "proving.png";

    /// <summary>Largest <see cref="JSON_FILE"/> read (a level's figures take a few hundred bytes).</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    public static readonly string[] Columns =
        ["level", "won", "items", "time left min", "time left median", "path m", "eaten/s", "bumps", "difficulty"];

    public static IReadOnlyList<string[]> Rows(IEnumerable<LevelProof> proofs) => proofs.Select(p => new[]
    {
        p.Level,
        $"{p.Wins}/{p.Runs.Count}",
        Number(p.Items, "0"),
        Number(p.MinTimeLeft, "0.0"),
        Number(p.MedianTimeLeft, "0.0"),
        Number(p.MedianPathLength, "0"),
        Number(p.MedianEatenPerSecond, "0.00"),
        Number(p.MedianBumps, "0.#"),
        Number(p.Difficulty, "0"),
    }).ToList();

    /// <summary>Columns padded to their widest cell; numbers to the right.</summary>
    public static string Text(IReadOnlyList<LevelProof> proofs)
    {
        var rows = new List<string[]> { Columns };
        rows.AddRange(Rows(proofs));
        var widths = Enumerable.Range(0, Columns.Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            for (var c = 0; c < row.Length; c++)
            {
                if (c > 0) text.Append("  ");
                text.Append(c == 0 ? row[c].PadRight(widths[c]) : row[c].PadLeft(widths[c]));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string Markdown(IReadOnlyList<LevelProof> proofs)
    {
        var text = new StringBuilder();
        text.Append("| ").AppendJoin(" | ", Columns).Append(" |\n");
        text.Append("|---").Append(string.Concat(Enumerable.Repeat("|--:", Columns.Length - 1))).Append("|\n");
        foreach (var row in Rows(proofs)) text.Append("| ").AppendJoin(" | ", row).Append(" |\n");
        return text.ToString();
    }

    /// <summary>The table as a PNG picture in the game's font and colours, a row a level, losses in red.</summary>
    public static void Picture(IReadOnlyList<LevelProof> proofs, string path, string fontFile)
    {
        const float size = 22f, rowHeight = 40f, margin = 28f, gap = 34f;
        using var typeface = SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, size);
        var rows = new List<string[]> { Columns };
        rows.AddRange(Rows(proofs));
        var widths = Enumerable.Range(0, Columns.Length).Select(c => rows.Max(r => font.MeasureText(r[c]))).ToArray();
        var width = (int)(margin * 2 + widths.Sum() + gap * (widths.Length - 1));
        var height = (int)(margin * 2 + rowHeight * rows.Count);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColor.Parse("#FFF7E8"));
        using var ink = new SKPaint { Color = SKColor.Parse("#4A2B45"), IsAntialias = true };
        using var loss = new SKPaint { Color = SKColor.Parse("#F0642E"), IsAntialias = true };
        using var band = new SKPaint { Color = SKColor.Parse("#F5E4C8") };
        for (var r = 0; r < rows.Count; r++)
        {
            var top = margin + r * rowHeight;
            if (r == 0 || r % 2 == 0) canvas.DrawRect(margin / 2f, top, width - margin, rowHeight, band);
            var paint = r > 0 && proofs[r - 1].Wins < proofs[r - 1].Runs.Count ? loss : ink;
            var x = margin;
            for (var c = 0; c < Columns.Length; c++)
            {
                var text = rows[r][c];
                var left = c == 0 ? x : x + widths[c] - font.MeasureText(text);
                canvas.DrawText(text, left, top + rowHeight * 0.68f, SKTextAlign.Left, font, paint);
                x += widths[c] + gap;
            }
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        AtomicFile.WriteAllBytes(path, png.ToArray());
    }

    public static string Json(IReadOnlyList<LevelProof> proofs) => JsonConvert.SerializeObject(Levels(proofs), Formatting.Indented);

    /// <summary>Reads a <see cref="JSON_FILE"/>; <paramref name="problem"/> says what is wrong when it cannot.</summary>
    public static bool TryRead(string path, out IReadOnlyList<ProvedLevel> proving, out string? problem)
    {
        try
        {
            proving = JsonConvert.DeserializeObject<List<ProvedLevel>>(DataFile.ReadAllText(path, MAX_FILE_BYTES))?.Where(p => p != null).ToList() ?? [];
            problem = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            proving = [];
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Each proof's figures as <see cref="JSON_FILE"/> holds them.</summary>
    public static List<ProvedLevel> Levels(IEnumerable<LevelProof> proofs) => proofs.Select(p => new ProvedLevel
    {
        level = p.Level,
        levelTime = p.LevelTime,
        runs = p.Runs.Count,
        wins = p.Wins,
        items = p.Items,
        minTimeLeft = p.MinTimeLeft,
        medianTimeLeft = p.MedianTimeLeft,
        medianPathLength = p.MedianPathLength,
        medianEatenPerSecond = p.MedianEatenPerSecond,
        medianBumps = p.MedianBumps,
        difficulty = p.Difficulty,
    }).ToList();

    private static string Number(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>One level's line of <see cref="ProvingTable.JSON_FILE"/>, as the play report reads it back.</summary>
public sealed class ProvedLevel
{
    public string level = "";
    public float levelTime;
    public int runs;
    public int wins;
    public int items;
    public float minTimeLeft;
    public float medianTimeLeft;
    public float medianPathLength;
    public float medianEatenPerSecond;
    public float medianBumps;
    public float difficulty;
}
