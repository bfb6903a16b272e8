using System.Globalization;
using Gobble.Engine;
using Gobble.Levels;

namespace Gobble.Proving;

/// <summary>
/// <c>--prove-levels</c>: the bot plays every level file many times (seeds), headless, and the table of what it took
/// is printed (and written with <c>--out DIR</c>). A level the bot wins in none of its runs, or a file that cannot be
/// read, fails the run (exit code 1), named on the error output.
/// </summary>
public static class ProvingCommand
{
    public const int DEFAULT_SEEDS = 6;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var contentRoot = EngineOptions.DefaultContentRoot;
        var seeds = options.Get(GameCommandLine.Seeds) ?? DEFAULT_SEEDS;
        var levelTime = LevelTime(options, contentRoot);
        var paths = LevelFiles(options, contentRoot);
        if (paths.Length == 0)
        {
            errors.WriteLine($"No level files at {options.Get(GameCommandLine.Levels) ?? Path.Combine(contentRoot, LevelCatalog.FOLDER)}.");
            return 1;
        }

        var failures = new List<string>();
        var proofs = Prove(paths, seeds, levelTime, contentRoot, failures);
        output.Write(ProvingTable.Text(proofs));
        output.WriteLine($"{proofs.Count} levels, {seeds} seeded runs each, {Seconds(levelTime)} s a level. Difficulty: the median share of the "
                         + "time the bot needs, in percent (a loss counts 100 plus the share of food left).");
        if (options.Get(GameCommandLine.Out) is { } folder)
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(Path.Combine(folder, ProvingTable.JSON_FILE), ProvingTable.Json(proofs));
            AtomicFile.WriteAllText(Path.Combine(folder, ProvingTable.MARKDOWN_FILE), ProvingTable.Markdown(proofs));
            ProvingTable.Picture(proofs, Path.Combine(folder, ProvingTable.PICTURE_FILE), Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf"));
        }
        foreach (var failure in failures) errors.WriteLine("Not proven: " + failure);
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The level files <c>--levels</c> names (a folder or one file), else the game's own; none when there are none.</summary>
    public static string[] LevelFiles(LaunchOptions options, string contentRoot)
    {
        var source = options.Get(GameCommandLine.Levels) ?? Path.Combine(contentRoot, LevelCatalog.FOLDER);
        return File.Exists(source) ? [source] : Directory.Exists(source) ? LevelCatalog.Files(source) : [];
    }

    /// <summary>The time limit of <c>--level-time</c>, else the authored one.</summary>
    public static float LevelTime(LaunchOptions options, string contentRoot) =>
        options.Get(GameCommandLine.LevelTime) ?? new ResourceStore(contentRoot).Load<LevelSettings>(nameof(LevelSettings)).levelTimer;

    /// <summary>Plays each readable level file <paramref name="seeds"/> times; what cannot be read or won goes into <paramref name="failures"/>.</summary>
    public static List<LevelProof> Prove(IEnumerable<string> paths, int seeds, float levelTime, string contentRoot, List<string> failures)
    {
        var proofs = new List<LevelProof>();
        var prover = new LevelProver(contentRoot);
        foreach (var path in paths)
        {
            if (!LevelCatalog.TryRead(path, out var file, out var error))
            {
                failures.Add($"{Path.GetFileNameWithoutExtension(path)}: cannot be read ({error})");
                continue;
            }
            var runs = Enumerable.Range(1, seeds).Select(seed => prover.Run(file, seed, levelTime)).ToList();
            var proof = new LevelProof(file.Name, levelTime, runs);
            proofs.Add(proof);
            if (!proof.IsProven) failures.Add($"{file.Name}: the bot won none of {runs.Count} runs within {Seconds(levelTime)} s");
        }
        return proofs;
    }

    private static string Seconds(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
