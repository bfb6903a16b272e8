using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;

namespace Gobble.Audio;

/// <summary>
/// Plays its sound whenever the button on its object is clicked (a button that is not interactable stays silent; so
/// does one in a scene without the game's services, such as a bare showcase), or when told to (<see cref="Play"/>).
/// </summary>
public sealed class ButtonSound : Component
{
    public GameSound sound = GameSound.Button;

    private GameAudio? _sounds;

    private Button? _button;

    [Inject]
    public void Construct(GameAudio sounds) => _sounds = sounds;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);

    /// <summary>Sounds as a click does, for a pressable part that is no button (a shop cell).</summary>
    public void Play() => _sounds?.Play(sound);

    private void OnClick() => Play();
}
