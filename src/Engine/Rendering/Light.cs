using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis; the brightest active one lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color = Color.FromHex("#FFF6E8");

    public float Intensity = 1f;

    /// <summary>The direction the light travels (its forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Runtime.Graphics.Add(this);

    protected override void OnDisable() => Runtime.Graphics.Remove(this);
}
