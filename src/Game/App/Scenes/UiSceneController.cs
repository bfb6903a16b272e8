using AppVersionComparer;
using Gobble.Engine;
using Gobble.Engine.DI;
using UI.Windows.AppUpdateWindow;
using UI.Windows.WindowsController.Commands;
using UI.Windows.WindowsController.Commands.Factories;

namespace Core.Scenes;

/// <summary>Opens the UI scene's first window at its start: the main screen, with the update prompt over it when one is due.</summary>
public sealed class UiSceneController : Component
{
    private ShowWindowCommandFactory showWindowCommandFactory = null!;
    private AppVersionComparerService versionComparerService = null!;
    private ShowModalWindowCommandProvider showModalWindowCommandProvider = null!;
    private HideWindowCommandProvider hideWindowCommandProvider = null!;

    [Inject]
    public void Construct(ShowWindowCommandFactory showWindowCommandFactory, AppVersionComparerService versionComparerService,
        ShowModalWindowCommandProvider showModalWindowCommandProvider, HideWindowCommandProvider hideWindowCommandProvider)
    {
        this.showWindowCommandFactory = showWindowCommandFactory;
        this.versionComparerService = versionComparerService;
        this.showModalWindowCommandProvider = showModalWindowCommandProvider;
        this.hideWindowCommandProvider = hideWindowCommandProvider;
    }

    /// <summary>Held for later window switches; the start-up itself hides nothing.</summary>
    public HideWindowCommandProvider HideWindowCommandProvider => hideWindowCommandProvider;

    protected override void Start()
    {
        showWindowCommandFactory.Create().Execute<MainScreenWindowController>();
        if (versionComparerService.IsUpdateApp()) showModalWindowCommandProvider.Create().Execute<AppUpdateWindowController>();
    }
}
