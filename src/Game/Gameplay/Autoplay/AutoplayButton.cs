using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.Autoplay;

/// <summary>What pressing a marked button means to the autoplay bot.</summary>
public enum AutoplayAction
{
    /// <summary>Goes on after a win (the victory window's claim).</summary>
    Claim,

    /// <summary>Plays a lost level again.</summary>
    Restart,

    /// <summary>Goes on with a lost level (after a rewarded video).</summary>
    Continue,

    /// <summary>Closes something that stands in the way of play (a prompt, a panel).</summary>
    Close,

    /// <summary>Starts play from a menu.</summary>
    Play,
}

/// <summary>
/// Marks a button the autoplay bot may press as a player would, and what pressing it means. The bot taps the
/// middle of the button's rectangle through the same pointer input as a player, while the button is active and
/// interactable.
/// </summary>
public sealed class AutoplayButton : Component
{
    private static readonly List<AutoplayButton> Live = new();

    public AutoplayAction action;

    /// <summary>The buttons active now, in the order they became active.</summary>
    public static IReadOnlyList<AutoplayButton> Active => Live;

    /// <summary>Whether a player could press it now.</summary>
    public bool IsPressable
    {
        get
        {
            if (!IsActiveAndEnabled || Transform is not RectTransform) return false;
            var selectable = GetComponent<Selectable>();
            return selectable == null || selectable.IsInteractable();
        }
    }

    /// <summary>The middle of the button in window pixels from the top-left corner (as the pointer input takes them).</summary>
    public System.Numerics.Vector2 WindowPoint
    {
        get
        {
            var bounds = ((RectTransform)Transform).WorldBounds();
            var height = Runtime.Screen.Height;
            return new System.Numerics.Vector2(bounds.X + bounds.Width / 2f, height - (bounds.Y + bounds.Height / 2f));
        }
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
