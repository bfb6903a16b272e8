using System.Numerics;
using Gobble.Engine;

/// <summary>
/// A won level's character turns round to face the camera while it dances, so the win pose is seen from the front,
/// not from behind.
/// </summary>
public sealed class WinPose : Component
{
    public LevelController levelController = null!;

    /// <summary>Seconds the turn takes.</summary>
    public float turnTime = 0.5f;

    private Quaternion _from;
    private float _elapsed = float.PositiveInfinity;

    protected override void Awake() => levelController.OnLevelCompleted += LevelController_OnLevelCompleted;

    protected override void OnDestroy() => levelController.OnLevelCompleted -= LevelController_OnLevelCompleted;

    protected override void Update()
    {
        if (_elapsed >= turnTime) return;
        _elapsed += Time.DeltaTime;
        var t = MathUtil.Clamp01(_elapsed / turnTime);
        t = t * t * (3f - 2f * t);
        // The camera looks along +Z: facing it is facing −Z.
        levelController.player.Transform.Rotation = Quaternion.Slerp(_from, Rotation.Yaw(180f), t);
    }

    private void LevelController_OnLevelCompleted()
    {
        _from = levelController.player.Transform.Rotation;
        _elapsed = 0f;
    }
}
