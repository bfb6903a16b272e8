using System.Numerics;
using Gobble.Engine;

namespace Gobble.GameUi;

/// <summary>Turns its object steadily about the view axis (the victory window's rays).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 10f;

    private float _angle;

    protected override void Update()
    {
        _angle = MathUtil.Repeat(_angle + degreesPerSecond * Time.DeltaTime, 360f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
