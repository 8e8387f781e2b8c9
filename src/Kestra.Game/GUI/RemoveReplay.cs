using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>Hides a result screen's replay button in a campaign match.</summary>
public sealed class RemoveReplay : Component
{
    public SceneObject? btn;

    protected override void OnStart()
    {
        if (BacktoMainMenu.ins is { Type_Match: 1 }) btn?.SetActive(false);
    }
}
