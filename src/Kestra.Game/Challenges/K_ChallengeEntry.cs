/*
 * Fills one carousel entry from the save state when it starts, and opens the detail panel when
 * tapped. OnStart decides once whether the enemy has been met: if not, the entry stays locked
 * behind its question mark; otherwise it shows the name, wins and losses. OnTap passes the enemy
 * to DetailPanel only if the entry is unlocked and the touch was not a drag.
 */
using System.Globalization;
using Kestra.Game.Campaign;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Challenges;

/// <summary>One enemy of the challenge carousel: a question mark until met, then its name and its record.</summary>
public sealed class K_ChallengeEntry : Component
{
    public K_EnemyCharacter? Enemy;
    public Image? QuestionMark;
    public new Text? Name;
    public Text? NameArabic;
    public Text? Wins, Losses;
    public SceneObject? NewLabel, NewLabelArabic;
    public K_ChallengeDetailPanel? DetailPanel;
    /// <summary>
    /// Locked from the beginning, so a tap that arrives before OnStart opens nothing.
    /// </summary>
    bool _scrolled, _locked = true;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnTap;
    }

    protected override void OnStart()
    {
        var cloud = Grid.SaveStateManager;
        if (Enemy is null || !cloud.IsEnemyUnlocked(Enemy.Id))
        {
            Name?.SceneObject.SetActive(false);
            NameArabic?.SceneObject.SetActive(false);
            QuestionMark?.SceneObject.SetActive(true);
            return;
        }
        _locked = false;
        QuestionMark?.SceneObject.SetActive(false);
        bool english = LocalizationManager.English;
        if (english)
        {
            NameArabic?.SceneObject.SetActive(false);
            if (Name is not null) { Name.SceneObject.SetActive(true); Name.Content = Enemy.Name; }
        }
        else
        {
            Name?.SceneObject.SetActive(false);
            if (NameArabic is not null)
            {
                NameArabic.SceneObject.SetActive(true);
                NameArabic.Content = CampaignTexts.ArabicName(Enemy, CampaignTexts.ArabicLayout.SecondBreakFirst);
            }
        }
        var stats = cloud.GetChallengeStats(Enemy.Id);
        if (Wins is not null) Wins.Content = ((int)stats.X).ToString(CultureInfo.InvariantCulture);
        if (Losses is not null) Losses.Content = ((int)stats.Y).ToString(CultureInfo.InvariantCulture);
        // The "new" label appears only while this enemy's key reads 0. The key is set to 1 as soon
        // as the entry starts, without a tap, so the next visit no longer shows the label.
        string seen = PrefKeys.EnemySeen(Enemy.Id);
        if (Prefs.GetInt(seen) == 0)
        {
            (english ? NewLabel : NewLabelArabic)?.SetActive(true);
            Prefs.SetInt(seen, 1);
        }
    }

    /// <summary>The carousel was dragged since the finger went down.</summary>
    public void SetScrolled(bool scrolled) => _scrolled = scrolled;

    public bool IsQuestionMark => _locked;

    public void OnTap()
    {
        bool open = !_scrolled && !IsQuestionMark && Enemy is not null;
        // Cleared on every tap, opened or not: after a drag the first tap is swallowed and the
        // second one opens the panel.
        _scrolled = false;
        if (open) DetailPanel?.PopulateDetailsPanel(Enemy!);
    }
}
