using Kestra.Client;

var options = ClientOptions.Parse(args, out var error);
if (options is null)
{
    if (error is { Length: > 0 }) Console.Error.WriteLine("kestra: " + error);
    Console.Error.WriteLine(ClientOptions.Usage);
    return error is { Length: > 0 } ? 2 : 0;
}

using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
return new ClientRun(options, Console.Out).Run(cancel.Token);
