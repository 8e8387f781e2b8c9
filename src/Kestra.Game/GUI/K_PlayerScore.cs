using System.Globalization;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>A score label of the match HUD; each label keeps its side on screen whichever slot the device plays.</summary>
public sealed class K_PlayerScore : Component
{
    public int PlayerID;
    /// <summary>The other side's label, may be unset.</summary>
    public K_PlayerScore? OtherScore;
    int _currentScore;
    Text? _label;

    public int CurrentScore => _currentScore;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        _currentScore = 0;
        _label = GetComponent<Text>();
        Grid.GameManager.CurrentInstance.EventManager.Listen(KeeperEvents.ScoreChanged, OnScoreChanged);
    }

    protected override void OnStart()
    {
        if (K_NetworkManager.IsOfflineBossFight) { SceneObject.SetActive(false); return; }
        Write(0);
        if (HudSide.LocalIndex == 1) PlayerID = PlayerID == 0 ? 1 : 0;
    }

    void OnScoreChanged(GoalScored goal)
    {
        if (goal.PlayerID != PlayerID) return;
        _currentScore += 1;
        Write(_currentScore);
    }

    /// <summary>Sets the label of side <paramref name="id"/>: this one or the other side's.</summary>
    public void ChangeScore(int id, int score)
    {
        var label = id == PlayerID ? this : OtherScore is { } other && other.PlayerID == id ? other : null;
        if (label is null) return;
        label._currentScore = score;
        label.Write(score);
    }

    void Write(int score)
    {
        if (_label is not null) _label.Content = score.ToString(CultureInfo.InvariantCulture);
    }
}
