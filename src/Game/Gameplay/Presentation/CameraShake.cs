using System.Numerics;
using Gobble.Engine;
using Gobble.Platform.Haptics;

/// <summary>
/// A desktop has no vibration motor: while the haptics stand-in says so, every impact it plays shakes the camera a
/// little instead (stronger for heavier impacts), fading out over a fraction of a second.
/// </summary>
public sealed class CameraShake : Component
{
    public float lightAmplitude = 0.03f;
    public float mediumAmplitude = 0.08f;
    public float heavyAmplitude = 0.14f;

    /// <summary>Seconds a shake takes to fade out.</summary>
    public float duration = 0.25f;

    /// <summary>Shakes per second.</summary>
    public float frequency = 28f;

    private readonly Action<HapticPlay> _onPlayed;
    private Vector3 basePosition;
    private Vector3 applied;
    private float amplitude;
    private float elapsed;

    public CameraShake() => _onPlayed = OnPlayed;

    /// <summary>The offset applied to the camera now.</summary>
    public Vector3 Offset => applied;

    protected override void OnEnable() => HapticFeedback.Played += _onPlayed;

    protected override void OnDisable()
    {
        HapticFeedback.Played -= _onPlayed;
        Transform.LocalPosition -= applied;
        applied = Vector3.Zero;
        amplitude = 0f;
    }

    protected override void LateUpdate()
    {
        if (amplitude <= 0f && applied == Vector3.Zero) return;
        // Someone else may have moved the camera since the last shake: shake around where it is now.
        basePosition = Transform.LocalPosition - applied;
        elapsed += Time.UnscaledDeltaTime;
        var fade = duration > 0f ? MathUtil.Clamp01(1f - elapsed / duration) : 0f;
        if (fade <= 0f) amplitude = 0f;
        var phase = elapsed * frequency * MathF.Tau;
        applied = amplitude * fade * new Vector3(MathF.Sin(phase), MathF.Cos(phase * 1.3f) * 0.6f, 0f);
        Transform.LocalPosition = basePosition + applied;
    }

    private void OnPlayed(HapticPlay play)
    {
        if (!HapticFeedback.ShakeScreen) return;
        var strength = play.Impact switch
        {
            HapticImpact.Heavy => heavyAmplitude,
            HapticImpact.Medium => mediumAmplitude,
            _ => lightAmplitude,
        };
        // A stronger impact takes over; a weaker one during a shake only restarts it at the present strength.
        amplitude = MathF.Max(strength, amplitude * (1f - MathUtil.Clamp01(elapsed / MathF.Max(duration, 1e-3f))));
        elapsed = 0f;
    }
}
