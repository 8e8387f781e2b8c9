using System.Runtime.InteropServices;
using Kestra.Client;

StartupProfile.Begin("kestra");
var options = ClientOptions.Parse(args, out var error);
if (options is null)
{
    // Help asked for is the program's answer; help after a wrong argument goes with the error.
    if (error is not { Length: > 0 })
    {
        Console.Out.WriteLine(ClientOptions.Usage);
        return 0;
    }
    Console.Error.WriteLine("kestra: " + error);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

// SIGINT and SIGTERM end the run as time-up ends a match; a second one ends the program at once.
using var cancel = new CancellationTokenSource();
void Stop(PosixSignalContext signal)
{
    if (cancel.IsCancellationRequested) return;
    signal.Cancel = true;
    cancel.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
return new ClientRun(options, Console.Out).Run(cancel.Token);
