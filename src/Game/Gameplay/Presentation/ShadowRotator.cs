using System.Numerics;
using Gobble.Engine;

/// <summary>A flat shadow on the ground under its target: it follows the target's ground position and never turns.</summary>
public sealed class ShadowRotator : Component
{
    [SerializeField] private Transform? _target;

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    protected override void LateUpdate()
    {
        if (_target == null) return;
        var target = _target.Position;
        Transform.Position = new Vector3(target.X, 0f, target.Z);
        Transform.Rotation = Quaternion.Identity;
    }
}
