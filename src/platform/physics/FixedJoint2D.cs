using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Pelvrin.Platform.Physics;

/// <summary>Welds its body to <see cref="Joint2D.ConnectedBody"/> (or to the world) in the poses they have when it connects.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private float _frequency;
    private float _dampingRatio;

    /// <summary>Spring frequency in hertz; 0 holds rigidly.</summary>
    public float Frequency
    {
        get => _frequency;
        set { _frequency = value; if (Joint is WeldJoint w) w.FrequencyHz = value; }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = value; if (Joint is WeldJoint w) w.DampingRatio = value; }
    }

    private protected override Joint CreateJoint(RigidBody2D own, Body other, bool toWorld)
    {
        var anchor = own.Body!.Position;
        return new WeldJoint(other, own.Body, anchor, anchor, useWorldCoordinates: true)
        {
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
    }
}
