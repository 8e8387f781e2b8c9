using Kestra.Client;
using Kestra.Engine;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>Runs the game program on a script, on a virtual clock and a data folder of its own.</summary>
public sealed class ScriptRunner : IDisposable
{
    public string Data { get; } = Path.Combine(Path.GetTempPath(), "kestra-script-" + Guid.NewGuid().ToString("N"));

    /// <summary>A script of the repository's tests/scripts folder.</summary>
    public static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    public (int Code, string Printed) Run(string scriptPath, params string[] args)
    {
        var options = ClientOptions.Parse([.. args, "--script", scriptPath, "--data", Data], out var error);
        Assert.Null(error);
        var printed = new StringWriter();
        int code = new ClientRun(options!, printed, new VirtualClock()).Run(CancellationToken.None);
        return (code, printed.ToString());
    }

    /// <summary>Runs a script written here.</summary>
    public (int Code, string Printed) RunText(string script, params string[] args)
    {
        Directory.CreateDirectory(Data);
        string path = Path.Combine(Data, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, script);
        return Run(path, args);
    }

    public void Dispose()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
    }
}
