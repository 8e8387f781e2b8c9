/*
 * Shows one enemy's details and starts a challenge match against it. PopulateDetailsPanel fills
 * the labels from the enemy, the localized texts and the saved stats, and remembers the enemy and
 * its rule in _enemy and _challenge. StartMatch later copies those two into a new game instance
 * and loads the game scene, so it does nothing until the panel has been populated. English and
 * Arabic have separate labels, and the current language decides which set is visible.
 */
using Kestra.Services;
using Kestra.Game.Campaign;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;
using System.Globalization;

namespace Kestra.Game.Challenges;

/// <summary>The challenge screen's panel for one met enemy: portrait, names, description, current rule and record, and its start button.</summary>
public sealed class K_ChallengeDetailPanel : Component
{
    public const string NoDescription = "Win!";

    /// <summary>
    /// Declared new because the base component already has a member called Name; code holding this
    /// panel as a plain Component sees that one instead.
    /// </summary>
    public new Text? Name;
    public Text? NameArabic, Description, DescriptionArabic, ChallengeDescription, ChallengeDescriptionArabic;
    public Text? Wins, Losses, State, StateEnglish;
    public SceneObject? Startbtn, CancelBtn;
    public SceneObject? ChallengeHeaderEnglish, ChallengeHeaderArabic;
    public K_EnemyPortraitGenerator? PortraitGenerator;
    public Animator? PanelAnimator;
    /// <summary>What the panel shows once populated; hidden until then.</summary>
    public SceneObject? Content;
    public ChallengeDescription[] Descriptions = [], DescriptionsArabic = [];

    K_EnemyCharacter? _enemy;
    ChallengeType _challenge;
    /// <summary>
    /// Set by the first successful press and not cleared in this class, so one panel starts at most
    /// one match.
    /// </summary>
    bool _pressed;

    public K_EnemyCharacter? ShownEnemy => _enemy;
    public ChallengeType ShownChallenge => _challenge;

    protected override void OnCreate()
    {
        if (Startbtn?.GetComponent<Button>() is { } start) start.Clicked += StartMatch;
        if (CancelBtn?.GetComponent<Button>() is { } cancel) cancel.Clicked += Close;
        // At creation, before any entry of the carousel first runs: every entry then sees the same enemies met.
        Grid.SaveStateManager.UnlockCampaignEnemies();
    }

    protected override void OnStart()
    {
        bool english = LocalizationManager.English;
        foreach (var button in new[] { Startbtn, CancelBtn })
        {
            // Child 0 is the English caption and child 1 the Arabic one; a button with fewer than
            // two children is left as it is.
            if (button is null || button.Transform.ChildCount < 2) continue;
            button.Transform.GetChild(0).SceneObject.SetActive(english);
            button.Transform.GetChild(1).SceneObject.SetActive(!english);
        }
    }

