using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Tests.Shared;

/// <summary>xunit's own framework, with every test's messages passing through a <see cref="WorldGuardBus"/>.</summary>
public sealed class WorldGuardFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new WorldGuardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
