using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class FrameSystemTests
{
    sealed class Probe(string name, FramePoints points, List<string> calls) : IFrameSystem
    {
        public FramePoints Points => points;
        public void OnPoll() => calls.Add(name + " poll");
        public void OnFixedStep() => calls.Add(name + " step");
        public void OnSend() => calls.Add(name + " send");
    }

    /// <summary>Takes every point by the interface's own answer.</summary>
    sealed class Plain(List<string> calls) : IFrameSystem
    {
        public void OnPoll() => calls.Add("plain poll");
        public void OnFixedStep() => calls.Add("plain step");
        public void OnSend() => calls.Add("plain send");
    }

    [Fact]
    public void Each_system_is_called_only_at_the_points_it_names_in_the_order_systems_were_added_until_it_is_removed()
    {
        var calls = new List<string>();
        using var world = new World(new WorldOptions { Clock = new VirtualClock(0.02) });
        world.Time.FixedDelta = 0.02f;
        var systems = new IFrameSystem[]
        {
            new Plain(calls),
            new Probe("poll", FramePoints.Poll, calls),
            new Probe("none", FramePoints.None, calls),
            new Probe("step+send", FramePoints.FixedStep | FramePoints.Send, calls),
            new Probe("all", FramePoints.All, calls),
        };
        foreach (var system in systems) world.AddSystem(system);
        world.Step();
        Assert.Equal(["plain poll", "poll poll", "all poll", "plain step", "step+send step", "all step",
            "plain send", "step+send send", "all send"], calls);

        calls.Clear();
        world.RemoveSystem(systems[3]);
        world.RemoveSystem(systems[0]);
        world.Step();
        Assert.Equal(["poll poll", "all poll", "all step", "all send"], calls);
    }
}
