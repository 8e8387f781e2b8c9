namespace Kestra.Game;

/// <summary>The match's quit panel; it hears the back key's quit request, which asks nothing more of it.</summary>
public sealed class K_QuitGamePanel : Component
{
    public Animator? Animator;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        Animator ??= GetComponent<Animator>();
        Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.QuitGameRequest, OnQuitRequest);
    }

    void OnQuitRequest(EventData _) { }

    /// <summary>Asks whether to leave: the panel comes up over the pause panel.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        Animator?.SetTrigger("Show");
    }

    /// <summary>No: back to the pause panel under it.</summary>
    public void Close() => SceneObject.SetActive(false);
}
