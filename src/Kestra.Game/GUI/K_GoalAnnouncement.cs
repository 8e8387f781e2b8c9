/*
 * Answers each goal event of the match with the crowd's cheer, the goal sound and the banner's
 * animation; a dedicated server disables the component before it listens.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Genzo;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>The "Goal!" banner with the crowd's cheer.</summary>
public sealed class K_GoalAnnouncement : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public Animator? Animator;
    public AudioClip? CheerSound, soundGoal;
    Text? _label;

    protected override void OnCreate()
    {
        // The role comes first: the server check on the next line reads it from the link.
        _link.TakeRole(this);
        if (_link.IsDedicatedServer) { Enabled = false; return; }
        _label = GetComponent<Text>();
        if (_label is not null) _label.Content = LocalizationManager.Text("Goal");
        _link.MatchOrLocal.EventManager.Listen(KeeperEvents.GoalSuccess, OnGoal);
    }

    void OnGoal(GoalScored _)
    {
        _link.Game.PlaySound(CheerSound, Transform.Position, 1);
        Start_Sound();
        Animator?.SetTrigger(SharedParameters.Show);
    }

    /// <summary>Animation event: the goal sound.</summary>
    public void Start_Sound()
    {
        // The setting is read as a number: above 0 plays the clip, while 0 or no stored value
        // keeps it silent.
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) AudioSource.PlayClipAtPoint(soundGoal, Vector3.Zero, 1);
    }
}
