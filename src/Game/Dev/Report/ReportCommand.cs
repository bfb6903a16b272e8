using Gobble.Engine;
using Gobble.Proving;
using Newtonsoft.Json;

namespace Gobble.Report;

/// <summary>
/// <c>--report DIR</c>: reads the analytics files the game wrote into the data folder DIR (or the data folders in it,
/// one per player) and the bot's figures (<c>--proving FILE</c> from an earlier <c>--prove-levels --out</c>, else a
/// short proving run now), and writes the play report, an HTML page with its charts, into DIR/report or <c>--out</c>.
/// </summary>
public static class ReportCommand
{
    /// <summary>Seeded runs a level when the report proves the levels itself.</summary>
    public const int DEFAULT_SEEDS = 2;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var contentRoot = EngineOptions.DefaultContentRoot;
        var folder = options.Get(GameCommandLine.Report)!;
        var levelFiles = ProvingCommand.LevelFiles(options, contentRoot);
        var names = levelFiles.Select(Path.GetFileNameWithoutExtension).ToList();

        IReadOnlyList<ProvedLevel> proving;
        if (options.Get(GameCommandLine.Proving) is { } provingFile)
        {
            if (!ProvingTable.TryRead(provingFile, out proving, out var problem))
            {
                errors.WriteLine($"--proving: {provingFile} cannot be read ({problem}).");
                return 1;
            }
        }
        else
        {
            output.WriteLine($"Proving {levelFiles.Length} levels with the bot (--proving FILE takes figures proved before) ...");
            proving = ProvingTable.Levels(ProvingCommand.Prove(levelFiles, options.Get(GameCommandLine.Seeds) ?? DEFAULT_SEEDS,
                ProvingCommand.LevelTime(options, contentRoot), contentRoot, []));
        }

        var target = options.Get(GameCommandLine.Out) ?? Path.Combine(folder, "report");
        Directory.CreateDirectory(target);
        var data = PlayData.Read(folder, names!);
        var charts = PlayReportCharts.Draw(target, data, proving, contentRoot);
        var page = Path.Combine(target, PlayReportPage.FILE);
        AtomicFile.WriteAllText(page, PlayReportPage.Html(data, proving, charts, Path.GetFullPath(folder)));
        AtomicFile.WriteAllText(Path.Combine(target, ProvingTable.JSON_FILE), JsonConvert.SerializeObject(proving, Formatting.Indented));
        output.WriteLine($"Play report of {data.Files.Count} player file(s), {data.Events} events: {page}");
        return 0;
    }
}
