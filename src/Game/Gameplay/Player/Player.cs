using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Physics;

/// <summary>
/// The character as the level session sees it: reset, placement, start and stop, the collapse at a loss and the
/// continue after it, over the ragdoll (puppet) and its balance behaviour, whose stumbles it answers.
/// </summary>
public sealed class Player : Component
{
    [SerializeField] private PlayerMoveControll _playerMoveControll = null!;
    [SerializeField] private PlayerAnimation _playerAnimation = null!;
    [SerializeField] private PlayerEatControll _playerEatControll = null!;
    [SerializeField] private PlayerView _playerView = null!;
    [SerializeField] private EmojiController _emojiController = null!;
    [SerializeField] private PuppetBalance _behaviourPuppet = null!;
    [SerializeField] private Puppet _puppet = null!;

    [Inject] private GameAudio _sounds = null!;

    // Stopped by the level (a win or a loss): getting up after a stumble then must not let the character run again.
    private bool _stopped;

    public PlayerMoveControll PlayerMoveControll => _playerMoveControll;

    public PlayerAnimation PlayerAnimation => _playerAnimation;

    public PlayerEatControll PlayerEatControll => _playerEatControll;

    public PlayerView PlayerView => _playerView;

    public EmojiController EmojiController => _emojiController;

    public Puppet Puppet => _puppet;

    public PuppetBalance BehaviourPuppet => _behaviourPuppet;

    /// <summary>Wires the parts together (the scene builder's editor-set references).</summary>
    public void Assign(PlayerMoveControll move, PlayerAnimation animation, PlayerEatControll eat, PlayerView view,
        EmojiController emoji, PuppetBalance balance, Puppet puppet)
    {
        (_playerMoveControll, _playerAnimation, _playerEatControll, _playerView) = (move, animation, eat, view);
        (_emojiController, _behaviourPuppet, _puppet) = (emoji, balance, puppet);
    }

    protected override void Awake()
    {
        _behaviourPuppet.OnLoseBalance += LoseBalance;
        _behaviourPuppet.OnRegainBalance += RegainBalance;
        _behaviourPuppet.OnGetUpProne += GetUp;
        _behaviourPuppet.OnGetUpSupine += GetUp;
        _puppet.Mode = PuppetMode.Kinematic;
    }

    protected override void OnDestroy()
    {
        _behaviourPuppet.OnLoseBalance -= LoseBalance;
        _behaviourPuppet.OnRegainBalance -= RegainBalance;
        _behaviourPuppet.OnGetUpProne -= GetUp;
        _behaviourPuppet.OnGetUpSupine -= GetUp;
    }

    public void ResetToStart()
    {
        _stopped = false;
        _puppet.State = PuppetState.Alive;
        _puppet.Mode = PuppetMode.Kinematic;
        _playerAnimation.ResetAnimation();
        _playerMoveControll.Enable();
        _playerView.ResetView();
        _emojiController.StartShowing();
    }

    /// <summary>Puts the character (body and animated rig) at <paramref name="position"/>, facing +Z, and lets the body simulate.</summary>
    public void SetToPosition(Vector3 position)
    {
        _puppet.Teleport(position, Quaternion.Identity, moveTarget: true);
        _puppet.Mode = PuppetMode.Active;
    }

    public void StartMove()
    {
        _stopped = false;
        _emojiController.StopShowing();
        _playerMoveControll.StartMove();
    }

    public void StopMove()
    {
        _stopped = true;
        _playerMoveControll.StopMove();
    }

    /// <summary>The level is lost: no more moving, and the body goes limp and falls.</summary>
    public void LooseState()
    {
        _stopped = true;
        _playerMoveControll.Disable();
        _puppet.State = PuppetState.Dead;
    }

    /// <summary>Alive again for a continued level; the body keeps its size.</summary>
    public void ContinueLevel()
    {
        _stopped = false;
        _puppet.State = PuppetState.Alive;
        _puppet.Mode = PuppetMode.Kinematic;
        _playerAnimation.ResetAnimation();
        _playerMoveControll.Enable();
        _emojiController.StartShowing();
    }

    public void LoseBalance()
    {
        TapticBroker.Vibrate(TaptickValue.ImpactLight);
        // The collapse of a lost level has its own sound.
        if (!_stopped) _sounds.Play(GameSound.Stumble);
        _playerMoveControll.Disable();
    }

    public void RegainBalance() => _behaviourPuppet.CanMoveTarget = true;

    public void GetUp()
    {
        _behaviourPuppet.CanMoveTarget = false;
        if (!_stopped) _playerMoveControll.Enable();
    }
}
