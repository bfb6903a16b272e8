using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>The main screen's hint text: the drag, and the keys too once the player has steered with them.</summary>
public sealed class SteeringHint : Component
{
    public const string KEYS_HINT = "ARROWS / WASD OR DRAG TO EAT";

    public Text? label;

    public bool ShowsKeys => label?.Value == KEYS_HINT;

    // The first key starts the level and hides the main screen: the hint is read again whenever it shows.
    protected override void OnEnable()
    {
        if (label == null) return;
        var keys = Runtime.Prefs.GetInt(KeyboardSteering.USED_PREF) == 1;
        label.Value = keys ? KEYS_HINT : MainScreenLayout.HINT;
        label.FontSize = keys ? 44f : 52f;
    }
}
