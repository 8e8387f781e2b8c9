using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>
/// The campaign screen's manager: draws a fresh ladder when the profile has none, scrolls the ladder (which sets
/// the next match's difficulty), fades the screen in and keeps the opponents in ladder order for the launch.
/// </summary>
public sealed class K_CampaignManager : Component
{
    static readonly ManagerSlot<K_CampaignManager?> _ins = new();
    public static K_CampaignManager? ins { get => _ins.Value; private set => _ins.Value = value; }

    public K_EnemyCharacter[] PossibleEnemies = [];
    public K_EnemyCharacter? FinalEnemy;
    public K_EnemyCharacter? Genzo;
    /// <summary>The opponents in ladder order, the final enemy and the boss last; the launch takes element "numberD".</summary>
    public K_EnemyCharacter?[] EnemyRoster = [];
    public Animator? ScrollAnimator;
    public Animator? BlackFadeAnimator;
    /// <summary>Shown once the boss's slot is revealed.</summary>
    public SceneObject? BossButton;
    public bool Override;
    public int OverrideRevealed, OverrideDefeated;

    readonly List<K_EnemyCharacter> _used = [];
    bool _profileStepDone, _rosterBuilt;

    protected override void OnCreate()
    {
        Prefs.SetInt(PrefKeys.NumberDefeated, 0);
        ins = this;
        if (!Prefs.HasKey(PrefKeys.CampaignLevel)) Prefs.SetInt(PrefKeys.CampaignLevel, 0);
        if (Override)
        {
            var profile = Grid.SaveStateManager.CurrentSaveState;
            profile.CampaignShown = OverrideRevealed;
            profile.CampaignDefeated = OverrideDefeated;
        }
    }

    // The scene's load gives the game manager a fresh match, so the bus is only listened to from here on.
    protected override void OnStart()
    {
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.SaveStateLoaded, OnSaveStateLoaded);
        if (Grid.SaveStateManager.StateLoaded) ProfileStep();
    }

    void OnSaveStateLoaded()
    {
        if (this.Exists()) ProfileStep();
    }

    /// <summary>Once per visit: a second load of the profile leaves the ladder as it is.</summary>
    void ProfileStep()
    {
        if (_profileStepDone) return;
        _profileStepDone = true;
        if (!Prefs.HasKey(PrefKeys.Camp)) Prefs.SetInt(PrefKeys.Camp, 0);
        var profile = Grid.SaveStateManager.CurrentSaveState;
        EnsureCampaignDrawn();
        Prefs.SetInt(PrefKeys.NumberDefeated, Math.Max(profile.CampaignDefeated, 0));
        ScrollToPosition(profile.CampaignShown);
        BlackFadeAnimator?.SetTrigger(SharedParameters.Fade);
    }

    /// <summary>
    /// A profile that has never drawn its ladder holds only zeros (and an old one may carry a negative D asking for a
    /// fresh ladder): it gets one, saved at once. A drawn ladder is never drawn again.
    /// </summary>
    public void EnsureCampaignDrawn()
    {
        var profile = Grid.SaveStateManager.CurrentSaveState;
        bool redraw = profile.CampaignDefeated < 0 && profile.CampaignShown == 0;
        if (CampaignLadder.IsDrawn(profile.CampaignEnemies) && !redraw)
        {
            BuildRoster(profile.CampaignEnemies);
            return;
        }
        GenerateEnemies();
        if (profile.CampaignDefeated < 0) profile.CampaignDefeated = 0;
        Grid.SaveStateManager.Save();
        BuildRoster(profile.CampaignEnemies);
    }

    /// <summary>
    /// Draws eight distinct enemies from the pool, uniformly and one at a time, into the profile's ladder. A pool of
    /// fewer distinct enemies is reported and all of them are used, in a drawn order, the rest left empty.
    /// </summary>
    public void GenerateEnemies()
    {
        _used.Clear();
        var candidates = new List<K_EnemyCharacter>(PossibleEnemies.Length);
        foreach (var e in PossibleEnemies)
            if (e is not null && !candidates.Exists(c => c.Id == e.Id)) candidates.Add(e);
        var ladder = Grid.SaveStateManager.CurrentSaveState.CampaignEnemies;
        if (candidates.Count < ladder.Length)
            Log.Error($"The campaign needs {ladder.Length} different enemies to draw from but has {candidates.Count}; the ladder uses those.");
        for (int i = 0; i < ladder.Length; i++)
        {
            if (candidates.Count == 0) { ladder[i] = 0; continue; }
            // Drawing from what is left is the same as drawing from the pool and skipping enemies already drawn.
            int pick = GameRandom.Shared.Range(0, candidates.Count);
            var enemy = candidates[pick];
            candidates.RemoveAt(pick);
            _used.Add(enemy);
            ladder[i] = enemy.Id;
        }
    }

    /// <summary>The enemies already drawn by the last <see cref="GenerateEnemies"/>.</summary>
    public IReadOnlyList<K_EnemyCharacter> Used => _used;

    public K_EnemyCharacter? GetEnemyViaId(int id)
    {
        foreach (var e in PossibleEnemies) if (e is not null && e.Id == id) return e;
        return null;
    }

    /// <summary>The ladder in slot order: the drawn enemies, then the final enemy, then the boss.</summary>
    void BuildRoster(int[] ids)
    {
        var roster = new K_EnemyCharacter?[CampaignLadder.SlotCount];
        for (int i = 0; i < ids.Length && i < CampaignLadder.FinalSlot; i++)
        {
            roster[i] = GetEnemyViaId(ids[i]);
            if (roster[i] is null && ids[i] != 0) Log.Error($"The campaign names enemy {ids[i]}, which is not among the possible enemies.");
        }
        roster[CampaignLadder.FinalSlot] = FinalEnemy;
        roster[CampaignLadder.BossSlot] = Genzo;
        // An empty slot keeps the scene's own opponent, so a damaged ladder still launches a match.
        for (int i = 0; i < roster.Length; i++)
            if (roster[i] is null && i < EnemyRoster.Length) roster[i] = EnemyRoster[i];
        EnemyRoster = roster;
        _rosterBuilt = true;
    }

    /// <summary>The opponent of a ladder slot; none for an empty slot.</summary>
    public K_EnemyCharacter? EnemyAt(int slot)
    {
        if (!_rosterBuilt) EnsureCampaignDrawn();
        return slot >= 0 && slot < EnemyRoster.Length ? EnemyRoster[slot] : null;
    }

    public void ScrollToPosition(int position)
    {
        if (ScrollAnimator is not null)
        {
            ScrollAnimator.SetInteger(CampaignAnimators.Position, position);
            ScrollAnimator.SetTrigger(CampaignAnimators.Move);
        }
        if (CampaignLadder.DifficultyAt(position) is { } difficulty) Prefs.SetInt(PrefKeys.AIDifficulty, (int)difficulty);
    }

    /// <summary>The boss's slot has been revealed: its button may start the fight.</summary>
    public void ShowBossButton() => BossButton?.SetActive(true);
}
