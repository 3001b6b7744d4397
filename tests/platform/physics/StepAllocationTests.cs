using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

[Collection(AllocationCollection.Name)]
public class StepAllocationTests
{
    /// <summary>
    /// Our side of a step (pending attachments and joints, moved transforms, extra gravity, kinematic moves, effectors,
    /// poses written back, event dispatch) allocates nothing, measured on a settled scene. The library's own step,
    /// which allocates about 900 bytes a step by itself and varies from window to window, is counted apart by the world
    /// and left out of the figure, so that no allocation of ours can hide in its variation.
    /// </summary>
    [Fact]
    public void Our_step_around_the_library_allocates_nothing_on_a_settled_scene()
    {
        var host = PhysicsScene.Host(e =>
        {
            PhysicsScene.Box(e, "floor", new Vector2(5, 0.5f), new Vector2(10, 1));
            for (int i = 0; i < 20; i++)
            {
                var ball = PhysicsScene.Ball(e, $"ball{i}", new Vector2(0.5f + (i % 10) * 0.9f, i < 10 ? 1.3f : 6f), radius: 0.3f);
                var rb = ball.GetComponent<RigidBody2D>()!;
                rb.SleepingAllowed = false;
                if (i == 0) rb.GravityScale = 0.5f;
                if (i >= 10) ball.AddComponent(new FixedJoint2D());
            }
            var spinner = new GameObject("spinner");
            spinner.AddComponent(new RigidBody2D { BodyType = RigidBodyType.Kinematic, AngularVelocity = 45f });
            spinner.AddComponent(new BoxCollider2D { Size = new Vector2(2, 0.2f) });
            e.Place(spinner, new Vector3(5, 12, 0));
            var field = e.Place(new GameObject("field"), new Vector3(5, 1, 0));
            field.AddComponent(new PointEffector2D { Radius = 8f, ForceMagnitude = 0.001f });
        });
        host.Advance(3f);
        var physics = host.Engine.Physics;
        var moving = physics.Bodies.Where(b => b.BodyType == RigidBodyType.Dynamic && b.Velocity.Length() > 0.01f).Select(b => b.Name).ToList();
        Assert.True(moving.Count == 0, "the scene has not settled: " + string.Join(", ", moving));
        var spinnerBody = host.Get("spinner").GetComponent<RigidBody2D>()!;

        var (all, library) = Allocated(physics, () =>
        {
            spinnerBody.MovePosition(spinnerBody.Position + new Vector2(0.01f, 0));
            physics.Step(1 / 50f);
            physics.DispatchEvents();
        });
        long ours = all - library;
        Assert.True(library > 0, "the library's step allocated nothing: the scene does not exercise it");

        Assert.True(ours == 0, $"our side of the step allocated {ours} bytes over {Steps} steps ({ours / (double)Steps:0.#} a step; the library {library})");
    }

    private const int Steps = 100;

    /// <summary>Bytes allocated on this thread over the steps, and the part of them the library's own step counted.</summary>
    private static (long All, long Library) Allocated(PhysicsWorld physics, Action step)
    {
        step(); // warm: first calls may size buffers
        long library = physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++) step();
        return (GC.GetAllocatedBytesForCurrentThread() - before, physics.LibraryAllocatedBytes - library);
    }
}
