/*
 * Checks that components marked PresentationOnly, directly or by inheritance, get OnStart in any
 * world but frame, late-frame and physics hooks only where the world presents. An unmarked Counter
 * on the same object serves as the measure: it must be stepped in both kinds of world. The marked
 * ones must match its counts exactly or stay at zero.
 */
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class PresentationOnlyTests
{
    class Counter : Component
    {
        public int Starts, Frames, Lates, Steps;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnLateFrame() => Lates++;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    [PresentationOnly]
    class Spinner : Counter;

    // Inherits the mark.
    sealed class FancySpinner : Spinner;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Presentation_only_components_start_but_are_stepped_only_where_the_world_presents(bool presents)
    {
        var world = new World(new WorldOptions { Presents = presents });
        Counter plain, spinner, fancy;
        using (world.Enter())
        {
            var o = new SceneObject("o");
            plain = o.AddComponent<Counter>();
            spinner = o.AddComponent<Spinner>();
            fancy = o.AddComponent<FancySpinner>();
            // Switched off and on again, it is still left out.
            spinner.Enabled = false;
            spinner.Enabled = true;
        }
        world.RunFrames(3);
        Assert.Equal((1, 3, 3), (plain.Starts, plain.Frames, plain.Lates));
        // The number of physics steps depends on the clock, so it is only required to be above
        // zero; otherwise the comparison below could pass with nothing stepped.
        Assert.True(plain.Steps > 0);
        foreach (var c in new[] { spinner, fancy })
        {
            Assert.Equal(1, c.Starts);
            Assert.Equal(presents ? (plain.Frames, plain.Lates, plain.Steps) : (0, 0, 0), (c.Frames, c.Lates, c.Steps));
        }
        world.Dispose();
    }
}
