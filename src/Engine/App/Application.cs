using System.Diagnostics;
using System.Reflection;

namespace Gobble.Engine;

/// <summary>Opens web addresses outside the game (the system browser or store app).</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Hands addresses to the desktop's opener (xdg-open), without a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {address.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>Keeps the addresses it was asked to open (the headless host and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}

/// <summary>
/// Facilities of the running application: its data directory, version and identifier, focus and pause state, the
/// target frame rate, opening web addresses and quitting.
/// </summary>
public sealed class Application
{
    private readonly IUrlOpener _urlOpener;

    public Application(string dataPath, string version, string identifier, bool isDevelopmentBuild, IUrlOpener urlOpener)
    {
        DataPath = dataPath;
        Version = version;
        Identifier = identifier;
        IsDevelopmentBuild = isDevelopmentBuild;
        _urlOpener = urlOpener;
    }

    /// <summary>The per-user folder where the game keeps what it must remember.</summary>
    public string DataPath { get; }

    /// <summary>The version name of this build (for example 1.4.0).</summary>
    public string Version { get; }

    /// <summary>The application's package identifier.</summary>
    public string Identifier { get; }

    public bool IsDevelopmentBuild { get; }

    /// <summary>Where opened addresses go (a recording one in headless runs).</summary>
    public IUrlOpener UrlOpener => _urlOpener;

    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    // Set from a signal handler's thread too (QuitOnTermination).
    private volatile bool _quitRequested;

    public bool IsQuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;

    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was handed on.</summary>
    public bool OpenUrl(string? address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            Log.Error($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        _urlOpener.Open(uri);
        return true;
    }

    /// <summary>The version of the entry program, without build metadata.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var text = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }

    /// <summary>
    /// $XDG_DATA_HOME/<paramref name="folder"/>, or ~/.local/share/<paramref name="folder"/>; null when no home folder
    /// is known as a full path.
    /// </summary>
    public static string? DefaultDataPath(string folder)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folder);
        // Unverified: the runtime answers "" for a home that does not exist yet, and a relative HOME stays relative;
        // either would put the saves in whatever folder the game happened to be started from.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", folder) : null;
    }
}
