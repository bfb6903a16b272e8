using Gobble.Platform.Haptics;

/// <summary>The one entry to haptics: maps the game's vibration kinds onto the device and stays quiet while switched off.</summary>
public static class TapticBroker
{
    /// <summary>True while the player has switched vibration off; false at the start of every run.</summary>
    public static bool TaptickDisabled { get; set; }

    public static void Vibrate(TaptickValue value)
    {
        if (TaptickDisabled) return;
        switch (value)
        {
            case TaptickValue.ImpactLight:
                HapticFeedback.PlayImpact(HapticImpact.Light, vibrateFallback: false);
                break;
            case TaptickValue.ImpactMedium:
                HapticFeedback.PlayImpact(HapticImpact.Medium, vibrateFallback: false);
                break;
            case TaptickValue.ImpactHeavy:
                HapticFeedback.PlayImpact(HapticImpact.Heavy, vibrateFallback: false);
                break;
        }
    }
}
