using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

namespace Pelvrin.Tests.Platform.Physics;

public class StepAllocationTests
{
    /// <summary>
    /// The library itself allocates a little per step (about 900 bytes here), so the check is that our step around it
    /// (pose sync, extra gravity, kinematic moves, effectors, joints, event dispatch) adds nothing.
    /// </summary>
    [Fact]
    public void Our_step_adds_no_allocation_to_the_library_step()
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
        host.Advance(2f);
        var physics = host.Engine.Physics;
        var spinnerBody = host.Get("spinner").GetComponent<RigidBody2D>()!;

        long libraryOnly = Allocated(() => physics.World.Step(1 / 50f));
        long ours = Allocated(() =>
        {
            spinnerBody.MovePosition(spinnerBody.Position + new Vector2(0.01f, 0));
            physics.Step(1 / 50f);
            physics.DispatchEvents();
        });

        // The library's own allocation varies with the contacts that begin in each window (a few KB over 100 steps);
        // an allocation of ours per step would add at least that much again.
        Assert.True(ours <= libraryOnly * 11 / 10, $"100 steps: {ours} bytes with our step, {libraryOnly} for the library's alone");
    }

    private static long Allocated(Action step)
    {
        step(); // warm: first calls may size buffers
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
