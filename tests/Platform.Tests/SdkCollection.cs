namespace Gobble.Platform.Tests;

/// <summary>The SDKs share process-wide entry points, so the tests that install them run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SdkCollection
{
    public const string NAME = "SDK stand-ins";
}
