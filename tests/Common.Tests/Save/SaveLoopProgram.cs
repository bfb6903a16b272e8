using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

/// <summary>
/// Entry point of the test assembly when it is run as a program: "save-loop DIR" registers the library's records
/// and a large sample record in DIR and saves them in a tight loop until the process is killed, a coin more each
/// round, and says <see cref="SAVED"/> once each save has returned.
/// </summary>
public static class SaveLoopProgram
{
    public const string COMMAND = "save-loop";
    public const string READY = "ready";
    public const string SAVED = "saved";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == WriterLoopProgram.COMMAND) return WriterLoopProgram.Run(args[1]);
        if (args.Length != 2 || args[0] != COMMAND)
        {
            Console.Error.WriteLine($"usage: {COMMAND} DATA_DIR");
            return 2;
        }
        Log.WriteToConsole = false;
        var container = WithLoopRecords(new DataContainer(args[1], new ManualClock(SaveFolder.Now)));
        var sample = LargeSample(container);
        Console.WriteLine(READY);
        Console.Out.Flush();
        for (var round = 0; ; round++)
        {
            sample.Number = round;
            sample.Scores[round % sample.Scores.Count] = round;
            container.GetData<UserData>().Level = round;
            container.GetData<UserInventory>().AddItem("coins", 1);
            container.Save();
            Console.WriteLine(SAVED);
        }
    }

    /// <summary>Registers the records the loops save, as a later run reads them back.</summary>
    public static DataContainer WithLoopRecords(DataContainer container) =>
        container.RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData()).RegisterSaveable(new SampleRecord());

    /// <summary>The sample record made large enough that a write takes a while, so kills land inside writes.</summary>
    public static SampleRecord LargeSample(DataContainer container)
    {
        var sample = container.GetData<SampleRecord>();
        sample.Scores = Enumerable.Range(0, 20_000).ToList();
        return sample;
    }
}
