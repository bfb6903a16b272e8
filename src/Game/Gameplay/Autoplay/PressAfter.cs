using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.Autoplay;

/// <summary>Clicks its button once it has been on screen for <see cref="seconds"/> (the demo run's way past a prompt).</summary>
public sealed class PressAfter : Component
{
    public float seconds = 1f;

    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        if ((_shown += Time.DeltaTime) < seconds) return;
        _shown = float.NegativeInfinity;
        if (GetComponent<Button>() is { } button && button.IsInteractable()) button.OnClick.Invoke();
    }
}
