using Gobble.Engine;

namespace Gobble.GameUi;

/// <summary>The warm colours every window of the game is painted with.</summary>
public static class GameUiPalette
{
    public static readonly Color Ink = Color.FromHex("#4A2B45");
    public static readonly Color InkSoft = Color.FromHex("#7A5A70");
    public static readonly Color Cream = Color.FromHex("#FFF7E8");
    public static readonly Color CreamShade = Color.FromHex("#F5E4C8");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color OrangeDeep = Color.FromHex("#F0642E");
    public static readonly Color Green = Color.FromHex("#58C95B");
    public static readonly Color Pink = Color.FromHex("#FF5C7A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDeep = Color.FromHex("#E8971A");
    public static readonly Color Sky = Color.FromHex("#4CC3E0");
    public static readonly Color Plum = Color.FromHex("#8E5CC9");

    /// <summary>The veil behind a window that covers the play area: light, so the scene stays recognisable.</summary>
    public static readonly Color Veil = Color.FromHex("#3A1F35").WithAlpha(0.3f);

    /// <summary>The veil's edges, darker than its middle (a vignette).</summary>
    public static readonly Color VeilEdge = Color.FromHex("#2A1426").WithAlpha(0.62f);

    /// <summary>Dark pills laid over the play area (level bar, coin counter, timer).</summary>
    public static readonly Color Glass = Color.FromHex("#4A2B45").WithAlpha(0.78f);
}
