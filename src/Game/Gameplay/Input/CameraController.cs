using System.Numerics;
using Gobble.Engine;

/// <summary>Keeps the camera rig over its target on the ground plane, smoothed; the camera's height and angle sit inside the rig.</summary>
public sealed class CameraController : Component
{
    public Transform? followTransform;

    /// <summary>Smoothing time of the follow, seconds.</summary>
    public float moveDuration = 0.3f;

    private Vector3 velocity;
    private bool placed;

    /// <summary>Puts the rig over the target at once (a new level, say), with no smoothing left over.</summary>
    public void SnapToTarget()
    {
        if (followTransform == null) return;
        var target = followTransform.Position;
        Transform.Position = new Vector3(target.X, 0f, target.Z);
        velocity = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (followTransform == null) return;
        // The first picture already shows the target: the rig does not glide in from where the scene put it.
        if (!placed)
        {
            placed = true;
            SnapToTarget();
            return;
        }
        var target = followTransform.Position;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, new Vector3(target.X, 0f, target.Z), ref velocity, moveDuration,
            float.PositiveInfinity, Time.DeltaTime);
    }
}
