using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.Common.Controller;

/// <summary>A scene component that writes the save container's records when the app loses the focus and when it is destroyed.</summary>
public sealed class GameController : Component
{
    private DataContainer _dataContainer = null!;

    [Inject]
    public void Construct(DataContainer dataContainer) => _dataContainer = dataContainer;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Save();
    }

    protected override void OnDestroy() => Save();

    private void Save()
    {
        try
        {
            _dataContainer?.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the records");
        }
    }
}
