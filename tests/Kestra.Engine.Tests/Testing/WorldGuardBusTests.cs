/*
 * Checks that WorldGuardBus stops a world left current by one test from reaching the next. The
 * guard wraps a recording bus and is fed start and result messages by hand, on the thread whose
 * current world it watches. The helpers play a test that behaves or one that leaks, then return
 * the result the guard passed on, which may be a failure in place of the pass that was queued.
 */
using System.Reflection;
using Kestra.Tests.Shared;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Engine.Tests.Testing;

/// <summary>The guard every test project runs under, fed the messages xunit queues on a test's thread.</summary>
public sealed class WorldGuardBusTests : IDisposable
{
    sealed class Recorder : IMessageBus
    {
        public readonly List<IMessageSinkMessage> Sent = [];
        /// <summary>
        /// True tells xunit to carry on; false would ask it to stop the run.
        /// </summary>
        public bool QueueMessage(IMessageSinkMessage message) { Sent.Add(message); return true; }
        public void Dispose() { }
    }

    readonly Recorder _sent = new();
    readonly WorldGuardBus _bus;
    readonly World _leaked = new(new WorldOptions { Name = "leaked" });

    public WorldGuardBusTests() => _bus = new WorldGuardBus(_sent);

    public void Dispose()
    {
        _bus.Dispose();
        _leaked.Dispose();
    }

    static ITest Test(string name)
    {
        var type = typeof(WorldGuardBusTests);
        var collection = new TestCollection(new TestAssembly(Reflector.Wrap(type.Assembly)), null, "guard");
        // xunit's test objects need a real class and method, so this helper names itself as the
        // method. It is never run through them; only the display name matters to the tests.
        var method = new TestMethod(new TestClass(collection, Reflector.Wrap(type)),
            Reflector.Wrap(type.GetMethod(nameof(Test), BindingFlags.NonPublic | BindingFlags.Static)!));
        return new XunitTest(new XunitTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, method), name);
    }

    // A test that enters no world, and must find none when it starts; the result the guard passed on.
    ITestResultMessage RunClean(ITest test)
    {
        _bus.QueueMessage(new TestStarting(test));
        // Checked between the two messages, because a leftover world must be gone before the
        // test's own code would run, not just by its end.
        Assert.Null(World.Current);
        _bus.QueueMessage(new TestPassed(test, 0, ""));
        return ResultOf(test);
    }

    // A test that enters its world and never leaves it.
    ITestResultMessage RunLeaking(ITest test, bool fails = false)
    {
        _bus.QueueMessage(new TestStarting(test));
        // The scope that Enter returns is dropped, so nothing leaves the world again except the
        // guard.
        _leaked.Enter();
        _bus.QueueMessage(fails ? new TestFailed(test, 0, "", new InvalidOperationException("its own fault")) : new TestPassed(test, 0, ""));
        return ResultOf(test);
    }

    ITestResultMessage ResultOf(ITest test)
    {
        // The last recorded message must be the result, so the guard has to pass it on before
        // QueueMessage returns.
        var result = Assert.IsAssignableFrom<ITestResultMessage>(_sent.Sent[^1]);
        Assert.Same(test, result.Test);
        return result;
    }

    [Fact]
    public void A_world_left_entered_by_one_test_is_never_the_next_tests_world()
    {
        var failed = Assert.IsAssignableFrom<ITestFailed>(RunLeaking(Test("first")));
        // The test itself reported a pass; the guard turns it into a failure that names the world
        // left behind.
        Assert.Contains("left world 'leaked' current", failed.Messages[0]);
        Assert.Null(World.Current);
        Assert.IsAssignableFrom<ITestPassed>(RunClean(Test("second")));
    }

    [Fact]
    public void A_world_found_current_when_a_test_starts_is_forgotten_and_named_with_the_test_before()
    {
        // This clean run gives the guard a previous test to name in the message checked below.
        Assert.IsAssignableFrom<ITestPassed>(RunClean(Test("first")));
        _leaked.Enter(); // as a scope left on another thread leaves it here, unseen by the end of the test
        // The second test does nothing wrong but is failed all the same, since it began in a state
        // it did not make.
        var failed = Assert.IsAssignableFrom<ITestFailed>(RunClean(Test("second")));
        Assert.Contains("'leaked' was still current", failed.Messages[0]);
        Assert.Contains("the last one started here: first", failed.Messages[0]);
    }

    [Fact]
    public void A_failing_test_keeps_its_own_failure_and_its_world_is_forgotten_all_the_same()
    {
        var failed = Assert.IsAssignableFrom<ITestFailed>(RunLeaking(Test("failing"), fails: true));
        Assert.Null(World.Current);
        // The test's own error must stay first, so that the leak does not hide the real cause.
        Assert.Equal("its own fault", failed.Messages[0]);
    }
}
