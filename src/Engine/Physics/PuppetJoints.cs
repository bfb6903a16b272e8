using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

internal enum PuppetJointKind
{
    /// <summary>Ball socket with a swing cone around the limb and a twist limit (shoulder, hip, neck).</summary>
    Ball,

    /// <summary>One axis with an angle range (elbow, knee).</summary>
    Hinge,
}

/// <summary>A joint between two parts, in the torso's bind frame.</summary>
internal readonly record struct PuppetJoint(int Parent, int Child, PuppetJointKind Kind, Vector3 Anchor, Vector3 Axis,
    float MinDegrees, float MaxDegrees, float TwistDegrees);

/// <summary>Creates the joints of a ragdoll in the physics world.</summary>
internal static class PuppetJoints
{
    /// <summary>
    /// Joins the parts; they must stand in their bind layout, with the torso at <paramref name="torsoPosition"/> /
    /// <paramref name="torsoRotation"/>, since the joints take the present poses as their rest.
    /// </summary>
    public static List<Constraint> Create(World world, IReadOnlyList<RigidBody> parts, IReadOnlyList<PuppetJoint> joints,
        Vector3 torsoPosition, Quaternion torsoRotation)
    {
        var created = new List<Constraint>();
        foreach (var j in joints)
        {
            var parent = parts[j.Parent];
            var child = parts[j.Child];
            JVector anchor = torsoPosition + Vector3.Transform(j.Anchor, torsoRotation);
            JVector axis = Vector3.Normalize(Vector3.Transform(j.Axis, torsoRotation));
            if (j.Kind == PuppetJointKind.Hinge)
            {
                var hinge = new HingeJoint(world, parent, child, anchor, axis, AngularLimit.FromDegree(j.MinDegrees, j.MaxDegrees));
                foreach (var c in hinge.Constraints) created.Add(c);
                continue;
            }
            var ball = world.CreateConstraint<BallSocket>(parent, child);
            ball.Initialize(anchor);
            var cone = world.CreateConstraint<ConeLimit>(parent, child);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, j.MaxDegrees));
            cone.Bias = 0.05f; // a stiffer limit kept a resting limb circling its cone
            var twist = world.CreateConstraint<TwistAngle>(parent, child);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-j.TwistDegrees, j.TwistDegrees));
            twist.Bias = 0.01f;
            created.Add(ball);
            created.Add(cone);
            created.Add(twist);
        }
        return created;
    }

    public static void Remove(World world, List<Constraint> joints)
    {
        foreach (var c in joints)
        {
            if (c.IsValid) world.Remove(c);
        }
        joints.Clear();
    }

    public static void ResetWarmStart(List<Constraint> joints)
    {
        foreach (var c in joints)
        {
            if (c.IsValid) c.ResetWarmStart();
        }
    }
}
