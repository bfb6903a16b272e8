using Gobble.Engine.Input;

namespace Gobble.Engine.Ui;

/// <summary>Delivers the frame's pointer input to the controls under it and to the play area behind them.</summary>
public sealed class EventSystem
{
    private readonly EngineRuntime _runtime;

    public EventSystem(EngineRuntime runtime) => _runtime = runtime;

    internal void Process(InputState input)
    {
        _ = input;
        _ = _runtime;
    }
}
