using Kestra.Game.Managers;
using Kestra.Game.PowerUps;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.GUI;

/// <summary>
/// What a match's end is paid from, read once when it ends (at time-up, or when the partner left): the scores and
/// awards, the kind of match, and the profile as it stands before the payout.
/// </summary>
public readonly record struct MatchEnd
{
    /// <summary>The partner left before time-up: an automatic victory, not an ordinary end.</summary>
    public bool PartnerLeft { get; init; }

    public bool Online { get; init; }

    /// <summary>The local player's slot: the pairing's online, 0 offline.</summary>
    public int LocalSlot { get; init; }

    public int P1Score { get; init; }
    public int P2Score { get; init; }
    public int P1XP { get; init; }
    public int P2XP { get; init; }

    public MatchType MatchType { get; init; }

    /// <summary>A challenge's own rule was kept, as judged at this time-up.</summary>
    public bool ChallengeSuccess { get; init; }

    /// <summary>The id of the enemy character a challenge was played against; null when there was none.</summary>
    public int? EnemyId { get; init; }

    /// <summary>The offline matches are played on hard.</summary>
    public bool Hard { get; init; }

    public bool CampaignSecret { get; init; }
    public double ProfileCoins { get; init; }
    public double ProfileExperience { get; init; }

    /// <summary>The text of the match scene's score label, added to the running score total at time-up.</summary>
    public string? ScoreText { get; init; }

    /// <summary>The local side's coins of the match, only read here; null for a slot with no account.</summary>
    public MatchCoinAccount? LocalCoins { get; init; }

    /// <summary>The level of a total experience; null when there is no level curve (no level points then).</summary>
    public Func<double, int>? LevelOf { get; init; }
}
