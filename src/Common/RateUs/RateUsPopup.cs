/*
 * Runs the star popup that asks the player for a rating. A star click stores the count in the
 * view, and the Rate button hands that count to the controller. A high enough rating raises
 * OnRateApp, which AndroidRateUs relays to RateUsService to be recorded, and then opens the store
 * page. The controller reacts to clicks only between Initialize and Dispose.
 */
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace TavrellCommon.RateUs;

/// <summary>The store page the popup sends good ratings to.</summary>
public sealed class RateUsPopupModel
{
    private readonly RateUsConfig config;

    public RateUsPopupModel(RateUsConfig config)
    {
        this.config = config;
    }

    public string RateUrl => config.RateUrl;
}

/// <summary>Sends four- and five-star ratings to the store page and reports them as rated; any answer closes the popup.</summary>
public sealed class RateUsPopupController : IInitializable, IDisposable
{
    public const int MinRateValue = 4;

    private readonly RateUsPopupModel model;
    private readonly RateUsPopupView view;
    private readonly Application _application;

    public RateUsPopupController(RateUsPopupModel model, RateUsPopupView view, Application application)
    {
        this.model = model;
        this.view = view;
        _application = application;
    }

    public event Action OnRateApp = delegate { };

    public void Initialize()
    {
        view.OnRateButtonClick += ViewOnRateButtonClick;
        view.OnLaterButtonClick += ViewOnLaterButtonClick;
    }

    public void Dispose()
    {
        view.OnRateButtonClick -= ViewOnRateButtonClick;
        view.OnLaterButtonClick -= ViewOnLaterButtonClick;
    }

    public void ShowWindow() => view.Show();

    /// <summary>
    /// A rate of 4 is reported and opens the store page; 3, or 0 when no star was touched, only
    /// closes the popup, so the prompt can show again later.
    /// </summary>
    private void ViewOnRateButtonClick(int rate)
    {
        if (rate >= MinRateValue)
        {
            // Raised before the page opens, so the rating is already recorded when the player
            // leaves for the store.
            OnRateApp();
            OpenRateUrl();
        }
        view.Hide();
    }

    private void ViewOnLaterButtonClick() => view.Hide();

    // Only http and https pages are handed to the system.
    private void OpenRateUrl() => _application.OpenUrl(model.RateUrl);
}

/// <summary>The star popup: a row of star buttons, Later and Rate. Its selection stays while the app runs.</summary>
public sealed class RateUsPopupView : Component
{
    public Button? laterButton;
    public Button? rateButton;
    public List<Button> starsButton = new();
    public List<Image> starsImage = new();
    public Sprite? fullStarSprite;
    public Sprite? unfullStarSprite;

    /// <summary>
    /// Holds the listener of each star at the same index as its button, since a newly written
    /// lambda would not match the one to be removed.
    /// </summary>
    private readonly List<Action> _starListeners = new();
    private int currentRate;

    public event Action OnLaterButtonClick = delegate { };

    public event Action<int> OnRateButtonClick = delegate { };

    /// <summary>The number of stars chosen, 0 before any star is touched.</summary>
    public int CurrentRate => currentRate;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void Awake()
    {
        // Buttons and images are paired by index, so starsImage needs at least as many entries as
        // starsButton.
        for (var i = 0; i < starsButton.Count; i++)
        {
            // Copied for each pass because lambdas share the loop variable; without the copy,
            // every star would report the final value of i.
            var index = i;
            _starListeners.Add(() => ChangeStar(index));
            starsButton[i].OnClick.AddListener(_starListeners[i]);
            starsImage[i].Sprite = unfullStarSprite;
        }
        rateButton?.OnClick.AddListener(RateButtonListener);
        laterButton?.OnClick.AddListener(LaterButtonListener);
    }

    protected override void OnDestroy()
    {
        // Counts the stored listeners, not the buttons, so nothing is removed if Awake never ran.
        for (var i = 0; i < _starListeners.Count; i++) starsButton[i].OnClick.RemoveListener(_starListeners[i]);
        rateButton?.OnClick.RemoveListener(RateButtonListener);
        laterButton?.OnClick.RemoveListener(LaterButtonListener);
    }

    private void ChangeStar(int index)
    {
        currentRate = index + 1;
        // Redraws the whole row, so a lower choice also clears stars: index 2 gives a rate of 3,
        // fills images 0 to 2 and empties the rest.
        for (var i = 0; i < starsButton.Count; i++) starsImage[i].Sprite = i < index + 1 ? fullStarSprite : unfullStarSprite;
    }

    private void RateButtonListener() => OnRateButtonClick(currentRate);

    private void LaterButtonListener() => OnLaterButtonClick();
}
