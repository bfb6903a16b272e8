using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Levels;

/// <summary>
/// The last guard of the floor, after the walls, the character's controller and the props' own bounds: should the
/// character or its body still end up off the live level's floor it is put back on it, and a loose prop off it is
/// removed. Each is logged once, as a fault to look into.
/// </summary>
public sealed class FloorKeeper : Component
{
    /// <summary>How far past the floor's edge (into the border) something may reach before it counts as off the floor.</summary>
    public const float TOLERANCE = 0.5f;

    /// <summary>Below this height something has fallen through.</summary>
    public const float LOWEST = -1f;

    public LevelController levelController = null!;

    private readonly List<Obstacle> _props = new();
    private Level? _level;
    private int _attempt;
    private bool _characterLogged;

    protected override void LateUpdate()
    {
        var level = levelController.CurrentLevel;
        if (level == null || level.IsDestroyed || level.Floor is not { } floor) return;
        // A new attempt brings new props.
        if (level != _level || level.Attempt != _attempt)
        {
            _level = level;
            _attempt = level.Attempt;
            _characterLogged = false;
            _props.Clear();
            _props.AddRange(level.GetComponentsInChildren<Obstacle>());
        }
        KeepCharacter(floor);
        for (var i = _props.Count - 1; i >= 0; i--)
        {
            var prop = _props[i];
            if (prop.IsDestroyed)
            {
                _props.RemoveAt(i);
                continue;
            }
            var at = prop.rigidbody.WorldCenterOfMass;
            if (IsOn(floor, at)) continue;
            Log.Error($"{level.Name}: the {prop.Name} left the floor at {Format(at)} and was removed.");
            GameObject.Destroy(prop.GameObject);
            _props.RemoveAt(i);
        }
    }

    private void KeepCharacter(LevelFloor floor)
    {
        var player = levelController.player;
        var root = player.Transform;
        var torso = player.Puppet.GetMuscle(PuppetPart.Torso)?.Transform;
        var shift = Vector3.Zero;
        if (!IsOn(floor, root.Position)) shift = floor.ClampInside(root.Position, 1f) - root.Position;
        else if (torso != null && !IsOn(floor, torso.Position)) shift = floor.ClampInside(torso.Position, 1f) - torso.Position with { Y = 0f };
        if (shift == Vector3.Zero) return;
        var back = root.Position + shift;
        back.Y = floor.Center.Y;
        if (!_characterLogged)
        {
            _characterLogged = true;
            Log.Error($"{_level!.Name}: the character left the floor at {Format(root.Position)} (body at {Format(torso?.Position ?? root.Position)}) and was put back at {Format(back)}.");
        }
        player.PlayerMoveControll.characterController.VerticalSpeed = 0f;
        player.Puppet.Teleport(back, root.Rotation, moveTarget: true);
    }

    private static bool IsOn(LevelFloor floor, Vector3 point) => floor.Contains(point, -TOLERANCE) && point.Y > floor.Center.Y + LOWEST;

    private static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
