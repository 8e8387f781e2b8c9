namespace Kestra.Game.GUI;

/// <summary>The "no, stay" button of the quit question: it takes back a quit already asked for.</summary>
public sealed class K_ReallyQuit : Component
{
    public void QuitGame() => World.QuitRequested = false;
}
