using TavrellCommon.SaveSystem;

namespace TavrellCommon.RateUs;

/// <summary>The host's measure of progress, compared with the prompt's threshold.</summary>
public interface IRateConditionalProvider
{
    int GetConditionalValue();
}

/// <summary>Decides whether the prompt may show and remembers that the player rated.</summary>
public sealed class RateUsModel
{
    private readonly DataContainer dataContainer;
    private readonly RateUsConfig rateUsConfig;
    private readonly IRateConditionalProvider rateConditionalProvider;

    public RateUsModel(DataContainer dataContainer, RateUsConfig rateUsConfig, IRateConditionalProvider rateConditionalProvider)
    {
        this.dataContainer = dataContainer;
        this.rateUsConfig = rateUsConfig;
        this.rateConditionalProvider = rateConditionalProvider;
    }

    /// <summary>Not after the player rated; otherwise once the host's progress reaches the threshold.</summary>
    public bool CanShowRateWindow() =>
        !dataContainer.GetData<RateUsData>().WasRated && rateConditionalProvider.GetConditionalValue() >= rateUsConfig.Value;

    /// <summary>Reaches disk with the container's next save.</summary>
    public void MarkRated() => dataContainer.GetData<RateUsData>().MarkRated();
}
