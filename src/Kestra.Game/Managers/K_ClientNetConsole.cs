using Kestra.Net;

namespace Kestra.Game.Managers;

/// <summary>Switches the networking package's on-screen console: off at start unless asked for, B toggles it.</summary>
public sealed class K_ClientNetConsole : Component
{
    NetConsole? _console;

    protected override void OnCreate() => _console = Grid.NetworkManager.Console;

    protected override void OnStart()
    {
        if (_console is null) return;
        if (!Grid.NetworkManager.NetConsole) _console.Enabled = false;
        Grid.GameManager.Console = _console;
    }

    protected override void OnFrame()
    {
        // A match's own world on the server has no keyboard: nothing ever feeds its input.
        if (Grid.NetworkManager.Sessions.IsMatchWorld) { Sleep(); return; }
        if (_console is not null && Input.WasPressed(Key.B)) _console.Enabled = !_console.Enabled;
    }
}
