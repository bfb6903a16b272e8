using System.Globalization;
using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

/// <summary>
/// "writer-loop DIR": a run's preferences and save container on the background writer, changed in a tight loop until
/// the process is killed.
/// </summary>
/// <remarks>
/// A round number goes into both. After each file is written it says which round that file holds ("prefs N", "saves
/// N"), read back from the file itself on the writer's thread before its next write.
/// </remarks>
public static class WriterLoopProgram
{
    public const string COMMAND = "writer-loop";
    public const string ROUND_KEY = "round";

    public static int Run(string dataPath)
    {
        Log.WriteToConsole = false;
        var clock = new ManualClock(SaveFolder.Now);
        using var writer = new BackgroundWriter(clock);
        var prefs = new PreferenceStore(Path.Combine(dataPath, PreferenceStore.FILE_NAME), clock, writer);
        var container = SaveLoopProgram.WithLoopRecords(new DataContainer(dataPath, clock, writer));
        var sample = SaveLoopProgram.LargeSample(container);
        var samplePath = Path.Combine(dataPath, "Saves", "SampleRecord.sav");
        writer.Written += path =>
        {
            if (path == prefs.FilePath)
                Say("prefs", new PreferenceStore(path, clock).GetInt(ROUND_KEY));
            else if (path == samplePath)
                Say("saves", Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path)).Value<int>("Number"));
        };
        for (var round = 1; ; round++)
        {
            prefs.SetInt(ROUND_KEY, round);
            prefs.SetString("Progress", $"{{\"_currentlevel\":{round},\"_coinsCount\":{round * 3}}}");
            prefs.Save();
            if (round % 10 == 0)
            {
                sample.Number = round;
                sample.Scores[round % sample.Scores.Count] = round;
                container.GetData<UserInventory>().AddItem("coins", 1);
                container.Save();
            }
        }
    }

    private static void Say(string what, int round)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {round}"));
        Console.Out.Flush();
    }
}