    /// <summary>
    /// Replaces the shown enemy completely, so it can be called again for another one without
    /// closing first. The show trigger comes last, after the labels and _challenge are set.
    /// </summary>
    public void PopulateDetailsPanel(K_EnemyCharacter enemy)
    {
        _enemy = enemy;
        Content?.SetActive(true);
        PortraitGenerator?.PopulatePortrait(enemy);
        bool english = LocalizationManager.English;
        if (english) Show(Name, enemy.Name, NameArabic);
        else Show(NameArabic, CampaignTexts.ArabicName(enemy, CampaignTexts.ArabicLayout.SecondBreakFirst), Name);
        // The key is built from the asset name: an AssetName of "X" looks up "EnemyXDescription",
        // with enemy.DES passed as the fallback.
        string description = LocalizationManager.TextOr("Enemy" + enemy.AssetName + "Description", enemy.DES);
        // Both language labels get the same text here and below; the SetShown calls further down
        // pick the visible one.
        if (DescriptionArabic is not null) DescriptionArabic.Content = description;
        if (Description is not null) Description.Content = description;
        var stats = Grid.SaveStateManager.GetChallengeStats(enemy.Id);
        // The stats vector carries three numbers: X is wins, Y is losses and Z is the rule. Z is
        // cut to an int before it becomes a ChallengeType, so 2.0 gives the rule with value 2.
        var rule = (ChallengeType)(int)stats.Z;
        string ruleText = GetChallengeDescription((int)rule);
        if (ChallengeDescription is not null) ChallengeDescription.Content = ruleText;
        if (ChallengeDescriptionArabic is not null) ChallengeDescriptionArabic.Content = ruleText;
        if (Wins is not null) Wins.Content = ((int)stats.X).ToString(CultureInfo.InvariantCulture);
        if (Losses is not null) Losses.Content = ((int)stats.Y).ToString(CultureInfo.InvariantCulture);
        SetShown(DescriptionArabic, !english);
        SetShown(State, !english);
        SetShown(ChallengeDescriptionArabic, !english);
        ChallengeHeaderArabic?.SetActive(!english);
        SetShown(Description, english);
        SetShown(StateEnglish, english);
        SetShown(ChallengeDescription, english);
        ChallengeHeaderEnglish?.SetActive(english);
        // Kept for StartMatch, so the match uses the rule that was on display rather than reading
        // the stats again.
        _challenge = rule;
        PanelAnimator?.SetTrigger(SharedParameters.Show);
    }

    static void Show(Text? shown, string content, Text? hidden)
    {
        // The other language's label is hidden first, even when the label to show is missing.
        hidden?.SceneObject.SetActive(false);
        if (shown is null) return;
        shown.SceneObject.SetActive(true);
        shown.Content = content;
    }

    static void SetShown(Text? text, bool shown) => text?.SceneObject.SetActive(shown);

    /// <summary>The rule's text in the player's language: Arabic in reading order, "Win!" when there is none.</summary>
    public string GetChallengeDescription(int rule)
    {
        int lang = LocalizationManager.English ? 1 : 0;
        // The type is written in full below because the Text field ChallengeDescription takes over
        // its short name in this class. The two parts of an Arabic text are joined in their layout
        // before shaping, which works on the finished string.
        string? text = lang switch
        {
            1 => Kestra.Game.Challenges.ChallengeDescription.Find(Descriptions, (ChallengeType)rule),
            0 => Kestra.Game.Challenges.ChallengeDescription.Find(DescriptionsArabic, (ChallengeType)rule) is { } arabic
                ? ArabicShaper.Shape(CampaignTexts.Join(arabic, CampaignTexts.ArabicLayout.SecondBreakFirst))
                : null,
            _ => null,
        };
        // Only a missing entry falls back to "Win!"; an entry with an empty text is returned
        // empty.
        return text ?? NoDescription;
    }

    /// <summary>Starts the challenge against the shown enemy, once: offline, on hard, with the shown rule.</summary>
    public void StartMatch()
    {
        if (_pressed || _enemy is null) return;
        _pressed = true;
        Grid.GameManager.PlayClickSound();
        Time.Scale = 1;
        Grid.GameManager.OfflineDifficulty = AIDifficulty.Hard;
        // The new instance becomes the current one before its fields are set; anything set on the
        // previous instance would not reach this match.
        var match = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
        match.MatchType = MatchType.Challenge;
        match.ChallengeType = _challenge;
        match.ChallengeSuccess = true;
        match.EnemyCharacter = _enemy;
        Grid.NetworkManager.OfflineMode = true;
        SceneManager.LoadSceneAsync((int)LevelIndex.Game);
    }

    /// <summary>
    /// Hides the content but keeps _enemy and _challenge until the next PopulateDetailsPanel
    /// replaces them.
    /// </summary>
    void Close()
    {
        Grid.GameManager.PlayClickSound();
        Content?.SetActive(false);
    }
}
