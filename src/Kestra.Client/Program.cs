using Kestra.Client;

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

using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
return new ClientRun(options, Console.Out).Run(cancel.Token);
