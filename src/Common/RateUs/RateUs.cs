namespace TavrellCommon.RateUs;

/// <summary>A platform's way of asking for a rating.</summary>
public interface IRateUs
{
    /// <summary>Raised when the player rated.</summary>
    event Action OnRateApp;

    /// <summary>Starts the platform's rating prompt (the name is the contract's).</summary>
    void MarkRated();
}

/// <summary>Asks with the library's star popup.</summary>
public sealed class AndroidRateUs : IRateUs
{
    private readonly RateUsPopupController rateUsPopupController;

    public AndroidRateUs(RateUsPopupController rateUsPopupController)
    {
        this.rateUsPopupController = rateUsPopupController;
        rateUsPopupController.OnRateApp += () => OnRateApp();
    }

    public event Action OnRateApp = delegate { };

    public void MarkRated() => rateUsPopupController.ShowWindow();
}

/// <summary>The system asks on its own; asking counts as rated.</summary>
public sealed class IosRateUs : IRateUs
{
    public event Action OnRateApp = delegate { };

    public void MarkRated() => OnRateApp();
}

/// <summary>The host's entry: shows the prompt when it is due and records a rating.</summary>
public sealed class RateUsService
{
    private readonly RateUsModel rateUsModel;
    private readonly IRateUs rateUs;

    public RateUsService(RateUsModel rateUsModel, IRateUs rateUs)
    {
        this.rateUsModel = rateUsModel;
        this.rateUs = rateUs;
        rateUs.OnRateApp += MarkRated;
    }

    public void ShowRateWindow()
    {
        if (rateUsModel.CanShowRateWindow()) rateUs.MarkRated();
    }

    private void MarkRated() => rateUsModel.MarkRated();
}
