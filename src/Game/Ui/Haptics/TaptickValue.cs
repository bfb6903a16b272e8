/// <summary>The vibration kinds the game names; only the three impacts reach the device.</summary>
public enum TaptickValue
{
    NotificationSuccess = 0,
    NotificationWarning = 1,
    NorificationError = 2,
    ImpactLight = 3,
    ImpactMedium = 4,
    ImpactHeavy = 5,
    Selection = 6,
}
