/*
 * Turns the command line into one server run, with the database host started before the match loop
 * and disposed after it.
 */
using System.Runtime.InteropServices;
using Kestra.Server;

var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    if (error is { Length: > 0 }) Console.Error.WriteLine("kestra-server: " + error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return error is { Length: > 0 } ? 2 : 0;
}

using var cancel = new CancellationTokenSource();
// Cancelling the default kill lets Run leave its loop and shut down.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; cancel.Cancel(); });
if (!ServerRun.CheckDataFolder(options, Console.Out)) return 2;
await using var database = await DatabaseHost.StartAsync(options, Console.Out);
// Port 0 still counts as requested, so a null database ends the run.
if (options.DbPort is not null && database is null) return 1;
return new ServerRun(options, Console.Out).Run(cancel.Token);
