using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Pelvrin.Platform.Physics;

/// <summary>
/// Base of the joint components. A joint ties the nearest enabled <see cref="RigidBody2D"/> on its object or an ancestor
/// to <see cref="ConnectedBody"/>, or to the world when that is null. It is made when enabled (or before the next step,
/// once both bodies exist) and removed when disabled or destroyed; it is made again if one of its bodies leaves and
/// comes back.
/// </summary>
public abstract class Joint2D : Component
{
    private PhysicsWorld? _world;
    private Joint? _joint;
    private RigidBody2D? _connectedBody;
    private bool _enableCollision;

    /// <summary>The other body, or null to tie this one to the world. Changing it while enabled reconnects.</summary>
    public RigidBody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Reconnect(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (_joint != null) _joint.CollideConnected = value; }
    }

    /// <summary>True while the joint is in the physics world.</summary>
    public bool IsConnected => _joint?.World != null;

    /// <summary>The body this joint belongs to.</summary>
    public RigidBody2D? AttachedRigidBody
    {
        get
        {
            for (var o = GameObject; o != null; o = o.Parent)
                foreach (var c in o.Components)
                    if (c is RigidBody2D { IsActiveAndEnabled: true } rb) return rb;
            return null;
        }
    }

    internal Joint? Joint => _joint;

    /// <summary>Makes the library's joint between this side's body and the other (the world's anchor body when not connected).</summary>
    private protected abstract Joint CreateJoint(RigidBody2D own, Body other, bool toWorld);

    protected override void OnEnable()
    {
        _world = Engine.Physics;
        _world.AddJoint(this);
        TryConnect();
    }

    protected override void OnDisable()
    {
        RemoveJoint();
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>Makes the joint if both bodies are in the world; true when it is connected.</summary>
    internal bool TryConnect()
    {
        if (_world == null) return false;
        if (_joint != null)
        {
            if (_joint.World != null) return true;
            _joint = null; // went with one of its bodies
        }
        var own = AttachedRigidBody;
        if (own?.Body == null) return false;
        Body other;
        if (_connectedBody != null)
        {
            if (!_connectedBody.IsActiveAndEnabled || _connectedBody.Body == null || _connectedBody == own) return false;
            other = _connectedBody.Body;
        }
        else other = _world.Anchor;

        var joint = CreateJoint(own, other, _connectedBody == null);
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        _world.World.Add(joint);
        _joint = joint;
        return true;
    }

    private void RemoveJoint()
    {
        if (_joint != null && _world != null && _joint.World == _world.World) _world.World.Remove(_joint);
        _joint = null;
    }

    /// <summary>Rebuilds the joint from the current settings (no effect while disabled).</summary>
    protected void Reconnect()
    {
        if (_world == null) return;
        RemoveJoint();
        TryConnect();
    }
}
