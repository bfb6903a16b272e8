using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Game.UI.Window;

/// <summary>A label that shows a whole number as plain digits.</summary>
public class NumberedPanel : Component
{
    [SerializeField] private Text _scoreLabel = null!;

    /// <summary>The label, for scenes built in code.</summary>
    public Text ScoreLabel
    {
        get => _scoreLabel;
        set => _scoreLabel = value;
    }

    public void Draw(int score) => _scoreLabel.Value = string.Format(CultureInfo.CurrentCulture, "{0}", score);
}
