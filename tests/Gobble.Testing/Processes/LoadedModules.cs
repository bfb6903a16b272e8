using System.Diagnostics;

namespace Gobble.Testing;

/// <summary>The names a process traced by the startup hook loaded: managed assemblies and native libraries.</summary>
public sealed record LoadedModules(IReadOnlyList<string> Assemblies, IReadOnlyList<string> NativeLibraries)
{
    /// <summary>The hook's assembly, for DOTNET_STARTUP_HOOKS.</summary>
    public static string HookAssembly => typeof(StartupHook).Assembly.Location;

    public const string OUTPUT_VARIABLE = StartupHook.OUTPUT_VARIABLE;

    /// <summary>Makes <paramref name="start"/> trace its loads into <paramref name="file"/>.</summary>
    public static void Trace(ProcessStartInfo start, string file)
    {
        start.Environment["DOTNET_STARTUP_HOOKS"] = HookAssembly;
        start.Environment[OUTPUT_VARIABLE] = file;
    }

    public static LoadedModules Read(string file)
    {
        var lines = File.ReadAllLines(file);
        return new LoadedModules(
            lines.Where(l => !l.StartsWith("native ", StringComparison.Ordinal)).ToList(),
            lines.Where(l => l.StartsWith("native ", StringComparison.Ordinal)).Select(l => l["native ".Length..]).ToList());
    }
}
