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
        if (!IsBannerAddress(banner.BannerUrl))
        {
            _controller?.OnError($"Refused to play '{banner.BannerUrl}': a banner plays a web address or a file of the game's content, nothing else.");
            return;
        }
        _videoPlayer!.Url = banner.BannerUrl!;
        _videoPlayer.Prepare();
    }

    /// <summary>
    /// The address comes from a remote document: an http or https address, or a path inside the game's content folder
    /// (the bundled demo); never another file of the player's machine.
    /// </summary>
    public static bool IsBannerAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (WebAddress.TryParse(address, out _)) return true;
        if (Uri.TryCreate(address, UriKind.Absolute, out _) || Path.IsPathRooted(address)) return false;
        return !address.Split('/', '\\').Contains("..", StringComparer.Ordinal);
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
