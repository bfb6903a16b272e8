using Gobble.Engine;

namespace TavrellCommon.CrossPromo;

/// <summary>Connects one banner view to its model and to the analytics; model events do nothing while no view is attached.</summary>
public sealed class CrossPromoController
{
    private CrossPromoView? _view;
    private readonly CrossPromoModel _model;
    private readonly CrossPromoAnalytics _analytics;
    private readonly Application _application;

    /// <param name="application">Opens store pages (http and https addresses only).</param>
    public CrossPromoController(CrossPromoModel model, CrossPromoAnalytics analytics, Application application)
    {
        _model = model;
        _analytics = analytics;
        _application = application;
        _model.OnCrossPromoLoaded += OnCrossPromoLoaded;
        _model.OnNoCrossPromo += OnNoCrossPromo;
    }

    public void Bind(CrossPromoView view)
    {
        _view = view;
        _model.FetchCrossPromo();
    }

    public void Detach(CrossPromoView view)
    {
        if (ReferenceEquals(_view, view)) _view = null;
    }

    public void OnError(string message) => Log.Error("CrossPromo banner error: " + message);

    public void OnBannerClicked(CrossPromoBanner banner)
    {
        _analytics.TrackBannerClickedEvent(banner, _view?.Placement ?? "");
        // The address comes from a remote document: the opener refuses anything but http and https.
        _application.OpenUrl(banner.StoreUrl);
    }

    /// <summary>Another banner; when none can be drawn (every other weight negative) the view keeps the one it shows.</summary>
    public void ShowNextBanner()
    {
        try
        {
            _model.NextBanner();
        }
        catch (ArithmeticException e)
        {
            Log.Error($"CrossPromo next banner failed: {e.Message}");
        }
    }

    private void OnCrossPromoLoaded(CrossPromoBanner banner)
    {
        if (_view == null) return;
        _analytics.TrackImpression(banner, _view.Placement);
        _view.LoadBanner(banner);
    }

    private void OnNoCrossPromo() => _view?.Hide();
}
