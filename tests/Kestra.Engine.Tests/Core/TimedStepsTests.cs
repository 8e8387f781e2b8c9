/*
 * Checks that a reusable routine body built on TimedSteps logs the same calls as a plain coroutine
 * loop over Time.Delta. Recorder turns the hooks into text, Loop writes the text that is wanted,
 * and both run on one host in one world so that they see the same frames. A virtual clock fixes
 * the frame length. One Recorder is begun several times, so its log has to be emptied before the
 * run that is compared.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class TimedStepsTests
{
    sealed class Host : Component;

    /// <summary>Writes what each step sees, as a loop body would.</summary>
    sealed class Recorder(List<string> log) : TimedSteps
    {
        float _length;

        public Recorder Begin(float length)
        {
            // Set before Restart, so that the new run cannot start with the length of the last
            // one.
            _length = length;
            Restart();
            return this;
        }

        protected override float Length => _length;
        protected override void Began() => log.Add("began");
        protected override void Step(float t) => log.Add($"step {t:0.00}");
        protected override void Ended() => log.Add("ended");
    }

    /// <summary>
    /// With frames of 0.1 and a length of 0.25 this logs steps 0.00, 0.10 and 0.20, then ends; a
    /// length of 0 gives began and ended with no step. The time grows after the yield, by the delta
    /// of the frame that resumes the loop.
    /// </summary>
    static IEnumerator Loop(List<string> log, float length)
    {
        log.Add("began");
        for (float t = 0; t < length; t += Time.Delta)
        {
            log.Add($"step {t:0.00}");
            yield return null;
        }
        log.Add("ended");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_body_begun_again_runs_each_time_as_the_loop_does(float length)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(0.1) });
        using var _ = world.Enter();
        var host = new SceneObject("host").AddComponent<Host>();
        List<string> expected = [], got = [];
        var body = new Recorder(got);
        host.StartRoutine(Loop(expected, length));
        host.StartRoutine(body.Begin(length));
        world.RunFrames(10);
        // Stopped halfway, it starts over from the beginning.
        var stopped = host.StartRoutine(body.Begin(length));
        host.StopRoutine(stopped);
        // Drops the finished first run and whatever the stopped one wrote, so that the third run
        // alone is compared.
        got.Clear();
        host.StartRoutine(body.Begin(length));
        world.RunFrames(10);
        Assert.Contains("ended", expected);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_body_begun_again_in_another_world_counts_that_worlds_time()
    {
        List<string> got = [];
        var body = new Recorder(got);
        // The same body meets both clocks, so a delta kept from the first world would show as
        // wrong step times in the second.
        foreach (var step in new[] { 0.1, 0.25 })
        {
            List<string> expected = [];
            got.Clear();
            var world = new World(new WorldOptions { Clock = new VirtualClock(step) });
            using var _ = world.Enter();
            var host = new SceneObject("host").AddComponent<Host>();
            host.StartRoutine(Loop(expected, 0.5f));
            host.StartRoutine(body.Begin(0.5f));
            world.RunFrames(10);
            Assert.Contains("ended", expected);
            Assert.Equal(expected, got);
        }
    }
}
