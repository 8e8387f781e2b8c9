using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Cameras;

/// <summary>The versus shot with the stats panel, played at the first fade of the match.</summary>
public sealed class K_VSCamera : Component
{
    public Animator? Animator;
    public K_VSStats? StatCanvas;

    protected override void OnStart()
    {
        var match = Grid.GameManager.CurrentInstance;
        if (!match.GenzoBossFight)
        {
            match.EventManager.Listen(MatchEvents.FadeOutStarted, OnFadeOutStarted);
            return;
        }
        if (!Grid.NetworkManager.OfflineMode) return;
        if (StatCanvas.Exists()) Destroy(StatCanvas!.SceneObject);
        Destroy(SceneObject);
    }

    void OnFadeOutStarted()
    {
        Log.Info("Fade out started!");
        Animator?.SetTrigger(HudAnimators.Animate);
    }

    /// <summary>Animation event at the end of the versus shot.</summary>
    public void DestroyCanvas()
    {
        if (StatCanvas.Exists()) Destroy(StatCanvas!.SceneObject);
    }
}
