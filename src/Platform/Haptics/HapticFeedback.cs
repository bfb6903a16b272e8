namespace Gobble.Platform.Haptics;

/// <summary>The three impact strengths the device's haptics offer.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}

/// <summary>One impact the device was asked to play, in request order.</summary>
/// <param name="VibrateFallback">Whether a device without haptics was allowed to fall back to a plain timed vibration.</param>
public readonly record struct HapticPlay(HapticImpact Impact, bool VibrateFallback, long Sequence);

/// <summary>
/// Stand-in of the device's haptics library. A desktop has no motor, so each impact is recorded (the last
/// <see cref="HISTORY"/> of them, and a running count) and announced through <see cref="Played"/>, on which the game's
/// camera may shake the picture a little instead. Main thread only, like the library it stands in for.
/// </summary>
public static class HapticFeedback
{
    public const int HISTORY = 256;

    private static readonly List<HapticPlay> Recent = new(HISTORY);

    /// <summary>Impacts played since the process started (or since <see cref="ClearHistory"/>).</summary>
    public static long Count { get; private set; }

    /// <summary>Whether the picture stands in for the motor with a small shake; the camera that shakes reads this.</summary>
    public static bool ShakeScreen { get; set; } = true;

    /// <summary>The latest impacts, oldest first.</summary>
    public static IReadOnlyList<HapticPlay> History => Recent;

    /// <summary>Raised for every impact played.</summary>
    public static event Action<HapticPlay>? Played;

    /// <summary>Plays an impact; <paramref name="vibrateFallback"/> lets a device without haptics buzz instead.</summary>
    public static void PlayImpact(HapticImpact impact, bool vibrateFallback)
    {
        var play = new HapticPlay(impact, vibrateFallback, ++Count);
        if (Recent.Count == HISTORY) Recent.RemoveAt(0);
        Recent.Add(play);
        Played?.Invoke(play);
    }

    public static void ClearHistory()
    {
        Recent.Clear();
        Count = 0;
    }
}
