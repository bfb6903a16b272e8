using System.Numerics;
using Gobble.Engine;

namespace Gobble.GameUi;

/// <summary>Turns its object steadily about an axis: the view axis by default (the victory window's rays), up for a turntable.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 10f;

    public Vector3 axis = Vector3.UnitZ;

    private float _angle;

    /// <summary>Back to the starting angle.</summary>
    public void Restart()
    {
        _angle = 0f;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        _angle = MathUtil.Repeat(_angle + degreesPerSecond * Time.DeltaTime, 360f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, _angle * MathF.PI / 180f);
    }
}
