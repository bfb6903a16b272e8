using Gobble.Engine.Input;

namespace Gobble.Engine;

/// <summary>How a runtime is set up: where its data and content live, its screen, clock, randomness and input.</summary>
public sealed record EngineOptions
{
    /// <summary>The per-user data folder; tests always give a temporary one.</summary>
    public required string DataPath { get; init; }

    /// <summary>The authored data beside the program: content/ in the folder it runs from.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The authored data (settings/, levels/, fonts/); defaults to <see cref="DefaultContentRoot"/>.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public IClock? Clock { get; init; }

    public int RandomSeed { get; init; } = Environment.TickCount;

    public IInputSource? Input { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The version name the game reports; defaults to the entry program's.</summary>
    public string? Version { get; init; }

    public string Identifier { get; init; } = "com.gobble.game";

    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Frames an asynchronous scene load takes to reach 0.9.</summary>
    public int SceneLoadFrames { get; init; } = 3;

    public bool IsHeadless { get; init; } = true;

    /// <summary>What the shared HTTP client sends through (tests give a fake); the sockets handler when null.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>The clock of timers and time-outs (tests give a fake); the system's when null.</summary>
    public TimeProvider? TimeProvider { get; init; }
}
