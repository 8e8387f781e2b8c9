/*
 * Runs a test assembly with its message bus wrapped in a WorldGuardBus, and applies a shuffled
 * order if the environment supplies one.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Tests.Shared;

sealed class WorldGuardAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink executionSink, ITestFrameworkExecutionOptions options)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnostics, executionSink, options)
{
    protected override IMessageBus CreateMessageBus() => new WorldGuardBus(base.CreateMessageBus());

    protected override async Task AfterTestAssemblyStartingAsync()
    {
        // Must come first: the base call applies orderers declared by assembly attributes, which
        // would otherwise replace the shuffled one.
        await base.AfterTestAssemblyStartingAsync();
        if (ShuffledOrder.FromEnvironment() is { } shuffled)
        {
            TestCollectionOrderer = shuffled;
            TestCaseOrderer = shuffled;
        }
    }
}
