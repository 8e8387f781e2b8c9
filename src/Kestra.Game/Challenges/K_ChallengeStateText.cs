using Kestra.Services;
using Kestra.Game.Campaign;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Challenges;

/// <summary>The match HUD's line with the challenge rule, turned into a failure notice when the rule is broken.</summary>
public sealed class K_ChallengeStateText : Component
{
    public const string ActiveText = "Challenge Active";

    public ChallengeDescription[] Descriptions = [], DescriptionsArabic = [];
    public Color PositiveColor = Color.White, NegativeColor = Color.Red;
    public string FailureText = "Challenge Failed";
    public string FailureTextArabic = "خسرت التحدي";

    Text? _text;

    protected override void OnCreate() => FailureTextArabic = ArabicShaper.Shape(FailureTextArabic);

    protected override void OnStart()
    {
        var match = Grid.GameManager.CurrentInstance;
        if (match.MatchType != MatchType.Challenge)
        {
            Destroy(SceneObject);
            return;
        }
        _text = GetComponent<Text>();
        match.EventManager.Listen(MatchEvents.ChallengeFailed, OnChallengeFailed);
        if (_text is null) return;
        _text.Content = RuleText(match.ChallengeType);
        _text.Color = PositiveColor;
    }

    /// <summary>
    /// The rule in the player's language. An Arabic text is joined in its reading order and shaped, never shown in
    /// its stored "first;second" form.
    /// </summary>
    string RuleText(ChallengeType rule)
    {
        if (LocalizationManager.English) return ChallengeDescription.Find(Descriptions, rule) ?? ActiveText;
        var arabic = ChallengeDescription.Find(DescriptionsArabic, rule);
        return arabic is null ? ActiveText : ArabicShaper.Shape(CampaignTexts.Join(arabic, CampaignTexts.ArabicLayout.SecondSpaceFirst));
    }

    void OnChallengeFailed()
    {
        Grid.GameManager.CurrentInstance.ChallengeSuccess = false;
        if (!_text.Exists()) return;
        _text!.Content = LocalizationManager.TextOr("ChallengeFailed", LocalizationManager.English ? FailureText : FailureTextArabic);
        _text.Color = NegativeColor;
    }
}
