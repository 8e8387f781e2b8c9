using System.Text.RegularExpressions;
using Kestra.Client;
using Kestra.Engine;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>Runs the game program on a script, on a virtual clock and a data folder of its own.</summary>
public sealed partial class ScriptRunner : IDisposable
{
    /// <summary>The coins a fresh profile starts with.</summary>
    public const double FirstRunCoins = 10000;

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

    /// <summary>Runs a script of the repository that must end well: exit 0 and no error logged.</summary>
    public string RunClean(string script, params string[] args)
    {
        var (code, printed) = Run(Script(script), args);
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        return printed;
    }

    /// <summary>The profile the run saved.</summary>
    public K_GoogleCloud.SaveState Saved()
    {
        var (state, loaded) = SaveStateFile.Load(Data);
        Assert.True(loaded);
        return state;
    }

    /// <summary>The coins of the prize wheel's last stop, from the line a verbose run logs.</summary>
    public static int WheelPrize(string printed)
    {
        var prize = PrizeLine().Match(printed);
        Assert.True(prize.Success, printed);
        return int.Parse(prize.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"The prize wheel stopped at \d+ degrees: (\d+) coins\.")]
    private static partial Regex PrizeLine();

    public void Dispose()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
    }
}
