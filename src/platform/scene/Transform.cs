/*
 * Stores a pose relative to the parent and works out the world pose by walking up the Parent chain
 * on each read, so no cached value can go stale. World setters convert through the parent and
 * write the local property, which raises Changed. SetParent works with GameObject to keep child
 * lists, scene roots and activation in step.
 */
using System.Numerics;

namespace Pelvrin.Platform;

/// <summary>Position (with z), rotation about z in degrees and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Raised after any change of this transform's local pose (not of an ancestor's).</summary>
    internal event Action? Changed;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed?.Invoke(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Changed?.Invoke(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed?.Invoke(); }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation between levels.
    /// </summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector2 Position2 => new(Position.X, Position.Y);

    /// <summary>Maps a point from this transform's local space to world space (z is carried as an offset).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Scales, then rotates, then translates. With origin (10, 0), rotation 90 and scale (2,
        // 2), local (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
        var scale = LossyScale;
        float rad = Rotation * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float x = local.X * scale.X, y = local.Y * scale.Y;
        var origin = Position;
        return new Vector3(origin.X + c * x - s * y, origin.Y + s * x + c * y, origin.Z + local.Z);
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = TransformPoint(new Vector3(local, 0));
        return new Vector2(p.X, p.Y);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: world (10, 2) in the same example gives the
        // offset (0, 2), turned back to (2, 0) and divided to (1, 0).
        var scale = LossyScale;
        float rad = -Rotation * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var origin = Position;
        float dx = world.X - origin.X, dy = world.Y - origin.Y;
        float x = c * dx - s * dy, y = s * dx + c * dy;
        // An axis with zero scale yields 0 instead of dividing by zero, so such a point does not
        // survive a round trip.
        return new Vector3(
            scale.X == 0 ? 0 : x / scale.X,
            scale.Y == 0 ? 0 : y / scale.Y,
            world.Z - origin.Z);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene root), keeping its world pose.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to self is refused too. It runs before any
        // change, and a throw leaves the hierarchy intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        // World pose and activity depend on the current Parent chain, so they are read before
        // detaching.
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;

        // Must run while Parent still holds the old value, which decides whether a child list or
        // the scene's roots are updated.
        GameObject.DetachFromParentOrScene();
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        GameObject.AttachedTo(parent?.GameObject);

        if (keepWorldPose)
        {
            // Writes the fields directly so that Changed is raised once, below. World rotation 90
            // under a parent at 30 is stored as 60. Local scale is left alone, so world size can
            // change.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
        }
        Changed?.Invoke();
        // Comes last because it may run component steps, which then see the final parent and pose.
        GameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    internal void RemoveChild(Transform child)
    {
        _children.Remove(child);
        child.Parent = null;
    }

    internal void RaiseChangedRecursive()
    {
        Changed?.Invoke();
        foreach (var c in _children) c.RaiseChangedRecursive();
    }

    /// <summary>
    /// Falls back to the position among the scene's roots, and to 0 for an object with neither
    /// parent nor scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public Transform? Find(string name)
    {
        // Searches direct children only, and the first in sibling order wins among equal names.
        // GameObject.FindChild calls this once per path part.
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }
}
