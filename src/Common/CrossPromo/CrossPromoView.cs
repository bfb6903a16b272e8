using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;

namespace TavrellCommon.CrossPromo;

/// <summary>
/// A banner of another app: its video in a 512 × 512 picture between a header and a footer, and a call to action.
/// Hidden until the video is ready. The video player sits on the same object; the container is a child that is shown
/// and hidden, so the view itself keeps running.
/// </summary>
public sealed class CrossPromoView : Component
{
    private const int TEXTURE_SIZE = 512;

    private VideoPlayer? _videoPlayer;

    /// <summary>The placement name reported to analytics.</summary>
    [SerializeField] private string _placement = "";

    public Text? header;

    public Text? footer;

    public Text? callToAction;

    public RawImage? videoImage;

    public GameObject? container;

    private CrossPromoController? _controller;
    private CrossPromoBanner? _currentBanner;
    private RenderTexture? _texture;

    public string Placement
    {
        get => _placement;
        set => _placement = value;
    }

    [Inject]
    public void Construct(CrossPromoController controller)
    {
        _controller = controller;
        controller.Bind(this);
    }

    protected override void Awake() => EnsureCreated();

    public void LoadBanner(CrossPromoBanner banner)
    {
        Hide();
        if (header != null) header.Value = banner.Header ?? "";
        if (footer != null) footer.Value = banner.Footer ?? "";
        if (callToAction != null) callToAction.Value = banner.PlayButton ?? "";
        _currentBanner = banner;
        _videoPlayer!.Url = banner.BannerUrl ?? "";
        _videoPlayer.Prepare();
    }

    public void Show()
    {
        EnsureCreated();
        container?.SetActive(true);
    }

    public void Hide()
    {
        EnsureCreated();
        container?.SetActive(false);
        _videoPlayer?.Stop();
    }

    /// <summary>Wired to the banner's button.</summary>
    public void OnBannerClicked()
    {
        if (_currentBanner is { } banner) _controller?.OnBannerClicked(banner);
    }

    /// <summary>Wired to a next-banner control.</summary>
    public void ShowNextBanner() => _controller?.ShowNextBanner();

    protected override void OnDestroy()
    {
        if (_videoPlayer != null)
        {
            _videoPlayer.Prepared -= OnPrepared;
            _videoPlayer.ErrorReceived -= OnVideoError;
        }
        _controller?.Detach(this);
    }

    // The container may inject (and so load a first banner) before the object wakes: set up on whichever comes first.
    private void EnsureCreated()
    {
        if (_texture != null) return;
        _texture = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE, depthBits: 16, name: "CrossPromo");
        _videoPlayer = GameObject.GetComponent<VideoPlayer>()
                       ?? throw new InvalidOperationException($"{GameObject.Name}: a {nameof(CrossPromoView)} needs a {nameof(VideoPlayer)} on its object.");
        _videoPlayer.Prepared += OnPrepared;
        _videoPlayer.ErrorReceived += OnVideoError;
        _videoPlayer.TargetTexture = _texture;
        if (videoImage != null) videoImage.GpuTexture = _texture;
        Hide();
    }

    private void OnPrepared(VideoPlayer player)
    {
        Show();
        player.Play();
    }

    private void OnVideoError(VideoPlayer player, string message) => _controller?.OnError(message);
}
