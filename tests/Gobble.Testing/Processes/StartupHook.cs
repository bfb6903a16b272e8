// Loaded by the runtime into a child process named in DOTNET_STARTUP_HOOKS, before its Main: the runtime looks for a
// type of this name outside any namespace. It uses nothing but the base library, so it loads nothing itself.

/// <summary>
/// When <see cref="OUTPUT_VARIABLE"/> names a file, writes there at the process's exit the names of every assembly
/// the process loaded, one a line, then each native library it mapped as "native PATH".
/// </summary>
internal static class StartupHook
{
    public const string OUTPUT_VARIABLE = "GOBBLE_LOADED_ASSEMBLIES_FILE";

    public static void Initialize()
    {
        var output = Environment.GetEnvironmentVariable(OUTPUT_VARIABLE);
        if (string.IsNullOrEmpty(output)) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            var lines = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "").ToList();
            lines.AddRange(NativeLibraries().Select(path => "native " + path));
            File.WriteAllLines(output, lines);
        };
    }

    private static IEnumerable<string> NativeLibraries()
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return [];
        return File.ReadLines(maps).Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length >= 6 && fields[5].Contains(".so", StringComparison.Ordinal))
            .Select(fields => fields[5]).Distinct(StringComparer.Ordinal);
    }
}
