namespace TavrellCommon.UserProfile.Scripts.Currencies;

/// <summary>Wallet keys of the currencies the library knows; they share the inventory map with the items.</summary>
public static class Currencies
{
    public const string COINS = "coins";
    public const string KEYS = "keys";
    public const string REWARD = "reward";
}
