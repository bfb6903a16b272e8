using Gobble.Engine;
using Gobble.Engine.Ui;

/// <summary>Vibrates with its kind whenever its object is clicked.</summary>
public sealed class ButtonVibro : Component, IPointerClickHandler
{
    public TaptickValue value = TaptickValue.ImpactLight;

    public void OnPointerClick(PointerEventData eventData) => TapticBroker.Vibrate(value);
}
