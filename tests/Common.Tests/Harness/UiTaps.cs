using Gobble.Engine;
using Gobble.Engine.Ui;

namespace TavrellCommon.Tests.Harness;

/// <summary>A player's taps on UI elements of a headless run.</summary>
public static class UiTaps
{
    /// <summary>Taps the middle of the element through the pointer input and lets the click land.</summary>
    public static void Tap(this HeadlessHost host, Component element)
    {
        var bounds = ((RectTransform)element.Transform).WorldBounds();
        host.Input.Tap(bounds.X + bounds.Width / 2f, host.Runtime.Screen.Height - (bounds.Y + bounds.Height / 2f));
        host.StepFrames(3);
    }
}
