namespace Gobble.Engine.Raylib.Tests.Hosting;

/// <summary>The test assembly run as a program: "open-window DIR" runs the window host on DIR.</summary>
/// <remarks>
/// It says <see cref="STARTED"/> if the runtime started and exits with the host's code, or writes a start-up refusal's
/// message and exits <see cref="REFUSED"/>. A test runs it with an environment of its own, which the test process's
/// must not be.
/// </remarks>
public static class WindowProgram
{
    public const string COMMAND = "open-window";
    public const string STARTED = "started";
    public const int REFUSED = 3;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != COMMAND)
        {
            Console.Error.WriteLine($"usage: {COMMAND} DATA_DIR");
            return 64;
        }
        try
        {
            return WindowHost.Run(new EngineOptions { DataPath = args[1], IsHeadless = false }, new WindowSettings("Test", Frames: 1),
                _ => Console.WriteLine(STARTED));
        }
        catch (StartupException refusal)
        {
            Console.Error.WriteLine(refusal.Message);
            return REFUSED;
        }
    }
}
