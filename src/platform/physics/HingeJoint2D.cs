using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// A pin about which its body turns. <see cref="Anchor"/> is in its body's local space; <see cref="ConnectedAnchor"/>
/// in the connected body's local space, or a world point when there is none. With
/// <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is taken, when the joint connects, from where the
/// anchor is at that moment (and written back to <see cref="ConnectedAnchor"/>). Angles and speeds are in degrees;
/// positive turns the body counter-clockwise relative to the connected one. Set up disabled on a template, it can be
/// connected at run time: set <see cref="Joint2D.ConnectedBody"/> and the anchors, then <c>Enabled = true</c>.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigure = true;
    private bool _useMotor;
    private float _motorSpeed;
    private float _maxMotorTorque = 1000f;
    private bool _useLimits;
    private float _lowerAngle;
    private float _upperAngle;

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Reconnect(); }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; if (!_autoConfigure) Reconnect(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set => _autoConfigure = value;
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Revolute is { } r) r.MotorEnabled = value; }
    }

    /// <summary>Target speed of the motor in degrees per second.</summary>
    public float MotorSpeed
    {
        get => _motorSpeed;
        set { _motorSpeed = value; if (Revolute is { } r) r.MotorSpeed = value * AetherVectors.DegToRad; }
    }

    /// <summary>The most torque (newton-metres) the motor applies to reach its speed.</summary>
    public float MaxMotorTorque
    {
        get => _maxMotorTorque;
        set { _maxMotorTorque = value; if (Revolute is { } r) r.MaxMotorTorque = value; }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; if (Revolute is { } r) r.LimitEnabled = value; }
    }

    /// <summary>Lowest joint angle in degrees, relative to the angle at connection.</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set { _lowerAngle = value; ApplyLimits(); }
    }

    /// <summary>Highest joint angle in degrees, relative to the angle at connection.</summary>
    public float UpperAngle
    {
        get => _upperAngle;
        set { _upperAngle = value; ApplyLimits(); }
    }

    /// <summary>Current angle of the body relative to the connected one, in degrees since connection.</summary>
    public float JointAngle => Revolute is { } r ? r.JointAngle * AetherVectors.RadToDeg : 0f;

    /// <summary>Current turning speed in degrees per second.</summary>
    public float JointSpeed => Revolute is { } r ? r.JointSpeed * AetherVectors.RadToDeg : 0f;

    /// <summary>The pin's world position (where the anchor is on the body now).</summary>
    public Vector2 WorldAnchor => Revolute is { } r ? r.WorldAnchorB.ToNumerics() : AttachedRigidBody?.Transform.TransformPoint(_anchor) ?? Transform.Position2;

    private RevoluteJoint? Revolute => Joint as RevoluteJoint;

    private void ApplyLimits()
    {
        if (Revolute is { } r) r.SetLimits(_lowerAngle * AetherVectors.DegToRad, _upperAngle * AetherVectors.DegToRad);
    }

    private protected override Joint CreateJoint(RigidBody2D own, Body other, bool toWorld)
    {
        var ownBody = own.Body!;
        var anchorB = _anchor.ToAether();
        if (_autoConfigure)
        {
            var world = ownBody.GetWorldPoint(anchorB);
            _connectedAnchor = (toWorld ? world : other.GetLocalPoint(world)).ToNumerics();
        }
        var joint = new RevoluteJoint(other, ownBody, _connectedAnchor.ToAether(), anchorB, useWorldCoordinates: false)
        {
            MotorEnabled = _useMotor,
            MotorSpeed = _motorSpeed * AetherVectors.DegToRad,
            MaxMotorTorque = _maxMotorTorque,
            LimitEnabled = _useLimits,
        };
        joint.SetLimits(_lowerAngle * AetherVectors.DegToRad, _upperAngle * AetherVectors.DegToRad);
        return joint;
    }
}
