using Kestra.Services;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>
/// One slot of the campaign ladder: hidden, revealed or beaten by the profile's counters, with the newest defeat and
/// the newest reveal played as animations.
/// </summary>
public sealed class K_EnemyCampaignAvatar : Component
{
    public const string DefeatedText = "Defeated!";
    public const string DefeatedTextArabic = "!لقد هزمته";

    public K_CampaignManager? CampaignManager;
    public K_EnemyPortraitGenerator? PortraitGenerator;
    public int LevelIndex;
    public K_EnemyCharacter? Character;
    public Animator? PortraitAnimator;
    public Text? PlayerName;
    public string? ArabicFont;
    public ParticleSystem? PoofSystem;

    bool _stepDone;

    /// <summary>What this slot did when the screen opened.</summary>
    public AvatarStep Step { get; private set; }

    protected override void OnStart()
    {
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.Listen(MatchEvents.SaveStateLoaded, OnSaveStateLoaded);
        bus.Listen(MatchEvents.EnemyDefeatDone, OnEnemyDefeatDone);
        if (Grid.SaveStateManager.StateLoaded) ProfileStep();
    }

    void OnSaveStateLoaded()
    {
        if (this.Exists()) ProfileStep();
    }

    /// <summary>Once per visit; the outcome depends only on the counters and this slot.</summary>
    void ProfileStep()
    {
        if (_stepDone) return;
        _stepDone = true;
        ChooseEnemy();
        var profile = Grid.SaveStateManager.CurrentSaveState;
        Step = CampaignLadder.StepFor(LevelIndex, Math.Max(profile.CampaignDefeated, 0), profile.CampaignShown);
        switch (Step)
        {
            case AvatarStep.Reveal: RevealEnemy(false); break;
            case AvatarStep.InstantReveal: RevealEnemy(true); break;
            case AvatarStep.Defeat: DefeatEnemy(false); break;
            case AvatarStep.InstantDefeat: DefeatEnemy(true); break;
        }
    }

    /// <summary>The slot's opponent: the drawn ladder's, the final enemy on its slot and the boss after it.</summary>
    void ChooseEnemy()
    {
        if (CampaignManager?.EnemyAt(LevelIndex) is { } enemy) Character = enemy;
    }

    public void RevealEnemy(bool instant)
    {
        if (Character is null) { Log.Error($"Campaign slot {LevelIndex} has no enemy to reveal."); return; }
        PortraitGenerator?.PopulatePortrait(Character);
        if (PlayerName is not null)
        {
            if (CampaignTexts.English) PlayerName.Content = Character.Name;
            else
            {
                PlayerName.Content = CampaignTexts.ArabicName(Character, CampaignTexts.ArabicLayout.FirstSpaceSecond);
                PlayerName.Font = ArabicFont;
            }
        }
        if (instant)
        {
            PortraitAnimator?.SetTrigger(CampaignAnimators.InstantReveal);
        }
        else
        {
            var profile = Grid.SaveStateManager.CurrentSaveState;
            profile.CampaignShown = Math.Max(profile.CampaignShown, LevelIndex) + 1;
            PortraitAnimator?.SetTrigger(CampaignAnimators.Reveal);
        }
        if (Character == CampaignManager?.Genzo) CampaignManager?.ShowBossButton();
    }

    public void DefeatEnemy(bool instant)
    {
        if (PlayerName is not null)
        {
            if (CampaignTexts.English) PlayerName.Content = LocalizationManager.TextOr("Defeated", DefeatedText);
            else
            {
                PlayerName.Content = LocalizationManager.TextOr("Defeated", ArabicShaper.Shape(DefeatedTextArabic));
                PlayerName.Font = ArabicFont;
            }
        }
        PortraitAnimator?.SetTrigger(instant ? CampaignAnimators.InstantDefeat : CampaignAnimators.Defeat);
    }

    /// <summary>The end of the defeat animation.</summary>
    public void DefeatDone() => Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.EnemyDefeatDone);

    /// <summary>The moment the defeat animation bursts.</summary>
    public void Poof() => PoofSystem?.Play();

    /// <summary>The beaten enemy's slot has played its defeat: the next enemy shows itself and the ladder moves to it.</summary>
    void OnEnemyDefeatDone()
    {
        if (!this.Exists()) return;
        var profile = Grid.SaveStateManager.CurrentSaveState;
        if (!CampaignLadder.RevealsAfterDefeat(LevelIndex, profile.CampaignDefeated, profile.CampaignShown)) return;
        ChooseEnemy();
        RevealEnemy(false);
        CampaignManager?.ScrollToPosition(profile.CampaignShown);
    }
}
