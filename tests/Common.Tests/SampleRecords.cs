using Newtonsoft.Json;
using TavrellCommon.SaveSystem;
using TavrellCommon.Types;

namespace TavrellCommon.Tests;

/// <summary>A record with one member of every stored kind: plain values, a list, an array, a map and nested objects.</summary>
public class SampleRecord : SaveableBase
{
    public int Number { get; set; } = 7;

    public string? Text { get; set; } = "seven";

    public bool Flag { get; set; }

    public float Ratio { get; set; } = 0.5f;

    public long Stamp { get; set; }

    public List<int> Scores { get; set; } = new();

    public string[] Tags { get; set; } = [];

    public SerializableDictionary<int, SampleEntry> Entries { get; set; } = new();

    public SampleEntry? Nested { get; set; }

    /// <summary>How often the defaults were applied to this object.</summary>
    [JsonIgnore] public int DefaultInitCalls { get; private set; }

    public override void InitDefaultData()
    {
        DefaultInitCalls++;
        Number = 1;
        Scores = [3, 1, 2];
    }
}

/// <summary>A nested object of <see cref="SampleRecord"/>; its subclass travels under its own tag.</summary>
public class SampleEntry
{
    public int Progress { get; set; }

    public bool Claimed { get; set; }
}

public sealed class TimedSampleEntry : SampleEntry
{
    public int Deadline { get; set; }
}

/// <summary>A second record whose class name collides with <see cref="SampleRecord"/>'s file.</summary>
public static class Other
{
    public class SampleRecord : SaveableBase;
}

/// <summary>A type no record can hold; counts its constructions to show a file can never make one.</summary>
public sealed class NotStored
{
    private static int _constructed;

    public NotStored() => Interlocked.Increment(ref _constructed);

    public static int Constructed => Volatile.Read(ref _constructed);

    public int Value { get; set; }
}
