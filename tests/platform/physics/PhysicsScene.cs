using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

/// <summary>Small physics scenes for the headless host: balls, boxes, and a recorder of contact events.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Host(Action<Engine> build) =>
        EngineFixture.HostWithScene(scene => build(scene.Engine));

    public static GameObject Ball(Engine engine, string name, Vector2 at, float radius = 0.5f, RigidBodyType type = RigidBodyType.Dynamic)
    {
        var go = new GameObject(name);
        go.AddComponent(new RigidBody2D { BodyType = type });
        go.AddComponent(new CircleCollider2D { Radius = radius });
        return engine.Place(go, new Vector3(at, 0));
    }

    /// <summary>A box with a static body of its own (no rigid body component).</summary>
    public static GameObject Box(Engine engine, string name, Vector2 at, Vector2 size, float rotation = 0f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });
        return engine.Place(go, new Vector3(at, 0), rotation);
    }

    public static Recorder Record(this GameObject go, List<string> journal) => go.AddComponent(new Recorder { Journal = journal });
}

/// <summary>Writes each delivered event as "self:collision:other" or "self:trigger:other" and notes a locked world.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public bool SawLockedWorld { get; private set; }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        SawLockedWorld |= Engine.Physics.World.IsLocked;
        Journal.Add($"{Name}:collision:{collision.GameObject.Name}");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        SawLockedWorld |= Engine.Physics.World.IsLocked;
        Journal.Add($"{Name}:trigger:{other.GameObject.Name}");
    }
}
