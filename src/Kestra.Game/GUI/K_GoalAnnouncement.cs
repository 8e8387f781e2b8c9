using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Genzo;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>The "Goal!" banner with the crowd's cheer.</summary>
public sealed class K_GoalAnnouncement : Component
{
    public Animator? Animator;
    public AudioClip? CheerSound, soundGoal;
    Text? _label;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        _label = GetComponent<Text>();
        if (_label is not null) _label.Content = LocalizationManager.Text("Goal");
        Grid.GameManager.CurrentInstance.EventManager.Listen(KeeperEvents.GoalSuccess, OnGoal);
    }

    void OnGoal(GoalScored _)
    {
        Grid.GameManager.PlaySound(CheerSound, Transform.Position, 1);
        Start_Sound();
        Animator?.SetTrigger(SharedParameters.Show);
    }

    /// <summary>Animation event: the goal sound.</summary>
    public void Start_Sound()
    {
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) AudioSource.PlayClipAtPoint(soundGoal, Vector3.Zero, 1);
    }
}
