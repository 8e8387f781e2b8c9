namespace Kestra.Game;

/// <summary>The panel shown while an online game is looked for; the back key closes it and leaves the network.</summary>
public sealed class K_LookingForGame : Component
{
    public Animator? Animator;
    public bool LookingForGame;

    public void SetLookingForGame() => LookingForGame = true;

    protected override void OnFrame()
    {
        if (!LookingForGame || !Input.WasPressed(Key.Escape)) return;
        LookingForGame = false;
        Animator?.SetTrigger("Hide");
        Grid.NetworkManager.Shutdown();
    }
}
