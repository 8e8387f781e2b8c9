/*
 * Checks that a world's physics does not depend on a world that ran before it on the same thread.
 * Pile drops balls and writes a text trace. The small pile runs alone on one new thread, then on
 * another after a bigger pile's world was disposed, and both traces must match line for line.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class SuccessionTests
{
    // Balls dropped in a crowd onto a floor through a trigger: every step's placings and every contact hook.
    static List<string> Pile(World world, int balls, float spread, int steps)
    {
        Make.Box(world, "floor", new(0, -0.5f, 0), new(40, 1, 40));
        var gate = Make.Box(world, "gate", new(0, 2, 0), new(40, 0.5f, 40), trigger: true);
        var trace = new List<string>();
        var dropped = new List<SceneObject>();
        using (world.Enter())
        {
            var log = gate.AddComponent<ContactLog>();
            for (int i = 0; i < balls; i++)
            {
                // The x and z cycles of 7 and 5 repeat together only after 35 balls. The division
                // is whole, so ball 8 starts at height 4.6.
                var ball = Make.Ball(world, $"b{i}", new((i % 7) * spread, 4 + i / 7 * 0.6f, (i % 5) * spread), bounciness: 0.4f);
                ball.AddComponent<ContactLog>();
                dropped.Add(ball);
            }
            for (int s = 0; s < steps; s++)
            {
                world.Step();
                foreach (var b in dropped)
                    trace.Add($"{s} {b.Name} {b.Transform.Position} {b.GetComponent<Rigidbody>()!.Velocity} {string.Join(',', b.GetComponent<ContactLog>()!.Events)}");
                trace.Add($"{s} gate {string.Join(',', log.Events)}");
            }
        }
        return trace;
    }

    /// <summary>
    /// A new thread brings no per-thread state from earlier work; Join ends before the result is
    /// read.
    /// </summary>
    static T OnNewThread<T>(Func<T> run)
    {
        T result = default!;
        var thread = new Thread(() => result = run());
        thread.Start();
        thread.Join();
        return result;
    }

    [Fact]
    public void A_world_after_another_steps_as_the_first_world_of_a_thread_does()
    {
        static List<string> Second()
        {
            using var world = new World();
            return Pile(world, 12, 0.7f, 90);
        }
        var alone = OnNewThread(Second);
        var (handedOn, afterAnother) = OnNewThread(() =>
        {
            var first = new World();
            Pile(first, 90, 0.3f, 120);
            first.Dispose();
            // Tuple items are evaluated in order, so the first world is looked at before the
            // second is made.
            return (first.PhysicsIfMade is null, Second());
        });
        Assert.True(handedOn);
        Assert.Equal(alone, afterAnother);
    }
}
