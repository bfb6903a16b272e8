using Gobble.Engine;

namespace TavrellCommon.CrossPromo;

/// <summary>
/// Which banner a view shows: the repository's list, fetched once, and a weighted random pick that avoids showing
/// the same app twice in a row.
/// </summary>
public sealed class CrossPromoModel(CrossPromoRepository repository, IRandom random)
{
    private IReadOnlyList<CrossPromoBanner>? _banners;
    private CrossPromoBanner? _currentBanner;

    public event Action<CrossPromoBanner> OnCrossPromoLoaded = _ => { };

    public event Action OnNoCrossPromo = () => { };

    public bool HasBanners => _banners is { Count: > 0 };

    /// <summary>Fetches the list (fire and forget), then shows a first banner; a failed fetch is logged and raises nothing.</summary>
    public async void FetchCrossPromo()
    {
        try
        {
            _banners = await repository.GetCrossPromo();
            NextBanner();
        }
        catch (Exception e) when (e is InvalidDataException or ArithmeticException or HttpRequestException or IOException)
        {
            Log.Error($"CrossPromo fetch failed: {e.Message}");
        }
    }

    /// <summary>Moves to another banner; throws <see cref="ArithmeticException"/> when every weight is negative.</summary>
    public void NextBanner()
    {
        if (!HasBanners)
        {
            OnNoCrossPromo();
            return;
        }
        _currentBanner = GetNextBanner();
        if (_currentBanner is { } banner) OnCrossPromoLoaded(banner);
        else OnNoCrossPromo();
    }

    private CrossPromoBanner? GetNextBanner()
    {
        var current = _currentBanner?.PackageName;
        var candidates = _currentBanner == null
            ? _banners!.ToList()
            : _banners!.Where(b => !string.Equals(b.PackageName, current, StringComparison.Ordinal)).ToList();
        return GetWeightedBanner(candidates, random) ?? _currentBanner;
    }

    /// <summary>A banner drawn with a chance proportional to its weight; negative weights never win.</summary>
    internal static CrossPromoBanner? GetWeightedBanner(IReadOnlyCollection<CrossPromoBanner> banners, IRandom random)
    {
        if (banners.Count == 0) return null;
        var total = 0f;
        foreach (var banner in banners)
        {
            if (banner.Weight >= 0f) total += banner.Weight;
        }
        var r = random.Range(0f, total);
        var sum = 0f;
        foreach (var banner in banners)
        {
            if (banner.Weight < 0f) continue;
            sum += banner.Weight;
            if (sum >= r) return banner;
        }
        throw new ArithmeticException("No cross-promo banner has a weight of 0 or more.");
    }
}
