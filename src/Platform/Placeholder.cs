namespace Gobble.Platform;

/// <summary>Stand-ins of outside SDKs live in this assembly.</summary>
internal static class PlatformAssembly;
