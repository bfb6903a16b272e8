namespace Gobble.Engine;

/// <summary>The game's random numbers; one seedable generator per run so tests can repeat a run exactly.</summary>
public interface IRandom
{
    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max): the top is excluded; min when max ≤ min.</summary>
    int Range(int min, int max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }
}

/// <summary>Seeded <see cref="IRandom"/> over <see cref="System.Random"/>.</summary>
public sealed class SeededRandom : IRandom
{
    private const int FLOAT_STEPS = 1 << 24;
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public float Value => _random.Next(0, FLOAT_STEPS + 1) / (float)FLOAT_STEPS;

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
