using System.Collections.Concurrent;
using Kestra.Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestra.Tests.Shared;

/// <summary>
/// Keeps each test's world its own. xunit queues a test's start on the thread that then makes its class, and its
/// result on the thread that disposed it, so a world current at either point was left by a test: it is forgotten
/// there, never to be the next test's world on that thread, and a test that would pass is failed with the reason.
/// </summary>
public sealed class WorldGuardBus(IMessageBus inner) : IMessageBus
{
    [ThreadStatic] static string? t_lastStarted;

    readonly ConcurrentDictionary<ITest, string> _faults = new();

    public bool QueueMessage(IMessageSinkMessage message) => inner.QueueMessage(Guard(message));

    IMessageSinkMessage Guard(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestStarting starting:
                if (World.ForgetCurrent() is { } found)
                    _faults[starting.Test] = $"World '{found.Name}' was still current on this thread when this test started, " +
                        $"left by an earlier test (the last one started here: {t_lastStarted ?? "none"}); it was forgotten first.";
                t_lastStarted = starting.Test.DisplayName;
                return message;

            case ITestResultMessage result:
                _faults.TryRemove(result.Test, out var fault);
                if (World.ForgetCurrent() is { } left)
                    fault = $"The test left world '{left.Name}' current on its thread (a scope entered and never left, " +
                        "or left on another thread); it was forgotten." + (fault is null ? "" : " " + fault);
                if (fault is null || result is ITestFailed) return message;
                return new TestFailed(result.Test, result.ExecutionTime, result.Output, new InvalidOperationException(fault));

            default:
                return message;
        }
    }

    public void Dispose() => inner.Dispose();
}
