/*
 * Runs the test cases through a WorldGuardAssemblyRunner, so their messages pass the world check
 * before reaching the execution sink.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Tests.Shared;

sealed class WorldGuardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
{
    // The same run as xunit's own, through the guarded assembly runner.
    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        using var runner = new WorldGuardAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        // Awaiting here keeps the runner undisposed until the run ends; the method returns void,
        // so its caller cannot await completion.
        await runner.RunAsync();
    }
}
