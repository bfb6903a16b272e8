using Gobble.Engine;

/// <summary>Keeps a flat piece of the world (a thought bubble) turned to the camera, whatever its parent does.</summary>
public sealed class FaceCamera : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target != null) Transform.Rotation = target.Rotation;
    }
}
